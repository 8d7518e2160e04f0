using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Hangar;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

[Collection("Runtime")]
public class LandingScoreTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Mission 1's aircraft held over its destination box, nose down the landing runway, wheels clear of it.</summary>
    private sealed class Drop
    {
        public MissionFixture F = null!;
        public LandingScore Score = null!;
        public GameObject Aircraft = null!;
        public Vector3 Box, Side;
        public Quaternion Heading;
        public float Standing;

        public static Drop Over(float lateral = 0f, int aircraft = 0)
        {
            var d = new Drop { F = MissionFixture.Boot(1, aircraft: aircraft) };
            d.F.WaitLoaded();
            var plan = MissionLayout.For(1);
            d.Aircraft = d.F.Host.Find("Example")!;
            d.Score = d.Aircraft.GetComponentInChildren<LandingScore>()!;
            // An aeroplane aims at the runway's markings, a helicopter at the destination.
            Assert.Equal(aircraft <= 1 ? plan.StopSpot : plan.AimingPoint, d.Score.AimPoint);
            // This test's aim is the box itself, so one drop can earn every star.
            d.Box = plan.StopSpot;
            d.Score.AimPoint = d.Box;
            var dir = plan.Landing.Direction;
            d.Side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            d.Heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, plan.Landing.HeadingDegrees * MathF.PI / 180f);
            // Standing on the landing runway as it stood on the start one (each runway is flat).
            d.Standing = d.Box.Y + d.Aircraft.Transform.Position.Y - plan.Start.Threshold.Y;
            d.Box += d.Side * lateral;
            d.Hold(1.5f, LandingScore.ArmSeconds + 0.5f);
            return d;
        }

        /// <summary>Keeps the aircraft still, <paramref name="height"/> above standing, for a while.</summary>
        public void Hold(float height, float seconds)
        {
            var body = Aircraft.GetComponent<Quillby.Platform.Physics.Rigidbody>()!;
            Run(seconds, () =>
            {
                Aircraft.Transform.Position = new Vector3(Box.X, Standing + height, Box.Z);
                Aircraft.Transform.Rotation = Heading;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                return false;
            });
        }

        /// <summary>Runs frames with the destination not yet reached, so only <see cref="Stop"/> ends the flight.</summary>
        public bool Run(float seconds, Func<bool> frame)
        {
            return F.Host.RunUntil(() =>
            {
                MainController.GameCompleteMission = false;
                return frame();
            }, seconds);
        }

        public void Settle(float seconds) => Run(seconds, () => false);

        /// <summary>Lets it down at a steady sink until the main wheels touch, then lets it settle.</summary>
        public void SinkAt(float fpm)
        {
            var body = Aircraft.GetComponent<Quillby.Platform.Physics.Rigidbody>()!;
            Assert.True(Run(20f, () =>
            {
                if (!Score.Figures.Touched) body.Velocity = new Vector3(0f, -fpm / LandingScore.FpmPerMetrePerSecond, 0f);
                return Score.Figures.Touched;
            }), "the main wheels touch");
            Settle(2f);
        }

        public void Stop()
        {
            // Arrived, standing: the wheels' own rule completes the mission.
            MainController.GameCompleteMission = true;
            Assert.True(F.Host.RunUntil(() => Score.Done, 5f), "the landing is scored at the completion");
            Assert.True(MainController.FinalGameCompleteMission);
        }
    }

    [Theory]
    [InlineData(0, 120f, 0f, 3)] // a helicopter
    [InlineData(0, 120f, 9f, 2)] // off the centreline and off the box
    [InlineData(0, 420f, 0f, 2)]
    [InlineData(0, 900f, 0f, 1)]
    [InlineData(4, 150f, 2f, 3)] // a light twin
    [InlineData(4, 150f, 6f, 2)]
    [InlineData(4, 500f, 0f, 2)]
    [InlineData(4, 700f, 0f, 1)]
    public void A_landing_at_a_known_sink_rate_scores_what_the_table_says(int aircraft, float fpm, float lateral, int stars)
    {
        var d = Drop.Over(lateral, aircraft);
        d.SinkAt(fpm);
        d.Stop();
        var f = d.Score.Figures;
        output.WriteLine($"{LandingScore.FiguresLine(f)} / {LandingScore.DetailLine(f)} / {d.Score.Stars} stars");
        // One physics step of gravity at most between the last reading in the air and the touch.
        Assert.InRange(f.SinkFpm, fpm - 5f, fpm + 45f);
        Assert.Equal(lateral, f.CentrelineMetres, 0.5f);
        Assert.InRange(MathF.Abs(f.BankDegrees), 0f, 1f);
        Assert.Equal(stars, d.Score.Stars);
        Assert.Equal(stars, BestStars.Read(d.F.Store, 1, 1));
    }

    [Fact]
    public void A_wheel_off_the_ground_past_the_debounce_is_one_bounce_and_a_skip_is_none()
    {
        var d = Drop.Over();
        d.SinkAt(150f);
        Assert.Equal(0, d.Score.Figures.Bounces);

        // A tyre skipping off the ground for less than the debounce is not a bounce; longer, it is.
        var left = d.Aircraft.Transform.Find("WheelLeft")!.GameObject.GetComponent<Quillby.Platform.Physics.WheelCollider>()!;
        foreach (var (off, bounces) in new[] { (0.1f, 0), (0.3f, 1) })
        {
            left.Enabled = false;
            d.Settle(off);
            left.Enabled = true;
            d.Settle(1f);
            Assert.Equal(bounces, d.Score.Figures.Bounces);
        }

        // Thrown back into the air for half a second: both wheels off together are one more bounce.
        d.Hold(1f, 0.5f);
        d.Settle(2f);
        Assert.Equal(2, d.Score.Figures.Bounces);
        d.Stop();
        Assert.Equal(1, d.Score.Stars);
    }

    [Fact]
    public void Airborne_long_after_a_touch_is_a_touch_and_go_and_the_next_touch_is_the_one_scored()
    {
        var d = Drop.Over();
        d.SinkAt(900f);
        d.Hold(2f, LandingScore.GoAroundSeconds + 0.5f);
        Assert.False(d.Score.Figures.Touched);
        d.SinkAt(120f);
        Assert.InRange(d.Score.Figures.SinkFpm, 115f, 165f);
        Assert.Equal(0, d.Score.Figures.Bounces);
    }

    [Fact]
    public void A_flown_mission_shows_its_landing_on_the_completed_page_and_keeps_its_stars()
    {
        var c = Quillby.Game.Tests.Flight.Pilot.Boot(1, 1, aircraft: 4);
        c.Fly();
        var done = c.F.Controller.Panel_MissionCompletedPage!;
        Assert.True(c.F.Host.RunUntil(() => done.ActiveSelf, 3.5f, Quillby.Game.Tests.Flight.Pilot.Dt), "the completed page opens");
        var figures = Label(c.F, MissionHud.LandingFiguresName);
        output.WriteLine($"{figures} / {Label(c.F, MissionHud.LandingDetailName)}; the pilot stopped {c.StopDistance:0.0} m from the box");
        Assert.StartsWith("Touchdown ", figures);
        Assert.EndsWith($"stopped {MathF.Round(c.StopDistance):0} m from the box", figures);
        int best = BestStars.Read(c.F.Store, 1, 1);
        Assert.InRange(best, 1, 3);
        int lit = 0;
        for (int k = 1; k <= 3; k++)
            if (c.F.Host.Find($"{Page}/{MissionHud.LandingStarsName}/Star_{k}")!.GetComponent<UiSprite>()!.SpriteName == LandingResult.Lit) lit++;
        Assert.Equal(best, lit);

        // The longest figures a completed landing shows still fit their lines on the page.
        var worst = new LandingFigures { Touched = true, SinkFpm = 1890f, CentrelineMetres = 24f, StopMetres = 1250f, Bounces = 12, BankDegrees = -28f, SlipDegrees = 35f, AimMetres = -1450f };
        foreach (var (name, text) in new[] { (MissionHud.LandingFiguresName, LandingScore.FiguresLine(worst)), (MissionHud.LandingDetailName, LandingScore.DetailLine(worst)) })
        {
            var label = c.F.Host.Find($"{Page}/{name}")!.GetComponent<UiLabel>()!;
            label.Text = text;
            Assert.True(label.EstimatedTextSize.X <= label.Size.X, $"\"{text}\" is {label.EstimatedTextSize.X:0} wide in {label.Size.X:0}");
        }
    }

    private const string Page = "Panel_MissionCompletedPage";

    private static string Label(MissionFixture f, string name) => f.Host.Find($"{Page}/{name}")!.GetComponent<UiLabel>()!.Text;

    public static TheoryData<float, int, float, float, float, float, float, bool, int> Table() => new()
    {
        // sink, bounces, bank, slip, aim, centreline, stop, helicopter → stars
        { 180f, 0, 2f, 2f, 40f, 3f, 4f, false, 3 },
        { 180f, 0, 2f, 2f, 200f, 3f, 4f, false, 2 },   // far past the aiming point
        { 180f, 0, 2f, 2f, 200f, 3f, 4f, true, 3 },    // a helicopter has no aiming point
        { 180f, 0, 7f, 2f, 40f, 3f, 4f, false, 2 },    // banked
        { 180f, 0, 2f, -7f, 40f, 3f, 4f, false, 2 },   // sliding sideways
        { 180f, 0, 2f, 2f, 40f, 6f, 4f, false, 2 },
        { 180f, 0, 2f, 2f, 40f, 3f, 9f, false, 2 },    // stopped off the box
        { 200f, 0, 2f, 2f, 40f, 3f, 4f, false, 2 },
        { 180f, 1, 2f, 2f, 40f, 3f, 4f, false, 2 },
        { 599f, 1, 20f, 20f, 900f, 30f, 500f, false, 2 },
        { 600f, 0, 0f, 0f, 0f, 0f, 0f, false, 1 },
        { 300f, 2, 0f, 0f, 0f, 0f, 0f, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Stars_follow_the_table(float sink, int bounces, float bank, float slip, float aim, float centre, float stop, bool heli, int stars)
    {
        var f = new LandingFigures
        {
            Touched = true, SinkFpm = sink, Bounces = bounces, BankDegrees = bank, SlipDegrees = slip,
            AimMetres = aim, CentrelineMetres = centre, StopMetres = stop, Helicopter = heli,
        };
        Assert.Equal(stars, LandingStars.Rate(f));
        Assert.Equal(1, LandingStars.Rate(new LandingFigures { StopMetres = 0f }));
    }

    [Fact]
    public void The_figures_read_as_the_page_shows_them()
    {
        var f = new LandingFigures { Touched = true, SinkFpm = 180.4f, CentrelineMetres = 2.6f, StopMetres = 4.2f, Bounces = 1, BankDegrees = -2.2f, SlipDegrees = 1f, AimMetres = -40f };
        Assert.Equal("Touchdown 180 ft/min · 3 m off the centreline · stopped 4 m from the box", LandingScore.FiguresLine(f));
        Assert.Equal("1 bounce · bank 2° · slip 1° · 40 m short of the aiming point", LandingScore.DetailLine(f));
        f.Helicopter = true;
        Assert.Equal("1 bounce · bank 2° · slip 1°", LandingScore.DetailLine(f));
        Assert.Equal("Stopped 4 m from the box", LandingScore.FiguresLine(new LandingFigures { StopMetres = 4f }));
    }

    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 1, 3, 2 }, 3)]
    [InlineData(new[] { 3, 1 }, 3)]
    [InlineData(new[] { 2, 2, 1 }, 2)]
    public void The_stored_best_never_goes_down(int[] landings, int best)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("ActualCash", 1234);
        foreach (var stars in landings) BestStars.Book(store, 2, 7, stars);
        Assert.Equal(best, store.GetInt("BestStars_2_7"));
        Assert.Equal(best, BestStars.Read(store, 2, 7));
        Assert.Equal(0, BestStars.Read(store, 1, 7)); // another mode's mission is its own
        Assert.Equal(1234, store.GetInt("ActualCash"));
    }

    [Fact]
    public void An_older_store_without_the_keys_or_with_nonsense_in_them_reads_as_no_stars()
    {
        var store = new MemoryKeyValueStore();
        Assert.Equal(0, BestStars.Read(store, 1, 1));
        store.SetInt("BestStars_1_1", 9);
        Assert.Equal(0, BestStars.Read(store, 1, 1));
        Assert.Equal(1, BestStars.Book(store, 1, 1, 1));
    }

    [Fact]
    public void The_grid_shows_each_landed_missions_best_stars_and_none_on_the_others()
    {
        var store = new MemoryKeyValueStore();
        var open = MainController.NewMissionArray();
        open[1] = open[2] = 1;
        store.SetIntArray("MissionArray_1", open);
        store.SetInt("BestStars_1_1", 2);
        var f = HangarFixture.Start(store, beforeHangar: _ => MainController.TutorialValue = 1);
        f.CloseModeWindow();
        f.Tap("ChartButton");
        f.Host.RunSeconds(0.5f);
        string[] one = { "Star", "Star", "StarEmpty" };
        for (int k = 1; k <= 3; k++)
        {
            var lit = f.Sprite(Quillby.Game.Hangar.MainMenuScript.TileStarName(1, k));
            Assert.True(lit.Visible);
            Assert.Equal(one[k - 1], lit.SpriteName);
            // Mission 2 is done (an older store's completion) but was never scored: no stars.
            Assert.False(f.Sprite(Quillby.Game.Hangar.MainMenuScript.TileStarName(2, k)).Visible);
        }
        Assert.True(f.Sprite("Mission_2_Done").Visible);
    }
}
