using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Models;

/// <summary>
/// Cockpit props. The pilot looks along +z, so faces meant to be seen point to −z: an instrument's
/// face lies in the xy-plane at z = 0 and the panel stands behind it (z &gt; 0).
/// </summary>
public static partial class MeshKit
{
    // Dial names and units: amber, so they read apart from the white scale.
    private static readonly Color DialLabel = new(245, 190, 80);

    /// <summary>
    /// An instrument panel: face at z = 0 centred on the origin, <paramref name="width"/> ×
    /// <paramref name="height"/>, 8 cm deep behind it, with a glare shield over the top.
    /// </summary>
    public static MeshData InstrumentPanel(float width, float height)
    {
        var m = new MeshData { Name = "instrument panel" };
        float hw = width * 0.5f, hh = height * 0.5f;
        MeshOps.Box(m, new Vector3(-hw, -hh, 0f), new Vector3(hw, hh, 0.08f), Palette.CockpitGrey);
        float shield = MathF.Min(0.12f, height * 0.3f);
        MeshOps.Box(m, new Vector3(-hw - 0.01f, hh, -shield), new Vector3(hw + 0.01f, hh + 0.03f, 0.1f), Palette.CockpitDark);
        return m;
    }

    /// <summary>
    /// An instrument panel in its own colours: face at z = 0 centred on the origin, 8 cm deep, with
    /// a thin glare shield over the top reaching <paramref name="shieldDepth"/> toward the pilot.
    /// </summary>
    public static MeshData InstrumentPanel(float width, float height, Color face, Color shield, float shieldDepth)
    {
        var m = new MeshData { Name = "instrument panel" };
        float hw = width * 0.5f, hh = height * 0.5f;
        MeshOps.Box(m, new Vector3(-hw, -hh, 0f), new Vector3(hw, hh, 0.08f), face);
        MeshOps.Box(m, new Vector3(-hw - 0.01f, hh, -shieldDepth), new Vector3(hw + 0.01f, hh + 0.012f, 0.1f), shield);
        return m;
    }

    /// <summary>
    /// The frame round the windscreen, in the frame of the eye (looking along +z): a pillar rising
    /// from each end of the coaming (<paramref name="coamingHalfWidth"/> either side, at height
    /// <paramref name="coaming"/>, <paramref name="ahead"/> in front) and leaning back to the header
    /// bar above the eye; the header runs on past the pillars as the roof's edge. With
    /// <paramref name="walls"/>, the cabin's sides close the view below the side windows' sills.
    /// </summary>
    public static MeshData WindscreenFrame(float coamingHalfWidth, float coaming, float ahead,
        float headerHalfWidth, float header, float headerAhead, float pillarWidth, float floor, bool walls,
        Color frame, Color wall)
    {
        var m = new MeshData { Name = "windscreen frame" };
        float t = pillarWidth * 0.7f;
        for (int side = -1; side <= 1; side += 2)
        {
            float xb = side * (coamingHalfWidth + pillarWidth * 0.5f), xt = side * (headerHalfWidth + pillarWidth * 0.5f);
            float hw = pillarWidth * 0.5f;
            Span<Vector3> c =
            [
                new(xb - hw, coaming - 0.01f, ahead), new(xb + hw, coaming - 0.01f, ahead), new(xb + hw, coaming - 0.01f, ahead + t), new(xb - hw, coaming - 0.01f, ahead + t),
                new(xt - hw, header + 0.01f, headerAhead), new(xt + hw, header + 0.01f, headerAhead), new(xt + hw, header + 0.01f, headerAhead + t), new(xt - hw, header + 0.01f, headerAhead + t),
            ];
            MeshOps.Hexa(m, c, frame);
            if (!walls) continue;
            // The sill runs back from the pillar's foot; the wall under it reaches the floor.
            float x0 = side < 0 ? xb - hw - 0.02f : xb + hw, x1 = x0 + 0.02f;
            MeshOps.Box(m, new Vector3(x0, coaming - 0.03f, 0.05f), new Vector3(x1, coaming, ahead + t), frame);
            MeshOps.Box(m, new Vector3(x0, floor, 0.05f), new Vector3(x1, coaming - 0.03f, ahead + t), wall);
            // Closing the gap between the panel's edge and the wall, under the pillar.
            float edge = side * coamingHalfWidth;
            MeshOps.Box(m, new Vector3(MathF.Min(edge, side < 0 ? x1 : x0), floor, ahead), new Vector3(MathF.Max(edge, side < 0 ? x1 : x0), coaming, ahead + t), wall);
        }
        // The header: deep enough to reach past the top of the view, running on as the roof's edge.
        float reach = headerHalfWidth + pillarWidth + 0.4f;
        float deep = headerAhead * 0.2f;
        MeshOps.Box(m, new Vector3(-reach, header, headerAhead), new Vector3(reach, header + deep, headerAhead + t), frame);
        return m;
    }

