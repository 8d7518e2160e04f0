using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Models;

public static partial class MeshKit
{
    /// <summary>
    /// The slow model of a propeller: <paramref name="blades"/> blades of <paramref name="radius"/>
    /// metres in the xy-plane round a small hub, turning about +z (the thrust line), yellow tips.
    /// Blades are pitched so the front (+z) shows their flat faces. Two-sided.
    /// </summary>
    public static MeshData Propeller(int blades, float radius, Color? blade = null, Color? tip = null)
    {
        var m = new MeshData { Name = "propeller" };
        blades = Math.Clamp(blades, 1, 12);
        var col = blade ?? Palette.PropBlade;
        float hubR = radius * 0.1f;
        Span<Vector2> hub = [new(radius * 0.06f, hubR * 0.7f), new(0f, hubR), new(-radius * 0.08f, hubR)];
        Span<Color> hubCol = [Palette.DarkMetal, Palette.DarkMetal];
        MeshOps.Lathe(m, hub, hubCol, 8, Vector3.Zero, Vector3.UnitZ);
        // (radius fraction, chord fraction of radius, pitch in degrees)
        Span<Vector3> stations = [new(0.08f, 0.08f, 40f), new(0.45f, 0.13f, 26f), new(0.88f, 0.09f, 16f), new(1f, 0.05f, 13f)];
        for (int b = 0; b < blades; b++)
        {
            float a = MathF.Tau * b / blades;
            var radial = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            Blade(m, radial, Vector3.UnitZ, radius, stations, radius * 0.022f, col, tip ?? Palette.PropTip, 0.88f);
        }
        return m;
    }

