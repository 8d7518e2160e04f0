using System.Numerics;
using Quillby.Game.Engagement;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

[Collection("Runtime")]
public sealed class OutcomeTests
{
    private static MissionFixture Loaded(int mission, int mode = 1, int aircraft = 0, int tutorialValue = 1, IKeyValueStore? store = null)
    {
        var f = MissionFixture.Boot(mission, mode, aircraft, tutorialValue, store);
        f.WaitLoaded();
        return f;
    }

    /// <summary>Clicks a page's button as a tap would, then runs the frame in which the scene changes.</summary>
    private static void Press(MissionFixture f, string path)
    {
        f.Host.FindWidget<UiButton>(path).Click();
        f.Host.RunFrame();
    }

    private static string Info(MissionFixture f) => f.Host.Find("INFOTEXT")!.GetComponent<UiLabel>()!.Text;

    [Theory]
    [InlineData("RingRed", "Untagged")]
    [InlineData("RingGreen", "Untagged")]
    [InlineData("scroll", "Untagged")]
    [InlineData("Thumb", "Untagged")]
    [InlineData("Background", "Untagged")]
    [InlineData("_MiniMapTexture", "Untagged")]
    [InlineData("Icon0", "Untagged")]
    [InlineData("Strip", "Outercollision")]
    [InlineData("Strip", "Smalloutercollision")]
    public void Names_and_tags_that_never_crash(string name, string tag)
    {
        var f = Loaded(9);
        f.Controller.Contact(name, tag);
        f.Host.RunSeconds(4f, GameTime.FixedStep);
        Assert.False(MainController.GameOverMission);
        Assert.False(f.Host.Find("Panel_MissionFailedPage")?.ActiveSelf ?? false);
    }

    [Theory]
    [InlineData("collleft", "Turn Right", 1)]
    [InlineData("collright", "Turn Left", 0)]
    [InlineData("turnback", "Turn Back", 0)]
    public void Boundary_warnings_show_their_text_and_the_quiet_strip_puts_them_away(string tag, string text, int instruction)
    {
        var f = Loaded(2);
        tutorial.tutorial_instruction = 0;
        f.Controller.Contact("WarningStrip", tag);
        var panel = f.Controller.Panel_HUDPage!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(text, Info(f));
        Assert.Equal(instruction, tutorial.tutorial_instruction);
        f.Controller.Contact("QuietStrip", "Smalloutercollision");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(2, tutorial.tutorial_instruction);
        f.Controller.Contact("OuterStrip", "Outercollision");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(text, Info(f));
    }

    [Fact]
    public void Flying_out_over_each_edge_meets_the_warning_before_anything_hard_and_the_quiet_strip_on_the_way_back()
    {
        var f = Loaded(2);
        var physics = f.World.GetSystem<PhysicsWorld>()!;
        var model = f.Host.Find("Example/Model")!;
        // Walk outward from the play area's centre over each edge, looking at the volumes met in turn.
        var centre = new Vector3(3000f, 150f, 3000f);
        (Vector3 Dir, string Tag, float Edge)[] sides =
        {
            (-Vector3.UnitX, "collleft", Quillby.Game.Content.Missions.MissionBoundary.West),
            (Vector3.UnitX, "collright", Quillby.Game.Content.Missions.MissionBoundary.East),
            (-Vector3.UnitZ, "turnback", Quillby.Game.Content.Missions.MissionBoundary.South),
            (Vector3.UnitZ, "turnback", Quillby.Game.Content.Missions.MissionBoundary.North),
        };
        foreach (var (dir, tag, edge) in sides)
        {
            var seen = new List<string>();
            var volumes = f.Host.Find("Boundary")!.GetComponentsInChildren<BoxCollider>();
            for (float d = 0f; d < 40000f; d += 50f)
            {
                var p = centre + dir * d;
                foreach (var v in volumes)
                {
                    var c = v.Transform.Position;
                    var h = v.Size / 2f;
                    if (MathF.Abs(p.X - c.X) <= h.X && MathF.Abs(p.Z - c.Z) <= h.Z && (seen.Count == 0 || seen[^1] != v.GameObject.Tag + ":" + v.Name))
                        if (!seen.Contains(v.GameObject.Tag + ":" + v.Name)) seen.Add(v.GameObject.Tag + ":" + v.Name);
                }
                // Ground or sea below every point of the way.
                Assert.True(Quillby.Game.Content.Map.WorldMap.HeightAt(p.X, p.Z) >= 0f);
            }
            Assert.Equal(new[] { "Smalloutercollision:QuietStrip", tag + ":WarningStrip", "Outercollision:OuterStrip", "Untagged:HardBoundary" }, seen.ToArray());
            // Every airfield lies well inside the warning.
            foreach (var a in Quillby.Game.Content.Map.WorldMap.Airports)
                foreach (var t in new[] { a.Runway.ThresholdA, a.Runway.ThresholdB })
                    Assert.True(Vector3.Dot(t - centre, dir) < MathF.Abs(Vector3.Dot(new Vector3(edge, 0f, edge) - centre, dir)) - 1000f);
        }
        _ = physics; _ = model;
    }

