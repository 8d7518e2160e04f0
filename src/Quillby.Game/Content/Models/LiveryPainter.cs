using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Models;

/// <summary>A point on a fuselage side: <see cref="T"/> 0 nose to 1 tail, <see cref="Down"/> 0 top to 1 bottom, <see cref="H"/> the height on the section (+1 top, −1 bottom).</summary>
internal readonly record struct SidePoint(float T, float Down, float H);

/// <summary>Fills the regions of <see cref="LiveryLayout"/> from colour functions and draws block letters.</summary>
internal static class LiveryPainter
{
    public static void PaintSides(Texture tex, Func<SidePoint, Color> body)
    {
        var px = tex.Pixels;
        int w = tex.Width;
        for (int r = 0; r < LiveryLayout.SideRows; r++)
        {
            float down = r / (float)(LiveryLayout.SideRows - 1);
            float h = MathF.Cos(MathF.PI * down);
            int row = (LiveryLayout.LeftSideTop + r) * w;
            for (int c = 0; c < w; c++)
                px[row + c] = body(new SidePoint(c / (float)(w - 1), down, h));
            // The right side reads nose-last: the same paint mirrored.
            int mirror = (LiveryLayout.RightSideTop + r) * w;
            for (int c = 0; c < w; c++) px[mirror + c] = px[row + w - 1 - c];
        }
    }

    public static void PaintWings(Texture tex, Func<float, float, bool, Color> wing)
    {
        var px = tex.Pixels;
        int w = tex.Width;
        for (int band = 0; band < 2; band++)
        {
            bool top = band == 0;
            int first = top ? LiveryLayout.WingTopRow : LiveryLayout.WingBottomRow;
            for (int r = 0; r < LiveryLayout.WingRows; r++)
            {
                float chord = r / (float)(LiveryLayout.WingRows - 1);
                int row = (first + r) * w;
                float spanColumns = w * LiveryLayout.WingSpanU - 1f;
                for (int c = 0; c < w - LiveryLayout.SwatchColumns; c++) px[row + c] = wing(MathF.Min(1f, c / spanColumns), chord, top);
            }
        }
    }

    /// <summary>Fills the plain swatches at the end of the wing bands, in <see cref="LiverySwatch"/> order.</summary>
    public static void PaintSwatches(Texture tex, ReadOnlySpan<Color> colors)
    {
        var px = tex.Pixels;
        int w = tex.Width;
        for (int i = 0; i < colors.Length; i++)
        {
            int col = w - LiveryLayout.SwatchColumns + (i & 1) * LiveryLayout.SwatchSize;
            int row = LiveryLayout.WingTopRow + (i >> 1) * LiveryLayout.SwatchSize;
            for (int y = row; y < row + LiveryLayout.SwatchSize && y < tex.Height; y++)
                for (int x = col; x < col + LiveryLayout.SwatchSize; x++) px[y * w + x] = colors[i];
        }
    }

    public static void PaintFin(Texture tex, Func<float, float, Color> fin)
    {
        var px = tex.Pixels;
        int w = tex.Width, face = LiveryLayout.FinFaceColumns;
        for (int r = 0; r < tex.Height; r++)
        {
            float height = 1f - r / (float)(tex.Height - 1);
            int row = r * w;
            for (int c = 0; c < face; c++) px[row + c] = fin(c / (float)(face - 1), height);
            for (int c = 0; c < face; c++) px[row + face + c] = px[row + face - 1 - c];
        }
    }

    /// <summary>Width in columns of <paramref name="text"/> drawn with cells <paramref name="cellW"/> wide.</summary>
    public static int TextWidth(string text, int cellW) => text.Length == 0 ? 0 : (text.Length * (BlockFont.Width + 1) - 1) * cellW;

    public static void Text(Texture tex, string text, int left, int top, int cellW, int cellH, Color color)
    {
        var px = tex.Pixels;
        int x0 = left;
        foreach (char ch in text)
        {
            for (int gy = 0; gy < BlockFont.Height; gy++)
                for (int gx = 0; gx < BlockFont.Width; gx++)
                {
                    if (!BlockFont.Pixel(ch, gx, gy)) continue;
                    for (int y = 0; y < cellH; y++)
                    {
                        int py = top + gy * cellH + y;
                        if ((uint)py >= (uint)tex.Height) continue;
                        for (int x = 0; x < cellW; x++)
                        {
                            int pxx = x0 + gx * cellW + x;
                            if ((uint)pxx < (uint)tex.Width) px[py * tex.Width + pxx] = color;
                        }
                    }
                }
            x0 += (BlockFont.Width + 1) * cellW;
        }
    }

