using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>A bright arrow hovering over the aircraft that turns toward the destination.</summary>
public static class GuideArrow
{
    public const string Name = "GuideArrow";
    /// <summary>How far the chevron's tip is raised, so its top leans back toward the camera behind.</summary>
    public const float TiltDegrees = 35f;
    public static readonly Color Face = new(255, 200, 40);
    public static readonly Color Side = new(196, 120, 16);
    public static readonly Color Rim = new(48, 28, 8);

    public static GameObject Add(World world, GameObject aircraft, AircraftDesign design)
    {
        var go = new GameObject(Name, world);
        go.Transform.SetParent(aircraft.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, design.FuselageHeight + 2.5f, design.FuselageLength * 0.15f);
        float s = MathF.Max(1f, design.FuselageLength / 12f);
        // A chevron along +z with depth: a bright top, darker sides, and a dark rim a little larger
        // under it, so it reads as an arrowhead with an outline. The chase camera sits a little below
        // it: tipped up at the tip, its top faces the camera instead of showing an edge or its underside.
        var flat = new MeshData();
        Chevron(flat, s, 0.32f * s, 0f, Face, Side);
        Chevron(flat, s * 1.16f, 0.12f * s, -0.2f * s, Rim, Rim);
        var m = new MeshData { Name = "guide arrow" };
        m.Append(flat, Matrix4x4.CreateRotationX(-TiltDegrees * MathF.PI / 180f));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = m;
        // Unlit, so the face stays bright and the rim dark whatever the light and the weather.
        r.Material = new Material("Guide arrow") { Unlit = true, NoFog = true };
        go.AddComponent<ArrowScript>();
        return go;
    }

    /// <summary>
    /// A chevron prism of half-span <paramref name="size"/> pointing along +z: two arms meeting at the
    /// tip, a notch behind it, <paramref name="depth"/> thick, its middle at height <paramref name="y"/>.
    /// </summary>
    internal static void Chevron(MeshData m, float size, float depth, float y, Color top, Color sides)
    {
        // The outline: tip, left wing's front and back, notch, right wing's back and front.
        Vector2[] p =
        [
            new(0f, 1.0f * size), new(-1.15f * size, -0.55f * size), new(-1.15f * size, -1.0f * size),
            new(0f, 0.05f * size), new(1.15f * size, -1.0f * size), new(1.15f * size, -0.55f * size),
        ];
        float y0 = y - depth * 0.5f, y1 = y + depth * 0.5f;
        Vector3 Top(int i) => new(p[i].X, y1, p[i].Y);
        Vector3 Bottom(int i) => new(p[i].X, y0, p[i].Y);
        // Top and bottom as two arm quads each (the outline is not convex at the notch).
        m.AddQuad(Top(0), Top(5), Top(4), Top(3), top);
        m.AddQuad(Top(0), Top(3), Top(2), Top(1), top);
        m.AddQuad(Bottom(0), Bottom(3), Bottom(4), Bottom(5), sides);
        m.AddQuad(Bottom(0), Bottom(1), Bottom(2), Bottom(3), sides);
        for (int i = 0; i < p.Length; i++)
        {
            int j = (i + 1) % p.Length;
            m.AddQuad(Bottom(j), Bottom(i), Top(i), Top(j), sides);
        }
    }
}
