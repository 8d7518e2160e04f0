using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using static Quillby.Game.Content.Models.LiveryPainter;

namespace Quillby.Game.Content.Models;

/// <summary>The main colours of one livery, for parts tinted to match it (nacelles, spinners, wheel spats).</summary>
public readonly record struct LiveryColors(Color Base, Color Accent, Color Stripe, Color Tail);

/// <summary>
/// The ten liveries, painted in code: for model number n (1..10) a body texture for the fuselage and
/// wings, "Plane Textures/t&lt;n&gt;/twin_paint&lt;n&gt;", and a fin texture, "Plane Textures/t&lt;n&gt;/deriva&lt;n&gt;",
/// laid out as <see cref="LiveryLayout"/> describes.
/// </summary>
public static class Liveries
{
    public const int Count = 10;

    public static string BodyPath(int modelNumber) => $"Plane Textures/t{modelNumber}/twin_paint{modelNumber}";

    public static string TailPath(int modelNumber) => $"Plane Textures/t{modelNumber}/deriva{modelNumber}";

    /// <summary>Registers all twenty textures as shared assets; each is painted the first time it is loaded.</summary>
    public static void Register(Resources resources)
    {
        for (int n = 1; n <= Count; n++)
        {
            int model = n;
            resources.RegisterAsset(BodyPath(model), () => PaintBody(model));
            resources.RegisterAsset(TailPath(model), () => PaintTail(model));
        }
    }

    public static LiveryColors Colors(int modelNumber) => Def(modelNumber).Colors;

    public static Texture PaintBody(int modelNumber)
    {
        var d = Def(modelNumber);
        var tex = new Texture(BodyPath(modelNumber), LiveryLayout.BodyWidth, LiveryLayout.BodyHeight);
        PaintSides(tex, d.Body);
        PaintWings(tex, d.Wing);
        foreach (var text in d.SideTexts)
        {
            int cellW = CellWidth(text.CellRows, d.FuselageLength, d.HalfGirth);
            SideText(tex, text.Text, text.T, text.Down, cellW, text.CellRows, text.Color);
        }
        tex.MarkChanged();
        return tex;
    }