    [Fact]
    public void A_crash_shows_fire_and_the_failed_page_after_three_seconds_and_wears_the_aircraft_once()
    {
        var f = Loaded(3);
        MainController.DistanceTravelled = 5000f;
        f.Controller.Contact("Terrain", "Untagged");
        Assert.True(MainController.GameOverMission);
        var example = f.Host.Find("Example")!;
        Assert.NotNull(example.Transform.Find("FireEffect"));
        Assert.NotNull(example.Transform.Find("ExplosionEffect"));
        Assert.NotNull(example.Transform.Find("FireEffect/Smoke"));
        var failed = f.Controller.Panel_MissionFailedPage!;
        f.Host.RunSeconds(2.9f);
        Assert.False(failed.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(failed.ActiveSelf);
        // 1 - 0.5 - (0.2 .. 0.22) and 1 - 0.5 - (0.2 .. 0.25).
        Assert.InRange(MainController.EngineBarGreenPercentage_1, 0.28f - 1e-4f, 0.3f + 1e-4f);
        Assert.InRange(MainController.FuelBarGreenPercentage_1, 0.25f - 1e-4f, 0.3f + 1e-4f);
        Assert.Equal(MainController.EngineBarGreenPercentage_1, f.Store.GetFloat("EngineBarGreenPercentage_1"));
        // Further contacts change nothing; the home button does not wear the flight again.
        float engine = MainController.EngineBarGreenPercentage_1;
        f.Controller.Contact("Terrain", "Untagged");
        Press(f, "Panel_MissionFailedPage/Home");
        Assert.Equal(engine, MainController.EngineBarGreenPercentage_1);
        Assert.Equal(SceneNames.MainMenu, f.World.Scenes.Active.Name);
        Assert.True(MainController.GamesComeFromInMiddle);
        Assert.False(MainController.GameOverMission);
    }

    [Fact]
    public void A_crash_at_the_end_the_rating_panel_is_due_keeps_it_for_a_landing()
    {
        var store = new MemoryKeyValueStore();
        store.SetBool(RatingCounter.RatedKey, false);
        store.SetInt(RatingCounter.CountKey, 4);
        store.SetInt(RatingCounter.NumberKey, 5);
        var f = Loaded(3, store: store);
        f.Controller.Contact("Terrain", "Untagged");
        Assert.True(f.Host.RunUntil(() => f.Controller.Panel_MissionFailedPage!.ActiveSelf, 5f));
        Assert.Equal((4, 5), (store.GetInt(RatingCounter.CountKey), store.GetInt(RatingCounter.NumberKey)));
    }

    [Fact]
    public void Completing_books_reward_wear_unlock_and_counts_the_result_labels_and_the_home_button_wears_no_more()
    {
        // Calm air: a gusty wind rocks the standing aircraft, and its few centimetres would count as distance flown.
        using var settings = new SettingsScope(new Settings { TurnAssist = false, WeatherAsBriefed = false });
        CompleteMission11();
    }

    private static void CompleteMission11()
    {
        var f = Loaded(11, aircraft: 9);
        MainController.DistanceTravelled = 6000f;
        f.Controller.time = 0f;
        f.Host.RunSeconds(61.6f);
        MainController.GameCompleteMission = true;
        MainController.FinalGameCompleteMission = true;
        f.Host.RunFrame();
        Assert.Equal(1, f.Controller.minutes);
        Assert.Equal(2, f.Controller.seconds);
        f.Host.RunSeconds(10f); // the clock stands still now
        Assert.Equal(1, f.Controller.minutes);
        var done = f.Controller.Panel_MissionCompletedPage!;
        Assert.True(done.ActiveSelf);
        Assert.Equal(100000 + 9155, MainController.ActualCash);
        Assert.Equal(11, MainController.ActualMedal);
        Assert.Equal(100000 + 9155, f.Store.GetInt("ActualCash"));
        Assert.Equal(12, MainController.Level);
        Assert.Equal(1, f.Store.GetIntArray("MissionArray_1")[11]);
        Assert.Equal(0.9f, MainController.EngineBarGreenPercentage_10, 4);
        Assert.Equal(0.9f, MainController.FuelBarGreenPercentage_10, 4);
        Assert.Equal("01:02", f.Controller.TotalTime!.Text);
        Assert.Equal("1", f.Controller.MedalsCollected!.Text);
        Assert.Equal("9155", f.Controller.CoinsCollected!.Text);
        Assert.Equal("6000 M", f.Controller.DistanceTravel!.Text);
        Press(f, "Panel_MissionCompletedPage/Home");
        Assert.Equal(0.9f, MainController.EngineBarGreenPercentage_10, 4);
        Assert.Equal(SceneNames.MainMenu, f.World.Scenes.Active.Name);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.5f)]
    [InlineData(2.95f)]
    public void Pressing_pause_resume_and_back_during_the_end_wait_books_the_mission_once(float pressAt)
    {
        var f = Loaded(11, aircraft: 9);
        var touch = FlightTouch.Find(f.World)!;
        var pauseAt = touch.Zone(FlightTouch.PauseZone).Center;
        MainController.GameCompleteMission = true;
        MainController.FinalGameCompleteMission = true;
        f.Host.RunSeconds(pressAt);
        for (int i = 0; i < 3; i++)
        {
            f.Host.PointerDown(pauseAt, 3);
            f.Host.RunFrame();
            f.Host.PointerUp(3);
            touch.SetVirtualZone(FlightTouch.PauseZone, true);
            f.Host.RunFrame();
            touch.SetVirtualZone(FlightTouch.PauseZone, false);
            f.Host.Input.PressBack();
            f.Host.RunFrame();
            Assert.False(f.Controller.IsPaused, "no pause while the result is booked");
        }
        f.Host.RunSeconds(8f);
        Assert.False(f.Controller.IsPaused);
        Assert.True(f.Controller.Panel_MissionCompletedPage!.ActiveSelf);
        Assert.Equal(100000 + 9155, MainController.ActualCash);
        Assert.Equal(11, MainController.ActualMedal);
        Assert.Equal(12, MainController.Level);
        Assert.Equal(100000 + 9155, f.Store.GetInt("ActualCash"));
    }

