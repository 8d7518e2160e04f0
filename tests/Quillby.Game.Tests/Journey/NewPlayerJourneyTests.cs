using Quillby.Game.Content;
using Quillby.Game.Content.Missions;
using Quillby.Game.Engagement;
using Quillby.Game.Hangar;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Journey;

/// <summary>
/// A new player's first session on an empty data folder, every step through the player's inputs:
/// the privacy page, the hangar's buttons, the tutorial and missions flown by the autopilot, a crash,
/// a service, a medal pack, a second aircraft. Then the game is closed and started again on the same
/// files, and everything the session earned is there.
/// </summary>
[Collection("Runtime")]
public sealed class NewPlayerJourneyTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillby-journey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private DataPaths Paths() => new(Path.Combine(_root, "data"), Path.Combine(_root, "config"));

    [Fact]
    public void A_new_player_flies_the_tutorial_two_missions_a_crash_and_a_second_aircraft_and_finds_it_all_on_the_next_start()
    {
        var paths = Paths();
        Assert.False(File.Exists(paths.ProgressDbPath));
        Progress kept;
        Stored stored;
        using (var run = new Player(paths))
        {
            Assert.True(((SqliteKeyValueStore)run.Store).IsNew, "an empty progress file");
            Assert.Equal(SceneNames.Engine, run.Scene);
            FirstSession(run);
            kept = Progress.Now();
            stored = Stored.In(run.Store);
            Assert.Equal(kept.Cash, stored.Cash);
            Assert.Equal(kept.Medals, stored.Medals);
            Assert.Equal(1, stored.Selected);
            Assert.Equal(1, stored.Tutorial);
            Assert.StartsWith("1111", stored.Missions);
        }
        AssertNoErrors(paths, "first run");

        // The folder is free again: a second start claims it and reads what the first wrote.
        using (var again = new Player(paths))
        {
            Assert.False(((SqliteKeyValueStore)again.Store).IsNew);
            again.Host.RunFrames(10);
            Assert.False(again.Host.Find("EnginePage/PrivacyPolicy") is { ActiveInHierarchy: true }, "no privacy page on a second run");
            again.WaitForHangar(20f);
            Assert.Equal(kept, Progress.Now());
            Assert.Equal(stored, Stored.In(again.Store));
            // The hangar opens on the chosen aircraft and shows the balances.
            Assert.Equal(1, MainController.ModelNumber);
            Assert.Equal(kept.Cash.ToString(), again.Text("CashLabel"));
            Assert.Equal(kept.Medals.ToString(), again.Text("MedalLabel"));
        }
        AssertNoErrors(paths, "second run");
    }

    private void FirstSession(Player run)
    {
        // Cold start: the boot scene, the splash with the privacy page over it, accepted by its button.
        Assert.True(run.Host.RunUntil(() => run.Host.Find("EnginePage/PrivacyPolicy/Accept") is { ActiveInHierarchy: true }, 5f), "the privacy page shows on a first run");
        Assert.True(run.Host.Tap("EnginePage/PrivacyPolicy/Accept"), "the accept button takes the tap");
        Assert.Equal(1, run.Store.GetInt(EnginePage.PrivacyKey));
        run.WaitForHangar();
        Assert.Equal(100000, MainController.ActualCash);
        Assert.Equal(0, MainController.TutorialValue);
        // The first visit brings the mode window in; the back key puts it away.
        Assert.True(run.Host.RunUntil(() => run.Menu.ModePageOpen && MainController.isAllActionClose == 1, 5f), "the mode window comes in");
        run.Host.RunSeconds(0.6f);
        run.Back();
        run.Host.RunSeconds(0.3f);
        Assert.False(run.Menu.ModePageOpen);

        // The tutorial, from the fly button while it is not done.
        run.FlyFromHangar(SceneNames.Tutorial);
        var steps = new List<int>();
        var tutor = run.TutorialPilot(steps);
        Fly(tutor.Trace, () => tutor.FlyTutorial(MissionLayout.Tutorial));
        run.WaitForPage("Panel_MissionCompletedPage");
        run.LetGo(tutor);
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8 }, steps);
        output.WriteLine($"tutorial flown in {tutor.Time:0} s");
        run.TapPageButton("Panel_MissionCompletedPage/Home");
        run.WaitForHangar();
        Assert.Equal(1, MainController.TutorialValue);
        Assert.Equal(1, run.Store.GetInt("TutorialValue"));
        Assert.Equal(100000, MainController.ActualCash);

        // Missions 1 and 2: each rewarded by its table, the next one unlocked; the second from the completed page's next button.
        run.FlyFromHangar(SceneNames.Mission(1));
        FlyMission(run, 1);
        run.TapPageButton("Panel_MissionCompletedPage/Next");
        Assert.Equal(SceneNames.Mission(2), run.Scene);
        run.WaitForFlight();
        FlyMission(run, 2);
        run.TapPageButton("Panel_MissionCompletedPage/Home");
        run.WaitForHangar();
        Assert.Equal(3, MainController.Level);

        // A service paid in cash, run to its end in the hangar.
        int cash = MainController.ActualCash;
        // Two missions have worn the first aircraft out: the fly button asks for a service first.
        Assert.Equal(0f, MainController.EngineBarGreenPercentage_1);
        run.Tap("FlyButton");
        Assert.False(run.Shown("Panel_MapInfoPage"));
        Assert.Equal("Service Required !", run.Text("InsufficientPromptLabel"));
        run.Tap("InsufficientServicebutton");
        Assert.True(run.Shown("GetServicePromptBackGround"), "the service is offered");
        run.Tap("SpendCoinsbutton");
        Assert.Equal(cash - MainMenuScene.ServiceCashCost, MainController.ActualCash);
        Assert.Equal(MainController.ActualCash, run.Store.GetInt("ActualCash"));
        Assert.True(run.Menu.isServiceisInProgress);
        double serviceStart = run.Host.World.Time.Time;
        Assert.True(run.Host.RunUntil(() => !run.Menu.isServiceisInProgress, 200f, Pilot.Dt), "the service ends");
        double took = run.Host.World.Time.Time - serviceStart;
        output.WriteLine($"service took {took:0} s of game time");
        Assert.InRange(took, 150f, 190f);
        Assert.Equal(1f, MainController.EngineBarGreenPercentage_1);
        Assert.Equal(1f, run.Store.GetFloat("EngineBarGreenPercentage_1"));
        Assert.Equal(1f, run.Store.GetFloat("FuelBarGreenPercentage_1"));
        Assert.True(run.Shown("SufficientPromptBackGround"));
        run.Tap("SufficientCloseButton");

        // Mission 3 on the serviced aircraft, into the ground: the failed page, the crash wear, nothing earned.
        run.FlyFromHangar(SceneNames.Mission(3));
        Crash(run, 3);
        run.TapPageButton("Panel_MissionFailedPage/Home");
        run.WaitForHangar();

        // The smallest medal pack.
        cash = MainController.ActualCash;
        int medals = MainController.ActualMedal;
        run.Tap("GetMedalsButton");
        run.Host.RunSeconds(0.5f);
        run.Tap("PackMedal_1");
        var (packCost, packMedals) = MainMenuScript.MedalPacks[0];
        Assert.Equal(cash - packCost, run.Store.GetInt("ActualCash"));
        Assert.Equal(medals + packMedals, run.Store.GetInt("ActualMedal"));
        Assert.Equal("Item Purchased Successfully", run.Text("SufficientPromptLabel"));
        run.Tap("SufficientCloseButton");

        // Aircraft 2: browsed to, unlocked with cash, chosen by the unlock, then flown on mission 3.
        cash = MainController.ActualCash;
        run.Tap("RightArrowButton");
        run.Host.RunSeconds(0.6f);
        Assert.Equal(1, MainController.ModelNumber);
        run.Tap("UnlockedButton");
        Assert.True(run.Shown("PlanePromptBackGround"));
        run.Tap("UnlockCoinButton");
        Assert.Equal(cash - MainController.ModelPrices[1], run.Store.GetInt("ActualCash"));
        Assert.Equal(1, run.Store.GetInt(MainController.ModelLockKey(2)));
        Assert.Equal(1, MainController.SelectedModelNumber);
        run.Tap("SufficientCloseButton");
        run.FlyFromHangar(SceneNames.Mission(3));
        Assert.Equal(1, run.Store.GetInt("SelectedModelNumber"));
        Assert.Equal(AircraftCatalogue.Get(1).Name, MainController.ModelNames[1]);
        FlyMission(run, 3, aircraft: 1);
        // The fifth flight's end asks for a rating over the completed page; the player says not now.
        Assert.True(run.Host.Find("Engine/Panel_rate_us") is { ActiveInHierarchy: true }, "the rating panel asks");
        Assert.True(run.Host.Tap("Engine/Panel_rate_us/rate_us/No"), "\"Not now\" takes the tap");
        Assert.False(run.Store.GetBool(RatingCounter.RatedKey));
        run.TapPageButton("Panel_MissionCompletedPage/Home");
        run.WaitForHangar();
        Assert.Equal(4, MainController.Level);
        Assert.Equal(1, MainController.ModelNumber);
    }

    /// <summary>One mission flown to its stop box, with the reward, the wear and the unlock it books.</summary>
    private void FlyMission(Player run, int mission, int aircraft = 0)
    {
        int cash = MainController.ActualCash, medals = MainController.ActualMedal;
        float engine = MainController.EngineCondition(aircraft + 1), fuel = MainController.FuelCondition(aircraft + 1);
        var c = run.MissionPilot(mission, aircraft);
        Fly(c.Trace, c.Fly);
        run.WaitForPage("Panel_MissionCompletedPage", 4f);
        run.LetGo(c);
        float distance = MainController.DistanceTravelled;
        output.WriteLine($"mission {mission} in aircraft {aircraft}: {distance:0} m in {c.Time:0} s, stopped {c.StopDistance:0.0} m from the box");

        var (reward, medalReward) = MissionTables.Reward(mission);
        Assert.Equal(MissionBriefings.For(mission).CashReward, reward);
        Assert.Equal(cash + reward, MainController.ActualCash);
        Assert.Equal(cash + reward, run.Store.GetInt("ActualCash"));
        Assert.Equal(medals + medalReward, run.Store.GetInt("ActualMedal"));
        float rate = MissionTables.WearRate(aircraft);
        Assert.Equal(MathF.Max(0f, engine - distance * rate), run.Store.GetFloat(MainController.EngineKey(aircraft + 1)), 4);
        Assert.Equal(MathF.Max(0f, fuel - distance * rate), run.Store.GetFloat(MainController.FuelKey(aircraft + 1)), 4);
        var array = run.Store.GetIntArray(MainController.MissionArrayKey(1));
        for (int n = 1; n <= mission + 1; n++) Assert.Equal(1, array[n - 1]);
        Assert.Equal(0, array[mission + 1]);
        Assert.Equal(mission + 1, MainController.Level);
    }

    /// <summary>Off the runway, a climb, then the nose held down into the ground.</summary>
    private void Crash(Player run, int mission)
    {
        int cash = MainController.ActualCash, medals = MainController.ActualMedal;
        float engine = MainController.EngineBarGreenPercentage_1, fuel = MainController.FuelBarGreenPercentage_1;
        var c = run.MissionPilot(mission, 0);
        var plan = MissionLayout.For(mission);
        Fly(c.Trace, () =>
        {
            c.TakeOff(plan.Start);
            c.Climb(plan.Start.Threshold.Y + 40f);
            c.CrashAllowed = true;
            float until = c.Time + 60f;
            while (!c.Crashed && c.Time < until)
            {
                c.Dive();
            }
        });
        Assert.True(c.Crashed, "the dive ends in a crash");
        run.WaitForPage("Panel_MissionFailedPage", 4f);
        run.LetGo(c);
        float distance = MainController.DistanceTravelled;
        output.WriteLine($"crashed into \"{c.Crash.First}\" after {distance:0} m");
        float rate = MissionTables.WearRate(0);
        float engineNow = run.Store.GetFloat("EngineBarGreenPercentage_1"), fuelNow = run.Store.GetFloat("FuelBarGreenPercentage_1");
        Assert.InRange(MathF.Max(0f, engine - distance * rate) - engineNow, 0.2f - 3e-4f, 0.22f + 3e-4f);
        Assert.InRange(MathF.Max(0f, fuel - distance * rate) - fuelNow, 0.2f - 3e-4f, 0.25f + 3e-4f);
        Assert.Equal(cash, run.Store.GetInt("ActualCash"));
        Assert.Equal(medals, run.Store.GetInt("ActualMedal"));
        Assert.Equal(mission, MainController.Level);
    }

    private void Fly(FlightTrace trace, Action flight)
    {
        try { flight(); }
        catch
        {
            output.WriteLine(trace.ToString());
            throw;
        }
    }

    private void AssertNoErrors(DataPaths paths, string run)
    {
        var lines = File.ReadAllLines(paths.LogFilePath);
        var errors = Array.FindAll(lines, l => l.Contains("[error]"));
        foreach (var w in Array.FindAll(lines, l => l.Contains("[warn]"))) output.WriteLine($"{run}: {w}");
        Assert.True(errors.Length == 0, $"{run} logged errors:\n{string.Join('\n', errors)}");
    }

    /// <summary>Everything a player's progress is made of, as the game holds it in play.</summary>
    private sealed record Progress(int Cash, int Medals, int Selected, int Tutorial, string Locks, string Modes, string Conditions, string Levels)
    {
        public static Progress Now() => new(MainController.ActualCash, MainController.ActualMedal, MainController.SelectedModelNumber, MainController.TutorialValue,
            Join(Enumerable.Range(2, 9).Select(n => MainController.ModelLock(n))),
            Join(Enumerable.Range(1, 3).Select(m => MainController.ModeLock(m))),
            Join(Enumerable.Range(1, 10).Select(n => $"{MainController.EngineCondition(n):R}/{MainController.FuelCondition(n):R}")),
            Join(Enumerable.Range(1, 3).Select(m => MainController.LevelOfMode(m))));
    }

    /// <summary>The same progress as the store keeps it, with the mission arrays.</summary>
    private sealed record Stored(int Cash, int Medals, int Selected, int Tutorial, string Locks, string Modes, string Conditions, string Missions)
    {
        public static Stored In(IKeyValueStore store) => new(store.GetInt("ActualCash"), store.GetInt("ActualMedal"), store.GetInt("SelectedModelNumber"), store.GetInt("TutorialValue"),
            Join(Enumerable.Range(2, 9).Select(n => store.GetInt(MainController.ModelLockKey(n)))),
            Join(Enumerable.Range(1, 3).Select(m => store.GetInt(MainController.ModeKey(m)))),
            Join(Enumerable.Range(1, 10).Select(n => $"{store.GetFloat(MainController.EngineKey(n)):R}/{store.GetFloat(MainController.FuelKey(n)):R}")),
            string.Join(" ", Enumerable.Range(1, 3).Select(m => string.Concat(store.GetIntArray(MainController.MissionArrayKey(m))))));
    }

    private static string Join<T>(IEnumerable<T> values) => string.Join(",", values);
}