    public static Texture PaintTail(int modelNumber)
    {
        var d = Def(modelNumber);
        var tex = new Texture(TailPath(modelNumber), LiveryLayout.TailWidth, LiveryLayout.TailHeight);
        PaintFin(tex, d.Fin);
        if (d.FinText is { } ft)
        {
            // Square letter cells on the fin: columns span the chord, rows the height.
            float colM = d.FinChord / LiveryLayout.FinFaceColumns, rowM = d.FinHeight / LiveryLayout.TailHeight;
            int cellW = Math.Max(1, (int)MathF.Round(ft.CellRows * rowM / colM));
            FinText(tex, ft.Text, ft.T, ft.Down, cellW, ft.CellRows, ft.Color);
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Columns per letter cell so the letters come out square on a fuselage of that length and half girth.</summary>
    private static int CellWidth(int cellRows, float length, float halfGirth)
    {
        float rowM = halfGirth / LiveryLayout.SideRows, colM = length / LiveryLayout.BodyWidth;
        return Math.Max(1, (int)MathF.Round(cellRows * rowM / colM));
    }

    private static LiveryDef Def(int modelNumber) => Defs[Math.Clamp(modelNumber, 1, Count) - 1];

    /// <summary>Letters: start along the length (or centre chord on a fin), centre height, cell size in rows.</summary>
    private readonly record struct Lettering(string Text, float T, float Down, int CellRows, Color Color);

    private sealed record LiveryDef(
        LiveryColors Colors,
        float FuselageLength, float HalfGirth, float FinHeight, float FinChord,
        Func<SidePoint, Color> Body,
        Func<float, float, bool, Color> Wing,
        Func<float, float, Color> Fin,
        Lettering[] SideTexts,
        Lettering? FinText = null);

    private static readonly Color White = new(246, 246, 244);
    private static readonly Color Black = new(24, 24, 26);
    private static readonly Color Silver = new(196, 200, 206);
    private static readonly Color LightGrey = new(178, 182, 188);

    private static readonly LiveryDef[] Defs =
    [
        BlackHawk(), RescueHelicopter(), Canberra(), Airliner737(), Baron(),
        Buccaneer(), Bac111(), Katana(), Cessna(), Fokker100(),
    ];

    // Roundel used on the two jets in service colours: centre red, white, blue rim.
    private static Color? Roundel(float dx, float dy, float r, Color rim)
    {
        if (!InCircle(dx, dy, r)) return null;
        if (InCircle(dx, dy, r * 0.35f)) return new Color(200, 30, 40);
        if (InCircle(dx, dy, r * 0.66f)) return White;
        return rim;
    }

    private static LiveryDef BlackHawk()
    {
        var olive = new Color(58, 72, 44);
        var dark = new Color(30, 34, 28);
        var yellow = new Color(236, 196, 40);
        return new LiveryDef(new LiveryColors(olive, dark, yellow, olive), 15.5f, 3.7f, 2.2f, 1.5f,
            p =>
            {
                if (p.T < 0.14f && p.H > 0.35f) return dark;            // anti-glare over the nose
                if (p.Down > 0.86f) return dark;                          // belly
                if (p.T > 0.9f && p.T < 0.93f) return yellow;             // tail boom warning band
                if (p.T > 0.82f) return dark;
                return olive;
            },
            (s, c, top) => s > 0.93f ? yellow : olive,
            (c, h) =>
            {
                if (h > 0.86f) return dark;
                if (InStar((c - 0.5f) * 1.5f, (h - 0.5f) * 2.2f, 0.55f))
                    return InStar((c - 0.5f) * 1.5f, (h - 0.5f) * 2.2f, 0.4f) ? new Color(46, 56, 36) : dark;
                return olive;
            },
            [new Lettering("QB 26417", 0.36f, 0.55f, 2, dark), new Lettering("ARMY", 0.62f, 0.4f, 2, Black)]);
    }

    private static LiveryDef RescueHelicopter()
    {
        var orange = new Color(240, 92, 24);
        var navy = new Color(26, 42, 96);
        return new LiveryDef(new LiveryColors(White, orange, navy, orange), 17.5f, 3.7f, 2.5f, 1.6f,
            p =>
            {
                if (p.T < 0.08f) return orange;
                if (p.H < -0.05f && p.H > -0.16f) return navy;            // waterline stripe over the hull
                if (p.H <= -0.16f) return orange;
                if (p.T > 0.74f && p.T < 0.8f) return orange;             // band round the tail
                return White;
            },
            (s, c, top) => orange,
            (c, h) =>
            {
                if (h > 0.3f && h < 0.42f) return White;
                if (InDiamond(c - 0.45f, h - 0.66f, 0.16f, 0.12f)) return White;
                if (h < 0.14f) return navy;
                return orange;
            },
            [new Lettering("RESCUE", 0.24f, 0.34f, 3, orange), new Lettering("QB-SRN", 0.56f, 0.45f, 2, navy)]);
    }

    private static LiveryDef Canberra()
    {
        var dayglo = new Color(240, 64, 36);
        var blue = new Color(34, 56, 130);
        return new LiveryDef(new LiveryColors(Silver, dayglo, blue, Silver), 20f, 3.2f, 3.4f, 3.0f,
            p =>
            {
                if (p.T < 0.1f) return dayglo;
                if (p.T > 0.66f && p.T < 0.72f) return dayglo;            // training band
                float dx = (p.T - 0.5f) * 20f, dy = (p.Down - 0.45f) * 3.2f;
                if (Roundel(dx, dy, 0.55f, blue) is { } r) return r;
                if (p.Down > 0.9f) return LightGrey;
                return Silver;
            },
            (s, c, top) => s > 0.84f ? dayglo : top ? Silver : LightGrey,
            (c, h) =>
            {
                if (h > 0.72f) return dayglo;
                // Fin flash: red, white and blue stripes low on the fin.
                if (h < 0.5f && h > 0.12f && c > 0.12f && c < 0.45f)
                    return c < 0.23f ? new Color(200, 30, 40) : c < 0.34f ? White : blue;
                return Silver;
            },
            [new Lettering("QT517", 0.74f, 0.46f, 2, Black)]);
    }

    private static LiveryDef Airliner737()
    {
        var navy = new Color(22, 44, 120);
        var orange = new Color(250, 160, 20);
        var sky = new Color(90, 170, 230);
        return new LiveryDef(new LiveryColors(White, navy, orange, navy), 33.6f, 6.1f, 7.2f, 5.4f,
            p =>
            {
                if (p.T < 0.012f) return Black;                          // radome tip
                if (p.H < -0.3f) return navy;
                if (p.H < -0.2f) return orange;
                if (p.H > -0.12f && p.H < -0.06f) return sky;
                return White;
            },
            (s, c, top) => top ? LightGrey : Silver,
            (c, h) =>
            {
                float dx = (c - 0.55f) * 5.4f, dy = (h - 0.58f) * 7.2f;
                if (InCircle(dx, dy, 1.05f)) return orange;
                if (InCircle(dx, dy, 1.45f) && ((int)((MathF.Atan2(dx, dy) + MathF.PI) / (MathF.PI / 8f)) & 1) == 0) return orange;
                if (h < 0.1f) return orange;
                return navy;
            },
            [new Lettering("QB-QLA", 0.74f, 0.36f, 2, navy)]);
    }

    private static LiveryDef Baron()
    {
        var red = new Color(186, 22, 34);
        var gold = new Color(214, 168, 60);
        return new LiveryDef(new LiveryColors(White, red, gold, red), 9.1f, 2.2f, 1.8f, 1.5f,
            p =>
            {
                if (OnSlant(p.T, p.H, 0.05f, -0.05f, 1f, 0.45f, 0.16f)) return red;
                if (OnSlant(p.T, p.H, 0.12f, -0.25f, 1f, 0.2f, 0.07f)) return gold;
                if (p.T < 0.05f) return red;
                if (p.Down > 0.86f) return LightGrey;
                return White;
            },
            (s, c, top) => s > 0.9f ? red : White,
            (c, h) =>
            {
                if (h > 0.84f) return red;
                if (OnSlant(c, h, 0f, 0.15f, 1f, 0.55f, 0.16f)) return red;
                if (OnSlant(c, h, 0f, 0.0f, 1f, 0.4f, 0.07f)) return gold;
                return White;
            },
            [new Lettering("QB-514B", 0.6f, 0.5f, 3, red)]);
    }

    private static LiveryDef Buccaneer()
    {
        var seaGrey = new Color(70, 82, 100);
        var navy = new Color(30, 46, 110);
        var yellow = new Color(240, 200, 40);
        return new LiveryDef(new LiveryColors(seaGrey, White, yellow, seaGrey), 19.3f, 3.0f, 3.2f, 3.2f,
            p =>
            {
                if (p.H < -0.3f) return White;
                float dx = (p.T - 0.52f) * 19.3f, dy = (p.Down - 0.5f) * 3.0f;
                if (InCircle(dx, dy, 0.62f)) return Roundel(dx, dy, 0.55f, navy) ?? White;
                if (p.T < 0.05f && p.H > -0.3f) return new Color(52, 60, 72);
                return seaGrey;
            },
            (s, c, top) => top ? (s > 0.92f ? yellow : seaGrey) : White,
            (c, h) =>
            {
                if (h > 0.8f) return Black;
                float dx = (c - 0.5f) * 3.2f, dy = (h - 0.45f) * 3.2f;
                if (InDiamond(dx, dy, 0.7f, 0.8f)) return InDiamond(dx, dy, 0.55f, 0.65f) ? yellow : White;
                return seaGrey;
            },
            [new Lettering("XQ880", 0.68f, 0.5f, 2, White)]);
    }

    private static LiveryDef Bac111()
    {
        var red = new Color(196, 26, 38);
        return new LiveryDef(new LiveryColors(White, red, Black, red), 28.5f, 5.2f, 5f, 5f,
            p =>
            {
                if (p.T < 0.015f) return Black;
                if (p.H < -0.32f) return LightGrey;
                if (OnSlant(p.T, p.H, 0f, -0.14f, 0.85f, -0.14f, 0.2f) || OnSlant(p.T, p.H, 0.85f, -0.14f, 1f, 0.35f, 0.2f)) return red;
                if (OnSlant(p.T, p.H, 0f, -0.27f, 0.85f, -0.27f, 0.04f) || OnSlant(p.T, p.H, 0.85f, -0.27f, 1f, 0.2f, 0.04f)) return Black;
                return White;
            },
            (s, c, top) => top ? LightGrey : Silver,
            (c, h) =>
            {
                if (h > 0.9f) return White;
                if (InChevron((c - 0.5f) * 5f, (h - 0.35f) * 5f, 1.6f, 0.45f)) return White;
                if (InChevron((c - 0.5f) * 5f, (h - 0.6f) * 5f, 1.6f, 0.45f)) return White;
                return red;
            },
            [new Lettering("QB-AVM", 0.78f, 0.32f, 2, Black)]);
    }

    private static LiveryDef Katana()
    {
        var blue = new Color(30, 140, 222);
        var orange = new Color(250, 122, 20);
        return new LiveryDef(new LiveryColors(White, blue, orange, blue), 7.2f, 1.8f, 1.35f, 1f,
            p =>
            {
                if (p.T < 0.06f) return orange;
                if (OnSlant(p.T, p.H, 0.06f, -0.55f, 1f, 0.25f, 0.2f)) return blue;
                if (OnSlant(p.T, p.H, 0.15f, -0.3f, 1f, 0.48f, 0.06f)) return orange;
                return White;
            },
            (s, c, top) => s > 0.88f ? blue : White,
            (c, h) =>
            {
                if (OnSlant(c, h, 0f, 0.2f, 1f, 0.75f, 0.3f)) return blue;
                if (OnSlant(c, h, 0f, 0.45f, 1f, 1.0f, 0.08f)) return orange;
                return White;
            },
            [new Lettering("QB-DKA", 0.55f, 0.58f, 3, blue)]);
    }

    private static LiveryDef Cessna()
    {
        var red = new Color(214, 30, 30);
        var yellow = new Color(250, 200, 30);
        return new LiveryDef(new LiveryColors(White, red, yellow, red), 7.3f, 2.0f, 1.45f, 1.2f,
            p =>
            {
                if (p.T < 0.09f && p.H > -0.2f) return red;
                if (p.H < -0.18f && p.H > -0.45f) return red;
                if (p.H <= -0.45f && p.H > -0.52f) return yellow;
                if (p.H >= -0.18f && p.H < -0.12f) return yellow;
                return White;
            },
            (s, c, top) => s > 0.9f ? red : White,
            (c, h) =>
            {
                if (h > 0.62f)
                {
                    int cx = (int)(c * 6f), cy = (int)(h * 12f);
                    return ((cx + cy) & 1) == 0 ? red : White;
                }
                if (h > 0.5f) return yellow;
                return White;
            },
            [new Lettering("QB-AER", 0.58f, 0.4f, 3, Black)]);
    }

    private static LiveryDef Fokker100()
    {
        var navy = new Color(24, 54, 136);
        var sky = new Color(40, 130, 210);
        return new LiveryDef(new LiveryColors(White, navy, sky, navy), 35.5f, 5.3f, 5.4f, 5f,
            p =>
            {
                if (p.T < 0.012f) return Black;
                if (p.H < -0.36f) return LightGrey;
                if (p.H < -0.3f && p.H > -0.36f) return navy;
                if (p.H < -0.24f && p.H > -0.29f) return sky;
                if (p.T > 0.8f && OnSlant(p.T, p.H, 0.8f, -0.1f, 1f, 0.6f, 0.12f)) return sky;
                return White;
            },
            (s, c, top) => top ? LightGrey : Silver,
            (c, h) =>
            {
                if (h < 0.12f) return sky;
                float dx = (c - 0.52f) * 5f, dy = (h - 0.55f) * 5.4f;
                if (InCircle(dx, dy, 1.1f) && !InCircle(dx, dy, 0.8f)) return White;
                return navy;
            },
            [new Lettering("QB-FKB", 0.8f, 0.33f, 2, navy)],
            new Lettering("QB", 0.52f, 0.55f, 3, White));
    }
}
