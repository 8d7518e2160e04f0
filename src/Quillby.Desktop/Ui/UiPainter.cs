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

    public UiPainter(UiFont font) { Font = font; }

    public UiFont Font { get; }

    /// <summary>A rounded translucent panel with a faint highlight along its top.</summary>
    public void Panel(Rectangle r, float alpha = 1f, float radiusPx = 12f)
    {
        float roundness = Roundness(r, radiusPx);
        Raylib.DrawRectangleRounded(r, roundness, 10, Fade(PanelBack, alpha));
        // A soft top light: a few nested highlights fading downwards.
        for (int i = 0; i < 4; i++)
        {
            var top = new Rectangle(r.X + 2, r.Y + 2, r.Width - 4, MathF.Max(2, r.Height * (0.5f - i * 0.1f)));
            Raylib.DrawRectangleRounded(top, Roundness(top, radiusPx - 2), 10, Fade(new Color(255, 255, 255, 5), alpha));
        }
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, 1.2f, Fade(PanelEdge, alpha));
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

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    private static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }
}