    /// <summary>
    /// A blade along <paramref name="radial"/> turning about <paramref name="spinAxis"/>: one slab per
    /// pair of stations (radius fraction, chord fraction, pitch), the part beyond
    /// <paramref name="tipFrom"/> in the tip colour.
    /// </summary>
    private static void Blade(MeshData m, Vector3 radial, Vector3 spinAxis, float radius, ReadOnlySpan<Vector3> stations, float thickness, Color col, Color tip, float tipFrom)
    {
        var tangent = Vector3.Cross(spinAxis, radial);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i + 1 < stations.Length; i++)
        {
            Section(c[..4], radial, tangent, spinAxis, radius, stations[i], thickness);
            Section(c[4..], radial, tangent, spinAxis, radius, stations[i + 1], thickness * 0.8f);
            MeshOps.Hexa(m, c, stations[i].X >= tipFrom - 1e-4f ? tip : col, true);
        }
    }

    private static void Section(Span<Vector3> c, Vector3 radial, Vector3 tangent, Vector3 axis, float radius, Vector3 st, float thickness)
    {
        float p = st.Z * Deg;
        var chordDir = tangent * MathF.Cos(p) + axis * MathF.Sin(p);
        var thickDir = -tangent * MathF.Sin(p) + axis * MathF.Cos(p);
        var centre = radial * (st.X * radius);
        float hc = st.Y * radius * 0.5f, ht = thickness * 0.5f;
        c[0] = centre - chordDir * hc - thickDir * ht;
        c[1] = centre + chordDir * hc - thickDir * ht;
        c[2] = centre + chordDir * hc + thickDir * ht;
        c[3] = centre - chordDir * hc + thickDir * ht;
    }

    /// <summary>The fast model of a propeller: a translucent disc in the xy-plane with a yellow tip ring. Needs a transparent material. Two-sided.</summary>
    public static MeshData PropDisc(float radius) => Disc("prop disc", radius, Vector3.UnitZ, Palette.PropDisc, Palette.PropDiscTip, 0.88f, 20);

    /// <summary>The fast model of a jet's fan: a dark, nearly opaque disc in the xy-plane. Two-sided.</summary>
    public static MeshData FanDisc(float radius) => Disc("fan disc", radius, Vector3.UnitZ, Palette.FanDisc, Palette.FanDisc, 0.9f, 16);

    /// <summary>The fast model of a rotor: a translucent disc in the xz-plane with a faint tip ring. Needs a transparent material. Two-sided.</summary>
    public static MeshData RotorDisc(float radius) => Disc("rotor disc", radius, Vector3.UnitY, Palette.RotorDisc, Palette.RotorDisc.WithAlpha(0.35f), 0.94f, 24);

    private static MeshData Disc(string name, float radius, Vector3 normal, Color inner, Color ring, float ringFrom, int sides)
    {
        var m = new MeshData { Name = name };
        MeshOps.Basis(normal, out var u, out var v);
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            MeshOps.TriOut(m, Vector3.Zero, d0 * radius * ringFrom, d1 * radius * ringFrom, inner, default, default, default, normal, true);
            MeshOps.QuadOut(m, d0 * radius * ringFrom, d0 * radius, d1 * radius, d1 * radius * ringFrom, ring, normal, true);
        }
        return m;
    }

    /// <summary>
    /// The slow model of a rotor: <paramref name="blades"/> blades of <paramref name="radius"/> metres
    /// and <paramref name="chord"/> in the xz-plane round a hub, turning about +y, white tips.
    /// For a tail rotor turn it so y points along the tail rotor's shaft. Two-sided.
    /// </summary>
    public static MeshData Rotor(int blades, float radius, float chord)
    {
        var m = new MeshData { Name = "rotor" };
        blades = Math.Clamp(blades, 1, 12);
        float hubR = MathF.Max(chord * 0.9f, radius * 0.05f);
        Span<Vector2> hub = [new(hubR * 0.5f, hubR * 0.5f), new(hubR * 0.25f, hubR), new(-hubR * 0.25f, hubR), new(-hubR * 1.2f, hubR * 0.35f)];
        Span<Color> hubCol = [Palette.RotorHub, Palette.RotorHub, Palette.RotorHub];
        MeshOps.Lathe(m, hub, hubCol, 10, Vector3.Zero, Vector3.UnitY);
        float from = hubR * 0.8f / radius;
        Span<Vector3> stations = [new(from, chord / radius, 9f), new(0.3f, chord / radius, 7f), new(0.94f, chord / radius, 4f), new(1f, chord * 0.85f / radius, 4f)];
        for (int b = 0; b < blades; b++)
        {
            float a = MathF.Tau * b / blades;
            var radial = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Blade(m, radial, Vector3.UnitY, radius, stations, chord * 0.12f, Palette.RotorBlade, Palette.RotorTip, 0.94f);
        }
        return m;
    }

    /// <summary>
    /// A jet engine pod along z centred on the origin: intake at +<paramref name="length"/>/2 with a
    /// bright lip, dark fan face and spinner, body in <paramref name="body"/> (metal by default), and a
    /// darker nozzle and exhaust cone at the back.
    /// </summary>
    public static MeshData JetEngine(float length, float radius, Color? body = null)
    {
        var m = new MeshData { Name = "jet engine" };
        var b = body ?? Palette.MetalLight;
        float l = length, r = radius;
        Span<Vector2> p =
        [
            new(0.44f * l, 0f), new(0.38f * l, 0.3f * r), new(0.38f * l, 0.8f * r), new(0.5f * l, 0.84f * r), new(0.48f * l, r),
            new(-0.28f * l, r), new(-0.46f * l, 0.78f * r), new(-0.40f * l, 0.58f * r), new(-0.5f * l, 0f),
        ];
        Span<Color> c = [Palette.MetalGrey, Palette.IntakeDark, Palette.IntakeDark, Palette.IntakeLip, b, b, Palette.Exhaust, Palette.ExhaustCone];
        MeshOps.Lathe(m, p, c, 14, Vector3.Zero, Vector3.UnitZ);
        return m;
    }

    /// <summary>
    /// A piston engine nacelle along z centred on the origin: a flat-fronted cowling at
    /// +<paramref name="length"/>/2 (where the spinner goes) tapering to a point at the back.
    /// </summary>
    public static MeshData PistonNacelle(float length, float radius, Color? body = null)
    {
        var m = new MeshData { Name = "piston nacelle" };
        var b = body ?? Palette.MetalLight;
        float l = length, r = radius;
        Span<Vector2> p = [new(0.5f * l, 0.6f * r), new(0.42f * l, r), new(-0.05f * l, r), new(-0.5f * l, 0.2f * r), new(-0.5f * l, 0f)];
        Span<Color> c = [b, b, b, b];
        Span<Color> alt = [Palette.DarkMetal, b, b, b];
        MeshOps.Lathe(m, p, c, 12, Vector3.Zero, Vector3.UnitZ, MathF.PI / 12f, true, false, alt);
        return m;
    }

    /// <summary>A spinner: base at z = 0, radius <paramref name="radius"/>, tip at z = +<paramref name="length"/>.</summary>
    public static MeshData Spinner(float radius, float length, Color? color = null)
    {
        var m = new MeshData { Name = "spinner" };
        var c = color ?? Palette.MetalLight;
        Span<Vector2> p = [new(length, 0f), new(length * 0.55f, radius * 0.75f), new(length * 0.2f, radius * 0.97f), new(0f, radius)];
        Span<Color> cols = [c, c, c];
        MeshOps.Lathe(m, p, cols, 12, Vector3.Zero, Vector3.UnitZ);
        return m;
    }

    /// <summary>
    /// A wheel turning about x, centred on the origin: black tyre of <paramref name="radius"/> and
    /// <paramref name="width"/>, light hubs on both faces with dark spokes so turning shows.
    /// </summary>
    public static MeshData Wheel(float radius, float width, Color? hub = null)
    {
        var m = new MeshData { Name = "wheel" };
        var h = hub ?? Palette.Hub;
        float r = radius, w = width;
        Span<Vector2> p =
        [
            new(0.56f * w, 0f), new(0.5f * w, 0.5f * r), new(0.5f * w, 0.8f * r), new(0.3f * w, r),
            new(-0.3f * w, r), new(-0.5f * w, 0.8f * r), new(-0.5f * w, 0.5f * r), new(-0.56f * w, 0f),
        ];
        var t = Palette.TyreBlack;
        Span<Color> c = [h, t, t, t, t, t, h];
        Span<Color> alt = [Palette.HubDark, t, t, t, t, t, Palette.HubDark];
        MeshOps.Lathe(m, p, c, 14, Vector3.Zero, Vector3.UnitX, 0f, true, false, alt);
        return m;
    }

    /// <summary>A landing-gear leg hanging from the origin down to y = −<paramref name="length"/>.</summary>
    public static MeshData Strut(float length, float radius) => Strut(Vector3.Zero, new Vector3(0f, -length, 0f), radius);

    /// <summary>A round strut between two points (a wing brace, a gear leg, an axle).</summary>
    public static MeshData Strut(Vector3 from, Vector3 to, float radius, Color? color = null)
    {
        var m = new MeshData { Name = "strut" };
        MeshOps.Rod(m, from, to, radius, radius, 6, color ?? Palette.Strut);
        return m;
    }

    /// <summary>A flat streamlined pylon hanging from the origin: <paramref name="length"/> along z, <paramref name="height"/> down.</summary>
    public static MeshData Pylon(float length, float height, float thickness = 0.15f, Color? color = null)
    {
        var m = new MeshData { Name = "pylon" };
        float hl = length * 0.5f, ht = thickness * 0.5f;
        Span<Vector3> c =
        [
            new(-ht, 0f, -hl), new(ht, 0f, -hl), new(ht, 0f, hl), new(-ht, 0f, hl),
            new(-ht, -height, -hl * 0.8f), new(ht, -height, -hl * 0.8f), new(ht, -height, hl * 0.6f), new(-ht, -height, hl * 0.6f),
        ];
        MeshOps.Hexa(m, c, color ?? Palette.MetalGrey);
        return m;
    }
}
