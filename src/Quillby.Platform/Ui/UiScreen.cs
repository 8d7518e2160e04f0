using System.Numerics;

namespace Quillby.Platform.Ui;

/// <summary>An axis-aligned rectangle: X, Y is its corner with the smallest coordinates.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UiRect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>
/// The widget kit's reference screen: 800 × 480 units, origin at the centre, y up, scaled
/// uniformly into the window and centred (bars on the long side). Pixels: origin top-left, y down.
/// </summary>
public readonly struct UiScreen
{
    public const float ReferenceWidth = 800f;
    public const float ReferenceHeight = 480f;

    public UiScreen(int pixelWidth, int pixelHeight)
    {
        PixelWidth = Math.Max(1, pixelWidth);
        PixelHeight = Math.Max(1, pixelHeight);
        Scale = MathF.Min(PixelWidth / ReferenceWidth, PixelHeight / ReferenceHeight);
        OffsetX = (PixelWidth - ReferenceWidth * Scale) * 0.5f;
        OffsetY = (PixelHeight - ReferenceHeight * Scale) * 0.5f;
    }

    public int PixelWidth { get; }
    public int PixelHeight { get; }
    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; }
    /// <summary>Width of each bar left and right of the reference area, in pixels.</summary>
    public float OffsetX { get; }
    /// <summary>Height of each bar above and below the reference area, in pixels.</summary>
    public float OffsetY { get; }

    public static UiScreen Of(Input.InputState input) => new(input.ScreenWidth, input.ScreenHeight);

    public Vector2 ReferenceToPixel(Vector2 r) =>
        new(OffsetX + (r.X + ReferenceWidth * 0.5f) * Scale, OffsetY + (ReferenceHeight * 0.5f - r.Y) * Scale);

    public Vector2 PixelToReference(Vector2 p) =>
        new((p.X - OffsetX) / Scale - ReferenceWidth * 0.5f, ReferenceHeight * 0.5f - (p.Y - OffsetY) / Scale);

    /// <summary>A reference rectangle (y up) as a pixel rectangle (y down).</summary>
    public UiRect ReferenceToPixel(UiRect r)
    {
        var topLeft = ReferenceToPixel(new Vector2(r.X, r.YMax));
        return new UiRect(topLeft.X, topLeft.Y, r.Width * Scale, r.Height * Scale);
    }
}
