using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

/// <summary>The HUD's heading and the destination runway's line: what they say, and that a mission shows them.</summary>
[Collection("Runtime")]
public sealed class ApproachReadoutTests
{
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(1f, 0f, 90)]
    [InlineData(0f, -1f, 180)]
    [InlineData(-1f, 0f, 270)]
    [InlineData(-0.0087f, 1f, 0)] // half a degree west of north rounds to 000, not 360
    [InlineData(0.0437f, 1f, 3)]
    public void The_heading_is_a_whole_degree_from_0_to_359(float x, float z, int heading) =>
        Assert.Equal(heading, ApproachReadout.HeadingOf(new Vector3(x, 0.3f, z)));

    // Runway landing north (+z) from a threshold at the origin.
    [Theory]
    [InlineData(0f, -4000f, 0f, 0f)]      // on the extended centreline, flying along it: lined up
    [InlineData(0f, -4000f, 30f, -30f)]   // on it, nose 30° right: turn left 30°
    [InlineData(2000f, -4000f, 0f, -48.6f)] // off to the right: aim back in, at the centreline 2.2 km out
    [InlineData(-2000f, 0f, 90f, 26.6f)]   // abeam on the left, flying east: turn right toward the line 1 km out
    [InlineData(0f, 3000f, 0f, 180f)]     // past the threshold flying on: the runway is behind
    [InlineData(0f, 3000f, 0f, 180f, 2800f)] // beyond the far end of a 2.8 km runway: behind too
    [InlineData(0f, 200f, 0f, 0f, 2800f)]   // over the runway just past the threshold: still lined up, not turned back
    [InlineData(20f, 600f, 0f, -2.9f, 2800f)] // over it, 20 m right of the centreline: a touch left, along it
    public void The_turn_aims_for_the_extended_centreline_and_becomes_the_runway_heading_on_it(float x, float z, float heading, float turn, float length = 0f)
    {
        float got = ApproachReadout.TurnToLineUp(new Vector3(x, 300f, z), heading, Vector3.Zero, Vector3.UnitZ, length);
        Assert.True(MathF.Abs(ApproachReadout.Wrap(got - turn)) < 0.6f, $"turn {got:0.0}°, expected {turn:0.0}°");
    }

    [Theory]
    [InlineData("27", 4120f, -35.2f, "Runway 27 · 4.1 km · turn left 35°")]
    [InlineData("09", 940f, 12.6f, "Runway 09 · 0.9 km · turn right 13°")]
    [InlineData("36", 18000f, 1.2f, "Runway 36 · 18.0 km · lined up")]
    [InlineData("18", 140000f, -179.9f, "Runway 18 · 140 km · turn left 180°")]
    public void The_runway_line_reads_as_the_player_is_told(string number, float metres, float turn, string expected)
    {
        Span<char> text = stackalloc char[64];
        int n = ApproachReadout.Format(text, number, metres, turn);
        Assert.Equal(expected, new string(text[..n]));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-25f)]
    public void On_a_short_final_a_little_off_the_line_the_turn_never_swings(float offLine)
    {
        // Runway heading north from the origin, 2,000 m long; flown straight up the approach, 10 m a step.
        float last = float.NaN;
        for (float along = -1500f; along <= 600f; along += 10f)
        {
            float turn = ApproachReadout.TurnToLineUp(new Vector3(offLine, 0f, along), 0f, Vector3.Zero, Vector3.UnitZ, 2000f);
            Assert.InRange(MathF.Abs(turn), 0f, 10f);
            if (!float.IsNaN(last)) Assert.True(MathF.Abs(turn - last) < 1f, $"the turn jumped from {last:0.0}° to {turn:0.0}° at {along} m");
            last = turn;
        }
    }

    [Fact]
    public void Moved_a_little_at_a_time_the_runway_line_always_reads_as_written_afresh()
    {
        var f = MissionFixture.Boot(1, aircraft: 8);
        f.WaitLoaded();
        f.Host.RunFrame();
        var readout = f.Host.Find("UI Root")!.GetComponent<ApproachReadout>()!;
        var label = readout.RunwayLabel!;
        var aircraft = readout.Aircraft!;
        Span<char> text = stackalloc char[64];
        // Across the threshold and out past 100 km, turning the nose as it goes: every tenth and every degree.
        var from = readout.Threshold + new Vector3(-300f, 500f, -200f);
        for (int i = 0; i < 4000; i++)
        {
            float d = i < 3000 ? i * 7.3f : 99_000f + (i - 3000) * 3.1f;
            aircraft.SetPositionAndRotation(from + new Vector3(d * 0.6f, 0f, d * 0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.013f));
            readout.Refresh();
            var p = aircraft.Position;
            var forward = aircraft.Forward;
            float metres = new Vector2(p.X - readout.Threshold.X, p.Z - readout.Threshold.Z).Length();
            float turn = ApproachReadout.TurnToLineUp(p, MathF.Atan2(forward.X, forward.Z) * 57.29578f, readout.Threshold, readout.Direction, readout.RunwayLength);
            int n = ApproachReadout.Format(text, readout.RunwayNumber, metres, turn);
            Assert.Equal(new string(text[..n]), label.Text);
        }
    }

    [Fact]
    public void A_mission_shows_the_heading_and_its_destination_runway()
    {
        var f = MissionFixture.Boot(1, aircraft: 8);
        f.WaitLoaded();
        for (int i = 0; i < 3; i++) f.Host.RunFrame();
        var plan = MissionLayout.For(1);
        string number = plan.Landing.Reverse ? plan.Landing.Runway.NumberB : plan.Landing.Runway.NumberA;
        string heading = f.Host.Find("Heading")!.GetComponent<UiLabel>()!.Text;
        string runway = f.Host.Find("UI Root/Panel_Approach/Runway")!.GetComponent<UiLabel>()!.Text;
        int startHeading = ((int)MathF.Round(plan.Start.HeadingDegrees) % 360 + 360) % 360;
        Assert.Equal($"HDG {startHeading:000}", heading);
        Assert.StartsWith($"Runway {number} · ", runway);
        Assert.Contains(" km · ", runway);

        // Every frame rewrites both lines without making a string.
        var readout = f.Host.Find("UI Root")!.GetComponent<ApproachReadout>()!;
        f.Host.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        readout.Aircraft!.Position += new Vector3(100f, 0f, 0f);
        readout.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(runway, f.Host.Find("UI Root/Panel_Approach/Runway")!.GetComponent<UiLabel>()!.Text);

        // A crash ends the flight: the aids leave the screen with the other controls.
        Quillby.Game.Progress.MainController.GameOverMission = true;
        f.Host.RunFrame();
        Assert.False(f.Host.Find("Heading")!.GetComponent<UiLabel>()!.Visible);
        Assert.Null(f.Host.Find("UI Root/Panel_Approach"));
    }
}
