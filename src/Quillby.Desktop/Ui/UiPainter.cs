using System.Numerics;
using Raylib_cs;

namespace Quillby.Desktop.Ui;

internal static class UiScreenExtensions
{
    /// <summary>A point of the 800 × 480 reference given from its top-left corner (y down), in pixels.</summary>
    public static Vector2 TopLeft(this Quillby.Platform.Ui.UiScreen s, Vector2 p) =>
        s.ReferenceToPixel(new Vector2(p.X - Quillby.Platform.Ui.UiScreen.ReferenceWidth * 0.5f, Quillby.Platform.Ui.UiScreen.ReferenceHeight * 0.5f - p.Y));

    public static float Size(this Quillby.Platform.Ui.UiScreen s, float referenceUnits) => referenceUnits * s.Scale;
}

/// <summary>
/// The interface's one look, drawn procedurally: rounded translucent dark panels with a soft
/// top light, one accent colour for primary buttons, white text in the sans font, simple icons.
/// </summary>
internal sealed class UiPainter
{
    public static readonly Color PanelColor = new(18, 24, 34, 200);
    /// <summary>Panels carry text: opaque (less any alpha the widget sets), so nothing behind mixes with it.</summary>
    public static readonly Color PanelBack = new(18, 24, 34, 255);
    public static readonly Color PanelEdge = new(255, 255, 255, 40);
    public static readonly Color Accent = new(255, 166, 38, 255);
    public static readonly Color AccentDark = new(214, 118, 16, 255);
    public static readonly Color Text = new(255, 255, 255, 255);
    public static readonly Color TextDim = new(200, 210, 225, 255);

    public UiPainter(UiFont font)
    {
        Font = font;
        font.Shading = Shading;
    }

    public UiFont Font { get; }

    /// <summary>Which program the interface's shapes and text are drawn by.</summary>
    public UiShading Shading { get; } = new();

