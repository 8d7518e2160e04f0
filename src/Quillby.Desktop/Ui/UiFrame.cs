using System.Numerics;

namespace Quillby.Desktop.Ui;

/// <summary>
/// The 800 × 480 reference screen fitted into the window with its aspect kept (letterboxed):
/// a very wide or very small window still shows every widget whole and in proportion.
/// </summary>
public readonly struct UiFrame
{
    public const float ReferenceWidth = 800f;
    public const float ReferenceHeight = 480f;

    public UiFrame(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Scale = MathF.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);
        Offset = new Vector2((ScreenWidth - ReferenceWidth * Scale) * 0.5f, (ScreenHeight - ReferenceHeight * Scale) * 0.5f);
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; }
    /// <summary>Pixel position of the reference screen's top-left corner.</summary>
    public Vector2 Offset { get; }

    /// <summary>Reference point (origin top-left, y down) to pixels.</summary>
    public Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;

    /// <summary>Widget-kit point (origin at the centre, y up) to pixels.</summary>
    public Vector2 CentredToScreen(Vector2 p) => ToScreen(new Vector2(p.X + ReferenceWidth / 2, ReferenceHeight / 2 - p.Y));

    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    public float Size(float referenceUnits) => referenceUnits * Scale;
}
