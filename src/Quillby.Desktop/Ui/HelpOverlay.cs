using System.Numerics;
using Quillby.Game.Options;
using Raylib_cs;

namespace Quillby.Desktop.Ui;

/// <summary>The controls overlay toggled with F1: the same table the options' controls page lists.</summary>
internal static class HelpOverlay
{
    public static ReadOnlySpan<ControlBinding> Rows => ControlBindings.All;

    public static void Draw(UiPainter ui, Quillby.Platform.Ui.UiScreen frame)
    {
        Raylib.DrawRectangle(0, 0, frame.PixelWidth, frame.PixelHeight, new Color(0, 0, 0, 150));
        var tl = frame.TopLeft(new Vector2(100, 59));
        var size = new Vector2(frame.Size(600), frame.Size(362));
        // Opaque enough to read over a busy scene and the widgets beneath.
        Raylib.DrawRectangleRounded(new Rectangle(tl.X, tl.Y, size.X, size.Y), 0.09f, 10, new Color(14, 18, 26, 235));
        ui.Panel(new Rectangle(tl.X, tl.Y, size.X, size.Y), 1f, frame.Size(16));
        float s = frame.Scale;
        ui.Font.Draw("Controls", tl + new Vector2(24, 16) * s, 26 * s, UiPainter.Text);
        ui.Font.Draw(ControlBindings.MouseNote, tl + new Vector2(24, 48) * s, 13 * s, UiPainter.TextDim);
        float y = 78;
        ui.Font.Draw("Keyboard", tl + new Vector2(210, y) * s, 13 * s, UiPainter.Accent);
        ui.Font.Draw("Gamepad", tl + new Vector2(490, y) * s, 13 * s, UiPainter.Accent);
        y += 22;
        foreach (var (action, keys, pad) in Rows)
        {
            ui.Font.Draw(action, tl + new Vector2(24, y) * s, 15 * s, UiPainter.Text);
            ui.Font.Draw(keys, tl + new Vector2(210, y) * s, 15 * s, UiPainter.TextDim);
            ui.Font.Draw(pad, tl + new Vector2(490, y) * s, 15 * s, UiPainter.TextDim);
            y += 22;
        }
        ui.Font.Draw("Press F1 to close", tl + new Vector2(24, y + 12) * s, 12 * s, UiPainter.TextDim);
    }
}
