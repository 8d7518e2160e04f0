using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using static Quillby.Game.Content.Models.LiveryPainter;

namespace Quillby.Game.Content.Models;

/// <summary>The main colours of one livery: the catalogue entry's primary, secondary, stripe and tail colours.</summary>
public readonly record struct LiveryColors(Color Base, Color Accent, Color Stripe, Color Tail)
{
    public static LiveryColors Of(AircraftDesign s) => new(s.Primary, s.Secondary, s.Stripe, s.TailColor);
}

/// <summary>
/// The ten liveries, painted in code from each catalogue entry's colours: for model number n (1..10)
/// a body texture for the fuselage, wings and tailplanes, "Plane Textures/t&lt;n&gt;/twin_paint&lt;n&gt;",
/// and a fin texture, "Plane Textures/t&lt;n&gt;/deriva&lt;n&gt;", laid out as <see cref="LiveryLayout"/> describes.
/// </summary>
public static class Liveries
{
    public const int Count = AircraftCatalogue.Count;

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

    private static AircraftDesign Design(int modelNumber) => AircraftCatalogue.Get(Math.Clamp(modelNumber, 1, Count) - 1);

    public static Texture PaintBody(int modelNumber)
    {
        var s = Design(modelNumber);
        var d = Def(s);
        var tex = new Texture(BodyPath(modelNumber), LiveryLayout.BodyWidth, LiveryLayout.BodyHeight);
        PaintSides(tex, d.Body);
        PaintWings(tex, d.Wing);
        var c = d.Colors;
        ReadOnlySpan<Color> swatches = [Color.White, c.Base, c.Accent, c.Stripe, c.Tail, Palette.DarkMetal, Palette.MetalLight, Color.White];
        PaintSwatches(tex, swatches);
        float halfGirth = MathF.PI * (s.FuselageWidth + s.FuselageHeight) / 4f;
        foreach (var text in d.SideTexts)
        {
            int cellW = CellWidth(text.CellRows, s.FuselageLength, halfGirth);
            SideText(tex, text.Text, text.T, text.Down, cellW, text.CellRows, text.Color);
        }
        tex.MarkChanged();
        return tex;
    }

