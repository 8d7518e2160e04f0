using System.Numerics;
using Quillby.Desktop.Ui;
using Raylib_cs;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The minimap's backing is drawn only where the turned map leaves it open: every point of the
/// rounded backing is covered by the map (turned as raylib turns a texture) or by exactly one piece.
/// </summary>
public sealed class MinimapBackingTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-14f)]
    [InlineData(37f)]
    [InlineData(-91f)]
    [InlineData(200f)]
    public void The_pieces_fill_what_the_turned_map_leaves_open(float degrees)
    {
        var r = new Rectangle(1012f, 105f, 210f, 210f);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Span<Vector2> outline = stackalloc Vector2[UiPainter.OutlinePoints];
        UiPainter.RoundedOutline(r, 0.12f, outline);
        var pieces = new Vector2[4][];
        for (int side = 0; side < 4; side++)
        {
            var into = new Vector2[UiPainter.OutlinePoints + 4];
            var (normal, limit) = UiPainter.TurnedSide(r, centre, degrees, side);
            pieces[side] = into[..UiPainter.ClipBeyond(outline, into, normal, limit)];
        }
        // The map's corners as raylib places a texture turned about its middle.
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var map = new Vector2[4];
        var local = new[] { new Vector2(-105f, -105f), new Vector2(105f, -105f), new Vector2(105f, 105f), new Vector2(-105f, 105f) };
        for (int i = 0; i < 4; i++) map[i] = centre + new Vector2(local[i].X * c - local[i].Y * s, local[i].X * s + local[i].Y * c);

        int wrong = 0;
        for (float y = r.Y + 0.37f; y < r.Y + r.Height; y += 1.7f)
            for (float x = r.X + 0.41f; x < r.X + r.Width; x += 1.7f)
            {
                var p = new Vector2(x, y);
                if (Depth(outline, p) < 0.5f) continue;
                float m = Depth(map, p);
                if (MathF.Abs(m) < 0.5f) continue; // on the map's edge
                int covering = 0;
                foreach (var piece in pieces) if (piece.Length >= 3 && Depth(piece, p) > 0f) covering++;
                if (covering != (m > 0f ? 0 : 1)) wrong++;
            }
        Assert.Equal(0, wrong);
    }

    /// <summary>How far inside a convex polygon a point lies (negative outside), whichever way it winds.</summary>
    private static float Depth(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        float inside = float.MaxValue, outside = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var e = polygon[(i + 1) % polygon.Length] - polygon[i];
            if (e.LengthSquared() < 1e-8f) continue;
            float d = (e.X * (p.Y - polygon[i].Y) - e.Y * (p.X - polygon[i].X)) / e.Length();
            inside = MathF.Min(inside, d);
            outside = MathF.Min(outside, -d);
        }
        return MathF.Max(inside, outside);
    }
}
