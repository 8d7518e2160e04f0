using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;

namespace Quillby.Game.Tests.Flight;

/// <summary>A mission's course: off the start runway, from ring to ring or round the tutorial's volumes, and down at the destination.</summary>
internal sealed partial class Pilot
{
    private const float CircuitHeight = 120f;

    /// <summary>The whole mission: off the start runway, over to the destination, down and onto the stop box.</summary>
    public void Fly()
    {
        var plan = MissionLayout.For(MainController.LevelOfMode(Mode));
        TakeOff(plan.Start);
        Climb(plan.Start.Threshold.Y + CircuitHeight);
        Land(plan.Landing);
    }

    /// <summary>A ring course: the climb to the first ring's height, through each ring along the line from the last, and the landing.</summary>
    public void Fly(List<Vector3> rings)
    {
        var plan = MissionLayout.For(MainController.LevelOfMode(Mode));
        TakeOff(plan.Start);
        Climb(rings.Count > 0 ? rings[0].Y : CircuitHeight);
        var from = Position;
        foreach (var ring in rings)
        {
            FlyThrough(from, ring);
            from = ring;
        }
        Land(plan.Landing);
    }

    /// <summary>
    /// Out along the runway's line into the turn volume, a right turn south and then west, back along a
    /// line south of the outbound one into the quiet volume, and round to land on the same runway.
    /// </summary>
    public void FlyTutorial(MissionPlan plan)
    {
        bool flown = false;
        FlyTutorialAsRotorcraft(plan, ref flown);
        if (flown) return;
        var start = plan.Start;
        TakeOff(start);
        Climb(CircuitHeight);
        float cruise = BookStall * 1.5f;
        float height = start.Threshold.Y + CircuitHeight;
        float until = Time + 400f;
        while (tutorial.tutorial_instruction < 1 && Time < until)
        {
            Step("out");
            HoldSpeed(cruise);
            Attitude(PitchFor(HoldHeight(height)), TrackBank(start.Threshold, start.HeadingDegrees));
        }
        Xunit.Assert.True(tutorial.tutorial_instruction >= 1, "the turn volume is met on the way out");

        // Right, onto a line 1.2 km to the right of the outbound one, flown back the other way.
        float back = start.HeadingDegrees + 180f;
        var d = Dir(start.HeadingDegrees);
        var line = start.Threshold + new Vector3(d.Z, 0f, -d.X) * 1200f;
        float turned = 0f, last = Heading;
        until = Time + 200f;
        while (turned < 120f && Time < until)
        {
            Step("turn");
            turned += Wrap(Heading - last);
            last = Heading;
            HoldSpeed(cruise);
            Attitude(PitchFor(HoldHeight(height)), 30f);
        }
        until = Time + 400f;
        while (tutorial.tutorial_instruction < 2 && Time < until)
        {
            Step("back");
            HoldSpeed(cruise);
            Attitude(PitchFor(HoldHeight(height)), TrackBank(line, back));
        }
        Xunit.Assert.True(tutorial.tutorial_instruction == 2, "the quiet volume is met on the way back");
        Land(plan.Landing);
    }

    /// <summary>
    /// The player follows the tutorial's guidance as it shows: only while the guide waits for a step
    /// does the pilot pull, close the throttle or push as asked. Each new step is told to <paramref name="seen"/>.
    /// </summary>
    public void FollowGuide(Action<int> seen)
    {
        var guide = Host.World.Scenes.FindComponent<tutorial>()!;
        int last = guide.tutorial_step;
        EachStep = () =>
        {
            if (guide.tutorial_step != last) { last = guide.tutorial_step; seen(last); }
            if (guide.is_play_tutorial) return;
            switch (guide.tutorial_step)
            {
                case 2: PullNow = true; break;
                case 5: IdleNow = true; break;
                case 6: PushNow = true; break;
            }
        };
    }

    /// <summary>Along the line from the last ring (or wherever the aircraft is) to the next, until past it.</summary>
    /// <summary>Level direction from a point to a ring; the nose's own when the two stand on top of each other.</summary>
    private Vector3 LegDirection(Vector3 from, Vector3 ring)
    {
        var leg = new Vector3(ring.X - from.X, 0f, ring.Z - from.Z);
        return Vector3.Normalize(leg.LengthSquared() < 1f ? Dir(Heading) : leg);
    }

    private void FlyThrough(Vector3 from, Vector3 ring)
    {
        bool flown = false;
        FlyThroughAsRotorcraft(from, ring, ref flown);
        if (flown) return;
        var dir = LegDirection(from, ring);
        float heading = HeadingOf(dir);
        float until = Time + 300f;
        while (Vector3.Dot(Position - ring, dir) < 0f && Time < until)
        {
            Step("rings");
            HoldSpeed(BookStall * 1.45f);
            float vs = Math.Clamp((MathF.Max(ring.Y, TerrainAhead(600f) + 30f) - Height) * 0.3f, -5f, 6f);
            Attitude(PitchFor(vs), TrackBank(ring, heading));
        }
    }

    /// <summary>Seams for the rotorcraft: a file of the pilot's that flies helicopters flies the tutorial's gates and the rings here and sets <paramref name="flown"/>.</summary>
    partial void FlyTutorialAsRotorcraft(MissionPlan plan, ref bool flown);

    partial void FlyThroughAsRotorcraft(Vector3 from, Vector3 ring, ref bool flown);

    /// <summary>The highest ground under the next stretch of the track, metres.</summary>
    private float TerrainAhead(float metres = 1500f)
    {
        var d = Dir(Track);
        float top = 0f;
        for (float s = 0f; s <= metres; s += 150f)
        {
            var q = Position + d * s;
            top = MathF.Max(top, WorldMap.HeightAt(q.X, q.Z));
        }
        return top;
    }

    /// <summary>A height to hold: the one wanted, or higher where the ground ahead rises.</summary>
    private float Clear(float height) => MathF.Max(height, TerrainAhead() + 80f);
}