    public static Texture PaintTail(int modelNumber)
    {
        var s = Design(modelNumber);
        var d = Def(s);
        var tex = new Texture(TailPath(modelNumber), LiveryLayout.TailWidth, LiveryLayout.TailHeight);
        PaintFin(tex, d.Fin);
        if (d.FinText is { } ft)
        {
            // Square letter cells on the fin: columns span the chord, rows the height.
            float colM = s.FinChord / LiveryLayout.FinFaceColumns, rowM = s.FinHeight / LiveryLayout.TailHeight;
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

    /// <summary>Letters: start along the length (or centre chord on a fin), centre height, cell size in rows.</summary>
    private readonly record struct Lettering(string Text, float T, float Down, int CellRows, Color Color);

    private sealed record LiveryDef(
        LiveryColors Colors,
        Func<SidePoint, Color> Body,
        Func<float, float, bool, Color> Wing,
        Func<float, float, Color> Fin,
        Lettering[] SideTexts,
        Lettering? FinText = null);

    private static readonly Color White = new(246, 246, 244);
    private static readonly Color Black = new(24, 24, 26);
    private static readonly Color Silver = new(196, 200, 206);
    private static readonly Color LightGrey = new(178, 182, 188);
    private static readonly Color RoundelBlue = new(34, 56, 130);

    private static LiveryDef Def(AircraftDesign s)
    {
        var c = LiveryColors.Of(s);
        return s.Index switch
        {
            0 => BlackHawk(c),
            1 => RescueHelicopter(c),
            2 => Canberra(c),
            3 => Airliner737(c),
            4 => Baron(c),
            5 => Buccaneer(c),
            6 => Bac111(c),
            7 => Katana(c),
            8 => Cessna(c),
            _ => Fokker100(c),
        };
    }

    private static Color Shade(Color c, float k) => new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    // Roundel used on the two jets in service colours: centre red, white, blue rim.
    private static Color? Roundel(float dx, float dy, float r, Color rim)
    {
        if (!InCircle(dx, dy, r)) return null;
        if (InCircle(dx, dy, r * 0.35f)) return new Color(200, 30, 40);
        if (InCircle(dx, dy, r * 0.66f)) return White;
        return rim;
    }

    private static LiveryDef BlackHawk(LiveryColors k)
    {
        var olive = k.Base;
        var dark = k.Accent;
        var yellow = k.Stripe;
        var tail = k.Tail;
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.14f && p.H > 0.35f) return dark;            // anti-glare over the nose
                if (p.Down > 0.86f) return dark;                          // belly
                if (p.T > 0.9f && p.T < 0.93f) return yellow;             // tail boom warning band
                if (p.T > 0.82f) return Shade(tail, 0.85f);
                return olive;
            },
            (sp, c, top) => sp > 0.93f ? yellow : top ? olive : dark,
            (c, h) =>
            {
                if (h > 0.86f) return dark;
                if (InStar((c - 0.5f) * 1.5f, (h - 0.5f) * 2.2f, 0.55f))
                    return InStar((c - 0.5f) * 1.5f, (h - 0.5f) * 2.2f, 0.4f) ? Shade(tail, 1.25f) : dark;
                return tail;
            },
            [new Lettering("QB 26417", 0.36f, 0.55f, 2, dark), new Lettering("ARMY", 0.62f, 0.4f, 2, Black)]);
    }

    private static LiveryDef RescueHelicopter(LiveryColors k)
    {
        var white = k.Base;
        var red = k.Stripe;
        var navy = k.Accent;
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.08f) return red;
                if (p.H < -0.05f && p.H > -0.16f) return navy;            // waterline stripe over the hull
                if (p.H <= -0.16f) return red;
                if (p.T > 0.74f && p.T < 0.8f) return red;                // band round the tail
                return white;
            },
            (sp, c, top) => sp > 0.85f ? red : white,
            (c, h) =>
            {
                if (h > 0.3f && h < 0.42f) return white;
                if (InDiamond(c - 0.45f, h - 0.66f, 0.16f, 0.12f)) return white;
                if (h < 0.14f) return red;
                return k.Tail;
            },
            [new Lettering("RESCUE", 0.36f, 0.34f, 3, red), new Lettering("QB-SRN", 0.6f, 0.4f, 2, navy)]);
    }

    private static LiveryDef Canberra(LiveryColors k)
    {
        var silver = k.Base;
        var dayglo = k.Stripe;
        var grey = Shade(silver, 0.88f);
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.1f) return dayglo;
                if (p.T > 0.66f && p.T < 0.72f) return dayglo;            // training band
                float dx = (p.T - 0.5f) * 20f, dy = (p.Down - 0.45f) * 3.2f;
                if (Roundel(dx, dy, 0.55f, RoundelBlue) is { } r) return r;
                if (p.Down > 0.9f) return grey;
                if (p.H > -0.1f && p.H < 0f) return k.Accent;               // cheat line
                return silver;
            },
            (sp, c, top) => sp > 0.84f ? dayglo : top ? silver : grey,
            (c, h) =>
            {
                if (h > 0.72f) return k.Tail;
                // Fin flash: red, white and blue stripes low on the fin.
                if (h < 0.5f && h > 0.12f && c > 0.12f && c < 0.45f)
                    return c < 0.23f ? new Color(200, 30, 40) : c < 0.34f ? White : RoundelBlue;
                return silver;
            },
            [new Lettering("QT517", 0.74f, 0.46f, 2, Black)]);
    }

    private static LiveryDef Airliner737(LiveryColors k)
    {
        var navy = k.Accent;
        var orange = k.Stripe;
        var sky = Color.Lerp(navy, White, 0.45f);
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.012f) return Black;                          // radome tip
                if (p.H < -0.3f) return navy;
                if (p.H < -0.2f) return orange;
                if (p.H > -0.12f && p.H < -0.06f) return sky;
                return k.Base;
            },
            (sp, c, top) => top ? LightGrey : Silver,
            (c, h) =>
            {
                float dx = (c - 0.55f) * 5.4f, dy = (h - 0.58f) * 7.2f;
                if (InCircle(dx, dy, 1.05f)) return orange;
                if (InCircle(dx, dy, 1.45f) && ((int)((MathF.Atan2(dx, dy) + MathF.PI) / (MathF.PI / 8f)) & 1) == 0) return orange;
                if (h < 0.1f) return orange;
                return k.Tail;
            },
            [new Lettering("QB-QLA", 0.74f, 0.36f, 2, navy)]);
    }

    private static LiveryDef Baron(LiveryColors k)
    {
        var red = k.Accent;
        var gold = k.Stripe;
        return new LiveryDef(k,
            p =>
            {
                if (OnSlant(p.T, p.H, 0.05f, -0.05f, 1f, 0.45f, 0.16f)) return red;
                if (OnSlant(p.T, p.H, 0.12f, -0.25f, 1f, 0.2f, 0.07f)) return gold;
                if (p.T < 0.05f) return red;
                if (p.Down > 0.86f) return LightGrey;
                return k.Base;
            },
            (sp, c, top) => sp > 0.9f ? red : k.Base,
            (c, h) =>
            {
                if (h > 0.84f) return k.Tail;
                if (OnSlant(c, h, 0f, 0.15f, 1f, 0.55f, 0.16f)) return k.Tail;
                if (OnSlant(c, h, 0f, 0.0f, 1f, 0.4f, 0.07f)) return gold;
                return k.Base;
            },
            [new Lettering("QB-514B", 0.6f, 0.5f, 3, red)]);
    }

    private static LiveryDef Buccaneer(LiveryColors k)
    {
        var seaGrey = k.Base;
        var belly = k.Accent;
        var yellow = new Color(240, 200, 40);
        return new LiveryDef(k,
            p =>
            {
                if (p.H < -0.3f) return belly;
                float dx = (p.T - 0.52f) * 19.3f, dy = (p.Down - 0.5f) * 3.0f;
                if (InCircle(dx, dy, 0.62f)) return Roundel(dx, dy, 0.55f, RoundelBlue) ?? k.Stripe;
                if (p.T < 0.05f && p.H > -0.3f) return Shade(seaGrey, 0.8f);
                return seaGrey;
            },
            (sp, c, top) => top ? (sp > 0.92f ? yellow : seaGrey) : belly,
            (c, h) =>
            {
                if (h > 0.8f) return Black;
                float dx = (c - 0.5f) * 3.2f, dy = (h - 0.45f) * 3.2f;
                if (InDiamond(dx, dy, 0.7f, 0.8f)) return InDiamond(dx, dy, 0.55f, 0.65f) ? yellow : k.Stripe;
                return k.Tail;
            },
            [new Lettering("XQ880", 0.68f, 0.5f, 2, k.Stripe)]);
    }

    private static LiveryDef Bac111(LiveryColors k)
    {
        var red = k.Accent;
        var line = k.Stripe;
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.015f) return Black;
                if (p.H < -0.32f) return LightGrey;
                if (OnSlant(p.T, p.H, 0f, -0.14f, 0.85f, -0.14f, 0.2f) || OnSlant(p.T, p.H, 0.85f, -0.14f, 1f, 0.35f, 0.2f)) return red;
                if (OnSlant(p.T, p.H, 0f, -0.27f, 0.85f, -0.27f, 0.04f) || OnSlant(p.T, p.H, 0.85f, -0.27f, 1f, 0.2f, 0.04f)) return line;
                return k.Base;
            },
            (sp, c, top) => top ? LightGrey : Silver,
            (c, h) =>
            {
                if (h > 0.9f) return k.Base;
                if (InChevron((c - 0.5f) * 5f, (h - 0.35f) * 5f, 1.6f, 0.45f)) return k.Base;
                if (InChevron((c - 0.5f) * 5f, (h - 0.6f) * 5f, 1.6f, 0.45f)) return k.Base;
                return k.Tail;
            },
            [new Lettering("QB-AVM", 0.78f, 0.32f, 2, line)]);
    }

    private static LiveryDef Katana(LiveryColors k)
    {
        var blue = k.Accent;
        var orange = k.Stripe;
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.06f) return orange;
                if (OnSlant(p.T, p.H, 0.06f, -0.55f, 1f, 0.25f, 0.2f)) return blue;
                if (OnSlant(p.T, p.H, 0.15f, -0.3f, 1f, 0.48f, 0.06f)) return orange;
                return k.Base;
            },
            (sp, c, top) => sp > 0.88f ? blue : k.Base,
            (c, h) =>
            {
                if (OnSlant(c, h, 0f, 0.2f, 1f, 0.75f, 0.3f)) return k.Tail;
                if (OnSlant(c, h, 0f, 0.45f, 1f, 1.0f, 0.08f)) return orange;
                return k.Base;
            },
            [new Lettering("QB-DKA", 0.55f, 0.58f, 3, blue)]);
    }

    private static LiveryDef Cessna(LiveryColors k)
    {
        var red = k.Accent;
        var yellow = k.Stripe;
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.09f && p.H > -0.2f) return red;
                if (p.H < -0.18f && p.H > -0.45f) return red;
                if (p.H <= -0.45f && p.H > -0.52f) return yellow;
                if (p.H >= -0.18f && p.H < -0.12f) return yellow;
                return k.Base;
            },
            (sp, c, top) => sp > 0.9f ? red : k.Base,
            (c, h) =>
            {
                if (h > 0.62f)
                {
                    int cx = (int)(c * 6f), cy = (int)(h * 12f);
                    return ((cx + cy) & 1) == 0 ? k.Tail : k.Base;
                }
                if (h > 0.5f) return yellow;
                return k.Base;
            },
            [new Lettering("QB-AER", 0.58f, 0.4f, 3, Black)]);
    }

    private static LiveryDef Fokker100(LiveryColors k)
    {
        var sky = k.Accent;
        var navy = k.Stripe;
        return new LiveryDef(k,
            p =>
            {
                if (p.T < 0.012f) return Black;
                if (p.H < -0.36f) return LightGrey;
                if (p.H < -0.3f && p.H > -0.36f) return navy;
                if (p.H < -0.24f && p.H > -0.29f) return sky;
                if (p.T > 0.8f && OnSlant(p.T, p.H, 0.8f, -0.1f, 1f, 0.6f, 0.12f)) return sky;
                return k.Base;
            },
            (sp, c, top) => top ? LightGrey : Silver,
            (c, h) =>
            {
                if (h < 0.12f) return sky;
                float dx = (c - 0.52f) * 5f, dy = (h - 0.55f) * 5.4f;
                if (InCircle(dx, dy, 1.1f) && !InCircle(dx, dy, 0.8f)) return White;
                return k.Tail;
            },
            [new Lettering("QB-FKB", 0.8f, 0.33f, 2, navy)],
            new Lettering("QB", 0.52f, 0.55f, 3, White));
    }
}
