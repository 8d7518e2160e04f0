using System.Numerics;
using Raylib_cs;

namespace Quillby.Desktop.Ui;

/// <summary>The controls overlay toggled with F1.</summary>
internal static class HelpOverlay
{
    public static readonly (string Action, string Keys, string Pad)[] Rows =
    {
        ("Stick (pitch, roll)", "Arrows or W A S D", "Left stick"),
        ("Tilt (modes 2 and 3)", "Q / E", "Right stick"),
        ("Throttle", "Page Up / Page Down, + / -, wheel", "Triggers"),
        ("Engine", "Hold Space to start, tap to stop", "A"),
        ("Landing gear", "G", "Y"),
        ("Brake", "B (hold)", "B"),
        ("Camera", "C", "X"),
        ("Pause / back", "P, Esc", "Start"),
        ("Fullscreen", "F11, Alt+Enter", ""),
        ("This help", "F1", ""),
        ("Menus: move, select, back", "Arrows, Enter, Esc", "D-pad, A, Start"),
    };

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
        ui.Font.Draw("Mouse: drag the on-screen controls.  Up / W pushes the stick (nose down), Down / S pulls it.", tl + new Vector2(24, 48) * s, 13 * s, UiPainter.TextDim);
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
