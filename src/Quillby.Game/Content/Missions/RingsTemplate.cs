using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The ring template "Prefabs/RingRed": a bright red torus standing upright with its opening along
/// its local +z, a minimap marker, and two square trigger gates in the opening, one on the ring and
/// one (turned 45°) on a child, which together fill it as an octagon. Either gate scores the ring.
/// </summary>
public static class RingsTemplate
{
    /// <summary>Radius of the circle through the tube's centre.</summary>
    public const float Radius = 22f;
    public const float TubeRadius = 2.8f;
    /// <summary>Radius of the opening the gates fill: a little inside the tube.</summary>
    public const float OpeningRadius = Radius - TubeRadius - 0.5f;
    /// <summary>Thickness of the gates along the ring's axis.</summary>
    public const float GateDepth = 3f;
    public const string GateName = "RingGate";
    /// <summary>
    /// The child gate's layer. It meets the aircraft's solid core but not the body's trigger volume,
    /// whose contact rule goes by the other object's name and would take the gate for an obstacle.
    /// </summary>
    public const int GateLayer = 9;
    public static readonly Color Red = Color.FromFloats(1f, 0.08f, 0.05f, 1f);
    public static readonly Color MarkerColor = new(255, 70, 60);

    private static MeshData? _mesh;

    /// <summary>The shared torus; each copy has a material of its own because a passed ring turns green alone.</summary>
    public static MeshData Mesh => _mesh ??= Torus(Radius, TubeRadius, 40, 12);

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(CreateRing.TemplatePath, Build);
        PhysicsWorld.Of(world)?.IgnoreLayerCollision(GateLayer, 0);
    }

    public static GameObject Build(World world)
    {
        var ring = new GameObject(RingScript.Unpassed, world);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh;
        // Unlit, so the ring stays bright against the sky from any side; the tube's shading is in its colours.
        renderer.Material = new Material("Ring") { Color = Red, Unlit = true };
        renderer.CastsShadow = false;

        var marker = ring.AddComponent<MinimapMarker>();
        marker.Sprite = "MinimapRing";
        marker.Color = MarkerColor;
        marker.Size = 9f;

        float side = OpeningRadius * MathF.Sqrt(2f);
        var own = ring.AddComponent<BoxCollider>();
        own.IsTrigger = true;
        own.Size = new Vector3(side, side, GateDepth);
        ring.AddComponent<RingScript>();

        var gate = new GameObject(GateName, world) { Layer = GateLayer };
        gate.Transform.SetParent(ring.Transform, false);
        gate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var second = gate.AddComponent<BoxCollider>();
        second.IsTrigger = true;
        second.Size = new Vector3(side, side, GateDepth);
        gate.AddComponent<RingChildScript>();
        return ring;
    }

    /// <summary>A smooth torus round the z axis: the ring stands in its x-y plane.</summary>
    public static MeshData Torus(float radius, float tube, int segments, int sides)
    {
        var m = new MeshData { Name = "ring" };
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var er = new Vector3(MathF.Cos(u), MathF.Sin(u), 0f);
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = er * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                // Light from above and outside, dark in the opening: the tube reads as round.
                float light = Vector3.Dot(n, Vector3.Normalize(new Vector3(0.35f, 0.8f, 0.5f)));
                byte shade = (byte)(120 + 135 * (0.5f + 0.5f * light));
                m.AddVertex(er * radius + n * tube, n, new Color(shade, shade, shade));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = (i + 1) * row + j, c = (i + 1) * row + j + 1, d = i * row + j + 1;
                // Wound so each triangle's front faces out of the tube.
                m.Indices.Add(a); m.Indices.Add(b); m.Indices.Add(c);
                m.Indices.Add(a); m.Indices.Add(c); m.Indices.Add(d);
            }
        return m;
    }
}
