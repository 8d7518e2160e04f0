namespace Quillby.Game.Options;

/// <summary>One row of the controls list: what it does, its keys, its gamepad button ("" when it has none).</summary>
public readonly record struct ControlBinding(string Action, string Keys, string Pad);

/// <summary>
/// The keys and gamepad buttons as the player reads them: the one table behind the controls page
/// and the desktop's F1 overlay, so the two always say the same.
/// </summary>
public static class ControlBindings
{
    /// <summary>The line above the table: the mouse, and which way the stick keys push.</summary>
    public const string MouseNote = "Mouse: drag the on-screen controls.  Up / W pushes the stick (nose down), Down / S pulls it.";

    private static readonly ControlBinding[] Rows =
    {
        new("Stick (pitch, roll)", "Arrows or W A S D", "Left stick"),
        new("Tilt (modes 2 and 3)", "Q / E", "Right stick"),
        new("Throttle", "Page Up / Page Down, + / -, wheel", "Triggers"),
        new("Engine", "Hold Space to start, tap to stop", "A"),
        new("Landing gear", "G", "Y"),
        new("Brake", "B (hold)", "B"),
        new("Camera", "C", "X"),
        new("Pause / back", "P, Esc", "Start"),
        new("Fullscreen", "F11, Alt+Enter", ""),
        new("Controls help", "F1", ""),
        new("Menus: move, select, back", "Arrows, Enter, Esc", "D-pad, A, Start"),
    };

    public static ReadOnlySpan<ControlBinding> All => Rows;

    public static int Count => Rows.Length;
}