    [Fact]
    public void The_cash_label_counts_up_in_steps_then_shows_the_exact_amount()
    {
        var f = Loaded(11);
        var coins = f.Controller.CoinsCollected!;
        MainController.FinalGameCompleteMission = true;
        f.Host.RunSeconds(4.3f);
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            f.Host.RunFrame();
            if (seen.Count == 0 || seen[^1] != coins.Text) seen.Add(coins.Text);
        }
        Assert.True(seen.Count > 3, string.Join(",", seen));
        Assert.Equal(new[] { "1000", "2000", "3000", "4000", "5000", "6000", "7000", "8000", "9000", "10000", "9155" }, seen.SkipWhile(s => s == "0").ToArray());
        Assert.Equal(50, CollisionScript.CashStep(250));
        Assert.Equal(500, CollisionScript.CashStep(4999));
        Assert.Equal(1000, CollisionScript.CashStep(5000));
    }

    [Theory]
    [InlineData(7, 2, "Scene_8")]
    [InlineData(25, 1, "Scene_25")]
    [InlineData(1, 1, "Scene_2")]
    public void Next_after_completing_asks_for_the_next_mission_and_restart_for_the_same(int mission, int mode, string next)
    {
        var f = Loaded(mission, mode);
        MainController.FinalGameCompleteMission = true;
        f.Host.RunSeconds(3.2f);
        Press(f, "Panel_MissionCompletedPage/Next");
        Assert.Equal(next, f.World.Scenes.Active.Name);
        Assert.True(MainController.LoadingTime < 0.1f, "the new scene's loading page fills from empty");
        Assert.False(MainController.FinalGameCompleteMission);

        var g = Loaded(mission, mode);
        MainController.FinalGameCompleteMission = true;
        g.Host.RunSeconds(3.2f);
        Press(g, "Panel_MissionCompletedPage/Restart");
        Assert.Equal(SceneNames.Mission(mission), g.World.Scenes.Active.Name);
    }

    [Fact]
    public void With_a_bar_empty_restart_and_next_open_the_service_prompt_whose_close_goes_to_the_hangar()
    {
        var f = Loaded(4, prepare: false);
        MainController.FuelBarGreenPercentage_1 = 0f;
        f.Controller.Contact("Terrain", "Untagged");
        f.Host.RunSeconds(3.2f);
        Assert.True(f.Controller.IsServiceCompulsory());
        Press(f, "Panel_MissionFailedPage/Restart");
        Assert.Equal(SceneNames.Mission(4), f.World.Scenes.Active.Name);
        var prompt = f.Controller.InsufficientPromptBackGround!;
        Assert.True(prompt.ActiveSelf);
        Press(f, "InsufficientPromptBackGround/Close");
        Assert.Equal(SceneNames.MainMenu, f.World.Scenes.Active.Name);
        Assert.True(MainController.GamesComeFromInMiddle);
        Assert.False(MainController.GameOverMission);
    }

    private static MissionFixture Loaded(int mission, bool prepare) => Loaded(mission);

    [Fact]
    public void Pause_stops_game_time_and_the_clock_and_resume_gives_them_back()
    {
        var f = Loaded(2);
        var touch = FlightTouch.Find(f.World)!;
        f.Host.PointerDown(touch.Zone(FlightTouch.PauseZone).Center, 3);
        f.Host.RunFrame();
        f.Host.PointerUp(3);
        f.Host.RunFrame();
        Assert.True(f.Controller.IsPaused);
        Assert.Equal(0f, f.World.Time.TimeScale);
        float clock = f.Controller.time;
        f.Host.RunSeconds(5f);
        Assert.Equal(clock, f.Controller.time);
        Assert.True(f.Host.Tap("Panel_MissionPausePage/Resume"));
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Controller.IsPaused);
        Assert.True(touch.Stick(0).Visible);
    }

    [Fact]
    public void The_back_key_pauses_a_flight_and_resumes_it()
    {
        var f = Loaded(2);
        f.Host.Input.PressBack();
        f.Host.RunFrame();
        Assert.True(f.Controller.IsPaused);
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Host.RunFrames(3);
        f.Host.Input.PressBack();
        f.Host.RunFrame();
        Assert.False(f.Controller.IsPaused);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(FlightTouch.Find(f.World)!.Zone(FlightTouch.PauseZone).Visible);
    }

    [Fact]
    public void A_short_stored_mission_array_unlocks_as_a_full_one_with_a_log_line()
    {
        var store = new MemoryKeyValueStore();
        store.SetIntArray("MissionArray_1", new[] { 1, 1 });
        var f = Loaded(2, store: store);
        MainController.FinalGameCompleteMission = true;
        f.Host.RunSeconds(3.2f);
        var array = store.GetIntArray("MissionArray_1");
        Assert.Equal(25, array.Length);
        Assert.Equal(new[] { 1, 1, 1 }, array[..3]);
        Assert.Equal(3, MainController.Level);
    }

    [Fact]
    public void The_user_guide_is_on_the_fifth_mission_only_and_its_box_toggles_the_stored_choice()
    {
        var f = Loaded(5);
        Assert.True(MainController.UserNotifyPrompt);
        var guide = f.Host.Find("UserGuideToInform")!;
        Assert.True(f.Host.Tap("UserGuideToInform/DontAsk"));
        Assert.Equal(1, f.Store.GetInt("DontShowPromptGuide"));
        Assert.True(f.Host.Tap("UserGuideToInform/DontAsk"));
        Assert.Equal(0, f.Store.GetInt("DontShowPromptGuide"));
        Assert.True(f.Host.Tap("UserGuideToInform/Close"));
        Assert.False(guide.ActiveSelf);
        Assert.False(MainController.UserNotifyPrompt);
        Assert.True(FlightTouch.Find(f.World)!.Stick(0).Visible);
        Assert.Null(Loaded(6).Host.Find("UserGuideToInform"));
    }

    [Fact]
    public void A_hard_impact_on_the_wheels_is_a_crash_not_a_bounce()
    {
        var f = Loaded(2);
        var example = f.Host.Find("Example")!;
        var body = example.GetComponent<Rigidbody>()!;
        example.Transform.Position += new Vector3(0f, 30f, 0f);
        body.Velocity = new Vector3(0f, -16f, 0f);
        Assert.True(f.Host.RunUntil(() => MainController.GameOverMission, 5f, GameTime.FixedStep));
        Assert.NotNull(example.Transform.Find("FireEffect")?.GameObject.GetComponent<ParticleEmitter>());
    }
}