    /// <summary>A rounded translucent panel with a faint highlight along its top.</summary>
    public void Panel(Rectangle r, float alpha = 1f, float radiusPx = 12f)
    {
        float roundness = Roundness(r, radiusPx);
        LitFill(r, Math.Clamp(radiusPx, 0f, MathF.Min(r.Width, r.Height) * 0.5f), alpha);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, 1.2f, Fade(PanelEdge, alpha));
    }

    /// <summary>
    /// The panel's fill with its soft top light (fading downwards over the upper half) already laid
    /// over it in the vertex colours: each pixel of the panel is blended once, not twice over its top half.
    /// </summary>
    private static void LitFill(Rectangle r, float radius, float alpha)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        const int segments = 10;
        var light = new PanelLight(r.Y + 2f, r.Y + 2f + MathF.Max(2f, r.Height * 0.5f), alpha);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // The straight sides get a point where the light ends, so no triangle spans lit and unlit.
        bool split = light.Bottom > r.Y + radius && light.Bottom < r.Y + r.Height - radius;
        Rlgl.CheckRenderBatchLimit(3 * (4 * (segments + 1) + 3));
        Rlgl.Begin(DrawMode.Triangles);
        var previous = Corner(r, radius, 0, 0f);
        for (int corner = 0; corner < 4; corner++)
        {
            if (corner == 2 && split) Fan(centre, ref previous, new Vector2(r.X + r.Width, light.Bottom), light);
            for (int s = 0; s <= segments; s++)
            {
                if (corner == 0 && s == 0) continue;
                Fan(centre, ref previous, Corner(r, radius, corner, s / (float)segments), light);
            }
        }
        if (split) Fan(centre, ref previous, new Vector2(r.X, light.Bottom), light);
        Fan(centre, ref previous, Corner(r, radius, 0, 0f), light);
        Rlgl.End();
    }

    private static void Fan(Vector2 centre, ref Vector2 previous, Vector2 next, in PanelLight light)
    {
        light.Vertex(centre);
        light.Vertex(previous);
        light.Vertex(next);
        previous = next;
    }

    /// <summary>The panel's colour at a height: its fill, under a white light fading from the top to the middle.</summary>
    private readonly struct PanelLight(float top, float bottom, float alpha)
    {
        public float Bottom => bottom;
        private readonly Color _fill = Fade(PanelBack, alpha);
        private readonly Color _from = Fade(new Color(255, 255, 255, 24), alpha);
        private readonly Color _to = Fade(new Color(255, 255, 255, 4), alpha);

        public void Vertex(Vector2 p)
        {
            var c = _fill;
            if (p.Y < bottom)
            {
                float t = Math.Clamp((p.Y - top) / (bottom - top), 0f, 1f);
                var lit = new Color((byte)255, (byte)255, (byte)255, (byte)(_from.A + (_to.A - _from.A) * t + 0.5f));
                c = SpritePainter.Over(lit, _fill);
            }
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>A button: accent gradient when primary, dark panel otherwise; pressed ones sink.</summary>
    public void Button(Rectangle r, ReadOnlySpan<char> label, bool primary, bool pressed, float textSize, float alpha = 1f)
    {
        if (pressed) r = new Rectangle(r.X, r.Y + 2, r.Width, r.Height);
        float roundness = Roundness(r, r.Height * 0.3f);
        if (primary)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 3, r.Width, r.Height), roundness, 10, Fade(new Color(0, 0, 0, 70), alpha));
            Raylib.DrawRectangleRounded(r, roundness, 10, Fade(pressed ? AccentDark : Accent, alpha));
            var hi = new Rectangle(r.X + 3, r.Y + 2, r.Width - 6, r.Height * 0.45f);
            Raylib.DrawRectangleRounded(hi, Roundness(hi, r.Height * 0.25f), 10, Fade(new Color(255, 255, 255, 50), alpha));
        }
        else
        {
            Panel(r, alpha, r.Height * 0.3f);
        }
        if (!label.IsEmpty) Font.DrawCentred(label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), textSize, Fade(Text, alpha));
    }

    /// <summary>
    /// A rounded rectangle whose colour runs from <paramref name="top"/> at its top edge to
    /// <paramref name="bottom"/> at its bottom: a fan from the centre, exact since the colour is
    /// linear in the height.
    /// </summary>
    public static void GradientRounded(Rectangle r, float radius, Color top, Color bottom)
    {
        if (r.Width <= 0f || r.Height <= 0f || (top.A == 0 && bottom.A == 0)) return;
        const int segments = 10;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Rlgl.CheckRenderBatchLimit(3 * 4 * (segments + 1));
        Rlgl.Begin(DrawMode.Triangles);
        var previous = Corner(r, radius, 0, 0f);
        for (int corner = 0; corner < 4; corner++)
            for (int s = 0; s <= segments; s++)
            {
                if (corner == 0 && s == 0) continue;
                var next = Corner(r, radius, corner, s / (float)segments);
                Vertex(centre, r, top, bottom);
                Vertex(previous, r, top, bottom);
                Vertex(next, r, top, bottom);
                previous = next;
            }
        // The last corner back to the first.
        Vertex(centre, r, top, bottom);
        Vertex(previous, r, top, bottom);
        Vertex(Corner(r, radius, 0, 0f), r, top, bottom);
        Rlgl.End();
    }

    /// <summary>
    /// The part of a disc's drop shadow (the disc moved <paramref name="drop"/> down) that shows below
    /// the disc: the disc itself is drawn over the shadow's colour beforehand (see <see cref="SpritePainter.Over"/>),
    /// so the pixels under it are blended once.
    /// </summary>
    public static void ShadowCrescent(Vector2 c, float r, float drop, Color shade)
    {
        if (r <= 0f || drop <= 0f || shade.A == 0) return;
        const int segments = 24;
        // The two circles cross where sin(angle) = drop / 2r on the disc, -drop / 2r on the shadow.
        float cross = MathF.Asin(Math.Clamp(drop / (2f * r), 0f, 1f));
        var below = c + new Vector2(0f, drop);
        Rlgl.CheckRenderBatchLimit(6 * segments);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(shade.R, shade.G, shade.B, shade.A);
        Vector2 inner = Arc(c, r, cross), outer = inner;
        for (int k = 1; k <= segments; k++)
        {
            float t = k / (float)segments;
            var nextInner = Arc(c, r, cross + (MathF.PI - 2f * cross) * t);
            var nextOuter = Arc(below, r, -cross + (MathF.PI + 2f * cross) * t);
            Rlgl.Vertex2f(inner.X, inner.Y); Rlgl.Vertex2f(outer.X, outer.Y); Rlgl.Vertex2f(nextOuter.X, nextOuter.Y);
            Rlgl.Vertex2f(inner.X, inner.Y); Rlgl.Vertex2f(nextOuter.X, nextOuter.Y); Rlgl.Vertex2f(nextInner.X, nextInner.Y);
            inner = nextInner;
            outer = nextOuter;
        }
        Rlgl.End();
    }

    /// <summary>
    /// The part of a rounded rectangle (raylib's roundness) that a rectangle of the same size, turned
    /// <paramref name="degrees"/> about <paramref name="centre"/>, leaves uncovered: one convex piece
    /// beyond each of the turned rectangle's sides.
    /// </summary>
    public static void RoundedOutside(Rectangle r, float roundness, Vector2 centre, float degrees, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0) return;
        Span<Vector2> outline = stackalloc Vector2[OutlinePoints];
        RoundedOutline(r, roundness, outline);
        Span<Vector2> piece = stackalloc Vector2[OutlinePoints + 4];
        for (int side = 0; side < 4; side++)
        {
            var (normal, limit) = TurnedSide(r, centre, degrees, side);
            int m = ClipBeyond(outline, piece, normal, limit);
            if (m < 3) continue;
            Rlgl.CheckRenderBatchLimit(3 * (m - 2));
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = 1; i + 1 < m; i++)
            {
                Rlgl.Vertex2f(piece[0].X, piece[0].Y);
                Rlgl.Vertex2f(piece[i].X, piece[i].Y);
                Rlgl.Vertex2f(piece[i + 1].X, piece[i + 1].Y);
            }
            Rlgl.End();
        }
    }

    private const int OutlineSegments = 10;
    internal const int OutlinePoints = 4 * (OutlineSegments + 1);

    /// <summary>The outline of raylib's rounded rectangle of this roundness, clockwise on screen.</summary>
    internal static void RoundedOutline(Rectangle r, float roundness, Span<Vector2> outline)
    {
        float radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) * 0.5f;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
            for (int s = 0; s <= OutlineSegments; s++) outline[n++] = Corner(r, radius, corner, s / (float)OutlineSegments);
    }

    /// <summary>
    /// One side of <paramref name="r"/> turned <paramref name="degrees"/> about <paramref name="centre"/> as raylib
    /// turns a texture: what lies beyond it has normal · p ≥ limit.
    /// </summary>
    internal static (Vector2 Normal, float Limit) TurnedSide(Rectangle r, Vector2 centre, float degrees, int side)
    {
        float angle = degrees * MathF.PI / 180f;
        var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var down = new Vector2(-across.Y, across.X);
        var normal = side switch { 0 => across, 1 => -across, 2 => down, _ => -down };
        float reach = side < 2 ? r.Width * 0.5f : r.Height * 0.5f;
        return (normal, Vector2.Dot(normal, centre) + reach);
    }

    /// <summary>The convex polygon's part where normal · p ≥ limit, into <paramref name="into"/>; its number of points.</summary>
    internal static int ClipBeyond(ReadOnlySpan<Vector2> polygon, Span<Vector2> into, Vector2 normal, float limit)
    {
        int m = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            float dp = Vector2.Dot(normal, p) - limit, dq = Vector2.Dot(normal, q) - limit;
            if (dp >= 0f && m < into.Length) into[m++] = p;
            if ((dp >= 0f) != (dq >= 0f) && m < into.Length) into[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }

    private static Vector2 Arc(Vector2 c, float r, float angle) => c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;

    /// <summary>A point of the rounded outline: corner 0 top-left … 3 bottom-left, clockwise on screen, t along its arc.</summary>
    private static Vector2 Corner(Rectangle r, float radius, int corner, float t)
    {
        // Arcs from the left edge up round to the top, then each next corner a quarter turn on.
        float angle = MathF.PI * (1f + 0.5f * (corner + t));
        var c = corner switch
        {
            0 => new Vector2(r.X + radius, r.Y + radius),
            1 => new Vector2(r.X + r.Width - radius, r.Y + radius),
            2 => new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius),
            _ => new Vector2(r.X + radius, r.Y + r.Height - radius),
        };
        return c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private static void Vertex(Vector2 p, Rectangle r, Color top, Color bottom)
    {
        float t = Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f);
        Rlgl.Color4ub((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t), (byte)(top.B + (bottom.B - top.B) * t), (byte)(top.A + (bottom.A - top.A) * t + 0.5f));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    private static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }
}
