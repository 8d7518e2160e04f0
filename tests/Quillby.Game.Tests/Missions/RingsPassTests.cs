using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

/// <summary>Flying through rings: one point each, the recolour, the minimap, and never an end to the mission.</summary>
[Collection("Runtime")]
public sealed class RingsPassTests
{
    private static readonly Vector3 RingAt = new(0f, 100f, 60f);

    [Fact]
    public void The_aircraft_through_a_ring_scores_once_though_several_of_its_colliders_cross_both_gates()
    {
        GameObject? ring = null, other = null;
        var host = RingsFixture.Boot(world =>
        {
            ring = RingsFixture.Ring(world, RingAt);
            other = RingsFixture.Ring(world, RingAt + new Vector3(0f, 0f, 800f));
        });
        var aircraft = host.Find(AircraftBuilder.RootName)!;
        var body = aircraft.GetComponent<Rigidbody>()!;
        int ringEnters = 0, gateEnters = 0;
        ring!.AddComponent<EnterCounter>().Seen = () => ringEnters++;
        ring.Transform.Find(RingsTemplate.GateName)!.GameObject.AddComponent<EnterCounter>().Seen = () => gateEnters++;
        host.RunFrame();

        // Carried through the middle of the first ring, level at 50 m/s.
        for (float z = RingAt.Z - 40f; z < RingAt.Z + 40f; z += 1f)
        {
            aircraft.Transform.SetPositionAndRotation(new Vector3(0f, RingAt.Y, z), Quaternion.Identity);
            body.Velocity = new Vector3(0f, 0f, 50f);
            host.RunFrame(GameTimeStep);
        }

        Assert.True(ringEnters >= 2, $"the ring's own trigger saw {ringEnters} of the aircraft's colliders");
        Assert.True(gateEnters >= 1, "the child's gate saw the aircraft");
        Assert.Equal(1, CollisionScript.OutOfRings);
        Assert.Equal(RingScript.Passed, ring.Name);
        Assert.Equal(new Color(0, 255, 0, 255), ring.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.False(ring.GetComponent<MinimapMarker>()!.Enabled);
        // The passed ring keeps its own trigger.
        Assert.True(ring.GetComponent<BoxCollider>()!.Enabled);

        // The ring further on is untouched: its own material, its marker, its name.
        Assert.Equal(RingScript.Unpassed, other!.Name);
        Assert.Equal(RingsTemplate.Red, other.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.True(other.GetComponent<MinimapMarker>()!.Enabled);

        // Rings only score.
        Assert.False(MainController.GameOverMission);
        Assert.False(MainController.GameCompleteMission);
    }

    private const float GameTimeStep = 0.02f;

    [Fact]
    public void Flying_back_through_a_passed_ring_scores_nothing()
    {
        GameObject? ring = null;
        var host = RingsFixture.Boot(world => ring = RingsFixture.Ring(world, RingAt), withAircraft: false);
        RingsFixture.Probe(host.World, RingAt - new Vector3(0f, 0f, 20f), AircraftBuilder.AirframeLayer);
        host.RunSeconds(1.5f);
        Assert.Equal(1, CollisionScript.OutOfRings);
        var back = RingsFixture.Probe(host.World, RingAt + new Vector3(0f, 0f, 20f), AircraftBuilder.AirframeLayer, speed: -40f);
        host.RunSeconds(1.5f);
        Assert.Equal(1, CollisionScript.OutOfRings);
        Assert.Equal(RingScript.Passed, ring!.Name);
    }

    /// <summary>Points in the opening (in the ring's frame) that only one of the two gates covers, and the middle that both cover.</summary>
    public static TheoryData<string, float, float> Openings() => new()
    {
        { "middle", 0f, 0f },
        { "ring's own gate only", 0.6f, 0.6f },
        { "child's gate only", 0f, 0.9f },
        { "child's gate only, left", -0.9f, 0f },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_ring_scores_once_whichever_of_its_gates_is_crossed(string where, float x, float y)
    {
        GameObject? ring = null;
        var host = RingsFixture.Boot(world => ring = RingsFixture.Ring(world, RingAt), withAircraft: false);
        var at = RingAt + new Vector3(x, y, 0f) * RingsTemplate.OpeningRadius - new Vector3(0f, 0f, 20f);
        RingsFixture.Probe(host.World, at, AircraftBuilder.AirframeLayer);
        host.RunSeconds(1.5f);
        Assert.True(CollisionScript.OutOfRings == 1, $"{where}: {CollisionScript.OutOfRings} points");
        Assert.Equal(RingScript.Passed, ring!.Name);
        // The child's gate switches itself off when it was the one that scored.
        bool childScored = MathF.Abs(x) + MathF.Abs(y) <= 1f && (MathF.Abs(x) > 0.71f || MathF.Abs(y) > 0.71f);
        if (childScored) Assert.False(ring.Transform.Find(RingsTemplate.GateName)!.GameObject.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Beside_the_ring_nothing_counts()
    {
        var host = RingsFixture.Boot(world => RingsFixture.Ring(world, RingAt), withAircraft: false);
        RingsFixture.Probe(host.World, RingAt + new Vector3(RingsTemplate.Radius + 8f, 0f, -20f), AircraftBuilder.AirframeLayer);
        host.RunSeconds(1.5f);
        Assert.Equal(0, CollisionScript.OutOfRings);
    }

    [Fact]
    public void The_childs_gate_is_not_seen_by_the_bodys_trigger_volume()
    {
        // The body's trigger (first layer) through the child-only corner: the gate keeps out of its way,
        // so the mission controller never meets an object it would not know.
        GameObject? ring = null;
        var host = RingsFixture.Boot(world => ring = RingsFixture.Ring(world, RingAt), withAircraft: false);
        var probe = RingsFixture.Probe(host.World, RingAt + new Vector3(0f, 0.9f * RingsTemplate.OpeningRadius, -20f), 0, trigger: true);
        var seen = new List<string>();
        probe.Transform.GetChild(0).GameObject.AddComponent<EnterCounter>().Names = seen;
        host.RunSeconds(1.5f);
        Assert.DoesNotContain(RingsTemplate.GateName, seen);
        Assert.Equal(RingScript.Unpassed, ring!.Name);
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(5, 7)]
    [InlineData(6, 7)]
    [InlineData(7, 7)]
    [InlineData(8, 8)]
    public void Placed_rings_of_missions_4_to_8_come_with_the_scene_along_the_way(int mission, int total)
    {
        var f = MissionFixture.Boot(mission);
        var plan = MissionLayout.For(mission);
        var from = MissionLayout.ClimbOut(plan.Start);
        var to = MissionLayout.ApproachGate(plan.Landing);
        var way = Vector3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
        float wayHeading = MathF.Atan2(way.X, way.Z) * (180f / MathF.PI);
        var rings = RingsFixture.Rings(f.Host);
        Assert.Equal(total, rings.Count);
        Assert.Equal(total, CollisionScript.TotalRings);
        float last = float.MinValue;
        foreach (var r in rings)
        {
            var p = r.Transform.Position;
            Assert.Equal(RingScript.Unpassed, r.Name);
            Assert.NotNull(r.GetComponent<RingScript>());
            float along = Vector3.Dot(p - from, way);
            Assert.True(along > last, "the rings run from the start toward the destination");
            last = along;
            Assert.True(p.Y - RingsTemplate.Radius - RingsTemplate.TubeRadius > Quillby.Game.Content.Map.WorldMap.HeightAt(p.X, p.Z) + 20f, "the ring clears the ground");
            float off = Pilot.Wrap(RingsFixture.Heading(r.Transform) - wayHeading);
            Assert.InRange(off, -60f, 60f);
        }
        Assert.InRange(last, 0f, Vector3.Distance(new Vector3(from.X, 0f, from.Z), new Vector3(to.X, 0f, to.Z)) + 1f);
    }
}

/// <summary>Counts the trigger enters of its object.</summary>
internal sealed class EnterCounter : Component
{
    public Action? Seen;
    public List<string>? Names;

    protected override void OnTriggerEnter(Collider other)
    {
        Seen?.Invoke();
        Names?.Add(other.GameObject.Name);
    }
}
