using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Gui;

/// <summary>A rectangle on the 800 × 480 GUI reference screen: origin top-left, y down.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>A GUI tint. Channels are multipliers; an alpha above 1 is allowed and each texel's alpha times it is capped at 1.</summary>
public readonly record struct GuiColor(float R, float G, float B, float A)
{
    public static readonly GuiColor White = new(1f, 1f, 1f, 1f);

    public GuiColor WithAlpha(float a) => this with { A = a };

    public static GuiColor From(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>The drawn alpha of a texel of that alpha (0..1).</summary>
    public float TexelAlpha(float texelAlpha) => Math.Clamp(texelAlpha * A, 0f, 1f);

    /// <summary>The nearest byte colour (alpha capped at 1) for renderers that tint with bytes.</summary>
    public Color ToColor() => Color.FromFloats(R, G, B, MathF.Min(1f, MathF.Max(0f, A)));
}

public enum GuiScaleMode
{
    StretchToFill,
    /// <summary>Keeps the texture's aspect inside the rectangle.</summary>
    ScaleToFit,
    /// <summary>Keeps the aspect and covers the rectangle, cropping the overflow.</summary>
    ScaleAndCrop,
}

public enum GuiDrawKind { Texture, Text }

/// <summary>The look of GUI buttons and text; loaded as a resource by path (see <see cref="GuiSkin.Load"/>).</summary>
public sealed class GuiSkin
{
    public GuiSkin(string name) { Name = name; }

    public string Name { get; }
    /// <summary>Background sprites of a button; empty draws none (a texture button shows only its texture).</summary>
    public string? ButtonSprite { get; set; }
    public string? ButtonHoverSprite { get; set; }
    public string? ButtonActiveSprite { get; set; }
    public Color TextColor { get; set; } = Color.White;
    /// <summary>Text height in reference pixels (of the 480-high screen).</summary>
    public float FontSize { get; set; } = 18f;
    public UiTextAlignment TextAlignment { get; set; } = UiTextAlignment.Center;

    public static readonly GuiSkin Default = new("Default") { ButtonSprite = "GuiButton", ButtonHoverSprite = "GuiButtonHover", ButtonActiveSprite = "GuiButtonActive" };

    /// <summary>The skin registered under that resource path, or null (logged) when there is none.</summary>
    public static GuiSkin? Load(Scene.World world, string path) => world.Resources.Load<GuiSkin>(path);
}

/// <summary>One recorded GUI drawing.</summary>
public struct GuiDrawCommand
{
    public GuiDrawKind Kind;
    /// <summary>On the reference screen (top-left origin, y down).</summary>
    public GuiRect Rect;
    /// <summary>In window pixels (top-left origin, y down).</summary>
    public UiRect ScreenRect;
    public string? Sprite;
    /// <summary>The sprite's registered style (none when its name has none).</summary>
    public UiSpriteStyle Style;
    public Texture? Texture;
    public string? Text;
    public GuiColor Tint;
    /// <summary>Lower depth draws on top.</summary>
    public int Depth;
    public int Order;
    public GuiScaleMode ScaleMode;
    /// <summary>Text height in pixels.</summary>
    public float FontSize;
    public UiTextAlignment Alignment;
}