    /// <summary>
    /// A dial with a printed scale, facing −z at the origin: bezel ring, black face, a long tick and a
    /// numeral at each mark (degrees clockwise from the top as the pilot sees it), short ticks half
    /// way between marks (and across the bottom gap as well when <paramref name="wrap"/>), and the
    /// dial's name under the hub.
    /// </summary>
    public static MeshData Gauge(float radius, IReadOnlyList<(float Degrees, string Text)> marks, bool wrap, string label,
        Color? bezel = null)
    {
        var m = new MeshData { Name = "gauge" };
        float r = radius;
        var rim = bezel ?? Palette.Bezel;
        Span<Vector2> p = [new(0.004f, 0f), new(0.004f, r * 0.9f), new(0.008f, r), new(-0.006f, r * 1.08f), new(-0.012f, r * 1.08f), new(-0.012f, 0f)];
        Span<Color> c = [Palette.DialFace, rim, rim, rim, rim];
        MeshOps.Lathe(m, p, c, 24, Vector3.Zero, -Vector3.UnitZ);

        // The face lies 4 mm toward the pilot; print just in front of it.
        const float print = -0.0045f;
        int n = marks.Count;
        // Wide marks (many characters) get smaller figures, so that neighbours never touch.
        float gap = 360f;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 < n ? i + 1 : (wrap ? 0 : -1);
            if (j < 0 || j == i) continue;
            float d = MathF.Abs(Wrap180(marks[j].Degrees - marks[i].Degrees));
            if (d > 0.5f) gap = MathF.Min(gap, d);
        }
        float numeralRadius = r * 0.56f;
        float chord = 2f * numeralRadius * MathF.Sin(MathF.Min(gap, 120f) * 0.5f * MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            var (deg, text) = marks[i];
            Tick(m, r, deg, true, print);
            int j = i + 1 < n ? i + 1 : (wrap ? 0 : -1);
            if (j >= 0 && j != i)
                Tick(m, r, deg + Wrap180(marks[j].Degrees - deg) * 0.5f, false, print);
            if (text.Length == 0) continue;
            float h = MathF.Min(r * 0.2f, 0.85f * chord / TextWidth(text, 1f));
            float a = deg * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f) * numeralRadius;
            Text(m, text, at + new Vector3(0f, 0f, print), h, Palette.DialMark);
        }
        if (label.Length > 0)
            // Narrow enough to stay clear of the numerals either side of the bottom.
            Text(m, label, new Vector3(0f, -r * 0.3f, print), MathF.Min(r * 0.17f, r * 0.5f / TextWidth(label, 1f)), DialLabel);
        return m;
    }

    // A turn in (−180, 180].
    private static float Wrap180(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    private static void Tick(MeshData m, float r, float degrees, bool major, float z)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
        var side = new Vector3(dir.Y, -dir.X, 0f);
        float inner = major ? 0.72f : 0.8f, w = r * (major ? 0.035f : 0.022f);
        var lift = new Vector3(0f, 0f, z);
        MeshOps.QuadOut(m, dir * (r * inner) - side * w + lift, dir * (r * inner) + side * w + lift,
            dir * (r * 0.88f) + side * w + lift, dir * (r * 0.88f) - side * w + lift, Palette.DialMark, -Vector3.UnitZ);
    }

    /// <summary>Width of a line of block letters of the given height.</summary>
    public static float TextWidth(string text, float height)
    {
        if (text.Length == 0) return 0f;
        float px = height / BlockFont.Height;
        return (text.Length * (BlockFont.Width + 1) - 1) * px;
    }

    /// <summary>
    /// Block letters in the xy-plane, readable from −z and centred on <paramref name="centre"/>: each
    /// row of lit cells in a glyph is one quad.
    /// </summary>
    public static void Text(MeshData m, string text, Vector3 centre, float height, Color colour)
    {
        float px = height / BlockFont.Height;
        float x0 = centre.X - TextWidth(text, height) * 0.5f;
        float top = centre.Y + height * 0.5f;
        var outward = -Vector3.UnitZ;
        for (int k = 0; k < text.Length; k++)
        {
            float gx = x0 + k * (BlockFont.Width + 1) * px;
            for (int y = 0; y < BlockFont.Height; y++)
            {
                int x = 0;
                while (x < BlockFont.Width)
                {
                    if (!BlockFont.Pixel(text[k], x, y)) { x++; continue; }
                    int start = x;
                    while (x < BlockFont.Width && BlockFont.Pixel(text[k], x, y)) x++;
                    float ax = gx + start * px, bx = gx + x * px;
                    float ay = top - y * px, by = top - (y + 1) * px;
                    MeshOps.QuadOut(m, new Vector3(ax, by, centre.Z), new Vector3(bx, by, centre.Z),
                        new Vector3(bx, ay, centre.Z), new Vector3(ax, ay, centre.Z), colour, outward);
                }
            }
        }
    }

    /// <summary>
    /// A round dial facing −z at the origin: bezel ring, black face and white tick marks
    /// (<paramref name="ticks"/> round the dial, every third one long). Put its <see cref="Needle"/>
    /// a centimetre in front (z = −0.01).
    /// </summary>
    public static MeshData Gauge(float radius, int ticks = 12)
    {
        var m = new MeshData { Name = "gauge" };
        float r = radius;
        // Along −z (towards the pilot): bezel rim, then the face recessed a little.
        Span<Vector2> p = [new(0.004f, 0f), new(0.004f, r * 0.9f), new(0.008f, r), new(-0.006f, r * 1.08f), new(-0.012f, r * 1.08f), new(-0.012f, 0f)];
        Span<Color> c = [Palette.DialFace, Palette.Bezel, Palette.Bezel, Palette.Bezel, Palette.Bezel];
        MeshOps.Lathe(m, p, c, 20, Vector3.Zero, -Vector3.UnitZ);
        ticks = Math.Clamp(ticks, 0, 60);
        for (int i = 0; i < ticks; i++)
        {
            float a = MathF.Tau * i / ticks;
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            var side = new Vector3(dir.Y, -dir.X, 0f);
            float inner = i % 3 == 0 ? 0.68f : 0.78f, w = r * (i % 3 == 0 ? 0.05f : 0.03f);
            var a0 = dir * (r * inner) - side * w; var a1 = dir * (r * inner) + side * w;
            var b1 = dir * (r * 0.88f) + side * w; var b0 = dir * (r * 0.88f) - side * w;
            var lift = new Vector3(0f, 0f, -0.0045f);
            MeshOps.QuadOut(m, a0 + lift, a1 + lift, b1 + lift, b0 + lift, Palette.DialMark, -Vector3.UnitZ, true);
        }
        return m;
    }

    /// <summary>A needle pivoting at the origin and pointing along +y: turn it about z to move it. Two-sided, in the xy-plane.</summary>
    public static MeshData Needle(float length, Color? color = null)
    {
        var m = new MeshData { Name = "needle" };
        var c = color ?? Palette.NeedleWhite;
        float w = MathF.Max(0.002f, length * 0.06f);
        var outward = -Vector3.UnitZ;
        MeshOps.TriOut(m, new Vector3(-w, 0f, 0f), new Vector3(w, 0f, 0f), new Vector3(0f, length, 0f), c, default, default, default, outward, true);
        MeshOps.QuadOut(m, new Vector3(-w, 0f, 0f), new Vector3(w, 0f, 0f), new Vector3(w * 0.6f, -length * 0.22f, 0f), new Vector3(-w * 0.6f, -length * 0.22f, 0f), c, outward, true);
        // Pivot cap.
        int sides = 8;
        float pr = w * 1.6f;
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var z = new Vector3(0f, 0f, -0.001f);
            MeshOps.TriOut(m, z, new Vector3(MathF.Cos(a0) * pr, MathF.Sin(a0) * pr, -0.001f), new Vector3(MathF.Cos(a1) * pr, MathF.Sin(a1) * pr, -0.001f), Palette.KnobBlack, default, default, default, outward, true);
        }
        return m;
    }

    /// <summary>A control stick rising from its base at the origin along +y to a grip; tilt it about z for roll.</summary>
    public static MeshData ControlStick(float length)
    {
        var m = new MeshData { Name = "control stick" };
        MeshOps.Rod(m, Vector3.Zero, new Vector3(0f, length, 0f), 0.016f, 0.013f, 8, Palette.DarkMetal);
        MeshOps.Rod(m, new Vector3(0f, length * 0.78f, 0f), new Vector3(0f, length, -0.01f), 0.024f, 0.022f, 8, Palette.KnobBlack);
        MeshOps.Box(m, new Vector3(-0.008f, length - 0.012f, -0.036f), new Vector3(0.008f, length + 0.004f, -0.02f), Palette.NavRed);
        return m;
    }

    /// <summary>The leather boot round a stick's foot, on the floor at the origin.</summary>
    public static MeshData StickBoot()
    {
        var m = new MeshData { Name = "stick boot" };
        MeshOps.Rod(m, Vector3.Zero, new Vector3(0f, 0.07f, 0f), 0.07f, 0.025f, 10, Palette.KnobBlack);
        return m;
    }

    /// <summary>A throttle lever pivoting at the origin, rising along +y to a knob; turn it about x to move it.</summary>
    public static MeshData ThrottleLever(float length = 0.16f, Color? knob = null)
    {
        var m = new MeshData { Name = "throttle lever" };
        float r = MathF.Max(0.004f, length * 0.05f);
        MeshOps.Rod(m, Vector3.Zero, new Vector3(0f, length, 0f), r, r, 6, Palette.MetalGrey);
        float k = length * 0.16f;
        MeshOps.Box(m, new Vector3(-k * 1.3f, length, -k * 0.6f), new Vector3(k * 1.3f, length + k, k * 0.6f), knob ?? Palette.KnobBlack);
        return m;
    }

    /// <summary>A rudder pedal: a plate hinged at the origin, rising along +y, leaning forward a little.</summary>
    public static MeshData Pedal(float width = 0.1f, float height = 0.16f)
    {
        var m = new MeshData { Name = "pedal" };
        float hw = width * 0.5f, lean = height * 0.35f, t = 0.012f;
        Span<Vector3> c =
        [
            new(-hw, 0f, 0f), new(hw, 0f, 0f), new(hw, 0f, t), new(-hw, 0f, t),
            new(-hw, height, lean), new(hw, height, lean), new(hw, height, lean + t), new(-hw, height, lean + t),
        ];
        MeshOps.Hexa(m, c, Palette.DarkMetal);
        for (int i = 1; i <= 3; i++)
        {
            float f = i / 4f, y = height * f, z = lean * f - 0.004f;
            MeshOps.Box(m, new Vector3(-hw * 0.85f, y - 0.006f, z - 0.004f), new Vector3(hw * 0.85f, y + 0.006f, z + 0.002f), Palette.KnobBlack);
        }
        return m;
    }

    /// <summary>
    /// The attitude indicator's ball at the origin: sky blue above the xz-plane, brown below, a white
    /// horizon band and pitch bands every 10° up to 30°. Seen from the pilot it is a split disc;
    /// roll it about z and pitch it about x.
    /// </summary>
    public static MeshData AttitudeBall(float radius)
    {
        var m = new MeshData { Name = "attitude ball" };
        MeshOps.Sphere(m, Vector3.Zero, radius, 16, 18, BallBand);
        return m;
    }

    private static Color BallBand(float latitude)
    {
        // 18 rings of 10°: the two bands at the horizon are white lines on their sky or ground side.
        if (latitude is > 0f and < 10f) return Color.Lerp(Palette.AttitudeSky, Palette.AttitudeLine, 0.75f);
        if (latitude is < 0f and > -10f) return Color.Lerp(Palette.AttitudeGround, Palette.AttitudeLine, 0.35f);
        return latitude > 0f ? (latitude < 40f && ((int)(latitude / 10f) & 1) == 0 ? Color.Lerp(Palette.AttitudeSky, Palette.AttitudeLine, 0.25f) : Palette.AttitudeSky)
                             : (latitude > -40f && ((int)(-latitude / 10f) & 1) == 0 ? Color.Lerp(Palette.AttitudeGround, Palette.AttitudeLine, 0.2f) : Palette.AttitudeGround);
    }
}