    /// <summary>Letters on both fuselage sides, starting at <paramref name="t"/> (reading towards the tail on the left, towards the nose on the right) and centred on <paramref name="down"/>.</summary>
    public static void SideText(Texture tex, string text, float t, float down, int cellW, int cellH, Color color)
    {
        int width = TextWidth(text, cellW);
        int left = (int)MathF.Round(t * (tex.Width - 1));
        int top = (int)MathF.Round(down * (LiveryLayout.SideRows - 1)) - BlockFont.Height * cellH / 2;
        Text(tex, text, left, LiveryLayout.LeftSideTop + top, cellW, cellH, color);
        // On the right side the text ends where the left side's starts, mirrored in place.
        Text(tex, text, tex.Width - left - width, LiveryLayout.RightSideTop + top, cellW, cellH, color);
    }

    /// <summary>Letters on both fin faces, centred on the chord fraction <paramref name="chord"/> and height fraction <paramref name="height"/>.</summary>
    public static void FinText(Texture tex, string text, float chord, float height, int cellW, int cellH, Color color)
    {
        int face = LiveryLayout.FinFaceColumns;
        int width = TextWidth(text, cellW);
        int centre = (int)MathF.Round(chord * (face - 1));
        int top = (int)MathF.Round((1f - height) * (tex.Height - 1)) - BlockFont.Height * cellH / 2;
        Text(tex, text, centre - width / 2, top, cellW, cellH, color);
        Text(tex, text, face + (face - 1 - centre) - width / 2, top, cellW, cellH, color);
    }

    // ---- shapes, in metres about a centre ----

    public static bool InCircle(float dx, float dy, float r) => dx * dx + dy * dy <= r * r;

    public static bool InStar(float dx, float dy, float r)
    {
        float rho = MathF.Sqrt(dx * dx + dy * dy);
        if (rho > r) return false;
        if (rho < r * 0.38f) return true;
        const float k = MathF.Tau / 5f;
        float a = MathF.Atan2(dx, dy);
        float phi = MathF.Abs(((a % k) + k) % k - k * 0.5f);
        phi = k * 0.5f - phi;
        // Edge from the tip (r, 0) to the valley (0.38 r at k/2), in (along, across) of the point's sector.
        float px = rho * MathF.Cos(phi), py = rho * MathF.Sin(phi);
        float bx = 0.38f * r * MathF.Cos(k * 0.5f) - r, by = 0.38f * r * MathF.Sin(k * 0.5f);
        float cross = bx * py - by * (px - r);
        float cross0 = bx * 0f - by * (0f - r);
        return cross * cross0 >= 0f;
    }

    public static bool InDiamond(float dx, float dy, float rx, float ry) => MathF.Abs(dx) / rx + MathF.Abs(dy) / ry <= 1f;

    /// <summary>A chevron pointing up (+dy), arms <paramref name="thickness"/> thick.</summary>
    public static bool InChevron(float dx, float dy, float halfWidth, float thickness)
    {
        if (MathF.Abs(dx) > halfWidth) return false;
        float edge = -MathF.Abs(dx);
        return dy <= edge + thickness * 0.5f && dy >= edge - thickness * 0.5f;
    }

    /// <summary>Whether <paramref name="y"/> lies within <paramref name="thickness"/>/2 of the line through (x0, y0)–(x1, y1), for x between them.</summary>
    public static bool OnSlant(float x, float y, float x0, float y0, float x1, float y1, float thickness)
    {
        if (x < MathF.Min(x0, x1) || x > MathF.Max(x0, x1)) return false;
        float f = MathF.Abs(x1 - x0) < 1e-6f ? 0f : (x - x0) / (x1 - x0);
        return MathF.Abs(y - (y0 + (y1 - y0) * f)) <= thickness * 0.5f;
    }
}
