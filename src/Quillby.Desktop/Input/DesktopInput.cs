using System.Numerics;
using Quillby.Platform.Input;
using Raylib_cs;

namespace Quillby.Desktop.Input;

/// <summary>Names of the axes and buttons the desktop feeds into the platform's input state.</summary>
public static class DesktopBindings
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>Throttle change requested this frame, in slider units per second (−1..1).</summary>
    public const string Throttle = "Throttle";
    /// <summary>Mouse-wheel notches this frame (positive = up).</summary>
    public const string Wheel = "Mouse ScrollWheel";
    public const string Engine = "Engine";
    public const string Gear = "Gear";
    public const string Brake = "Brake";
    public const string Camera = "Camera";
    public const string Pause = "Pause";
}

/// <summary>
/// Reads mouse, keyboard and the first gamepad and writes them into the platform's input state:
/// the mouse is the primary pointer, keys and pad drive the named axes and buttons. Key taps
/// shorter than a frame are caught from raylib's pressed-key queue.
/// </summary>
internal sealed class DesktopInput
{
    public const float StickDeadzone = 0.18f;
    private const int Pad = 0;
    private readonly bool[] _tapped = new bool[512];

    public bool HelpToggled { get; private set; }
    public bool FullscreenToggled { get; private set; }

    public void Poll(InputState input)
    {
        HelpToggled = false;
        FullscreenToggled = false;
        Array.Clear(_tapped);
        // Keys pressed and released within the frame are only in this queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < _tapped.Length) _tapped[k] = true;
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 32 && ch < 0x10000) input.Type(((char)ch).ToString());

        input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        input.SetPointer(0, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));

        bool pad = Raylib.IsGamepadAvailable(Pad);
        var stick = pad ? Deadzone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))) : Vector2.Zero;

        float h = Key(KeyboardKey.Right, KeyboardKey.D) - Key(KeyboardKey.Left, KeyboardKey.A);
        // Up/W pushes the stick up (forward, nose down), like a thumb pushing an on-screen stick up.
        float v = Key(KeyboardKey.Up, KeyboardKey.W) - Key(KeyboardKey.Down, KeyboardKey.S);
        if (h == 0f) h = stick.X;
        if (v == 0f) v = -stick.Y; // a pad's y grows when the stick is pulled back
        input.SetAxis(DesktopBindings.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(DesktopBindings.Vertical, Math.Clamp(v, -1f, 1f));

        float tilt = Key(KeyboardKey.E, KeyboardKey.Null) - Key(KeyboardKey.Q, KeyboardKey.Null);
        if (tilt == 0f && pad) tilt = Deadzone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX));
        // Tilting right gives a negative accelerometer x on a phone held in landscape.
        input.AccelerationX = -0.5f * tilt;

        float throttle = Key(KeyboardKey.PageUp, KeyboardKey.Equal) + Key(KeyboardKey.KpAdd, KeyboardKey.Null)
                       - Key(KeyboardKey.PageDown, KeyboardKey.Minus) - Key(KeyboardKey.KpSubtract, KeyboardKey.Null);
        if (pad)
        {
            float rt = (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            float lt = (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            throttle += Deadzone(rt) - Deadzone(lt);
        }
        input.SetAxis(DesktopBindings.Throttle, Math.Clamp(throttle, -1f, 1f));
        input.SetAxis(DesktopBindings.Wheel, Raylib.GetMouseWheelMove());

        input.SetButton(DesktopBindings.Engine, Held(KeyboardKey.Space) || PadHeld(pad, GamepadButton.RightFaceDown));
        input.SetButton(DesktopBindings.Gear, Held(KeyboardKey.G) || PadHeld(pad, GamepadButton.RightFaceUp));
        input.SetButton(DesktopBindings.Brake, Held(KeyboardKey.B) || PadHeld(pad, GamepadButton.RightFaceRight));
        input.SetButton(DesktopBindings.Camera, Held(KeyboardKey.C) || PadHeld(pad, GamepadButton.RightFaceLeft));
        input.SetButton(DesktopBindings.Pause, Held(KeyboardKey.P) || PadHeld(pad, GamepadButton.MiddleRight));
        if (_tapped[(int)KeyboardKey.Escape]) input.PressBack();

        HelpToggled = _tapped[(int)KeyboardKey.F1];
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        FullscreenToggled = _tapped[(int)KeyboardKey.F11] || (alt && (_tapped[(int)KeyboardKey.Enter] || _tapped[(int)KeyboardKey.KpEnter]));
        if (!Raylib.IsWindowFocused()) input.ReleaseAll();
    }

    /// <summary>Down now, or tapped since the last frame (so the game still sees the press).</summary>
    private bool Held(KeyboardKey k) => Raylib.IsKeyDown(k) || _tapped[(int)k];

    private float Key(KeyboardKey a, KeyboardKey b) => Held(a) || (b != KeyboardKey.Null && Held(b)) ? 1f : 0f;

    private static bool PadHeld(bool pad, GamepadButton b) => pad && Raylib.IsGamepadButtonDown(Pad, b);

    public static float Deadzone(float v) => MathF.Abs(v) < StickDeadzone ? 0f : MathF.Sign(v) * (MathF.Abs(v) - StickDeadzone) / (1f - StickDeadzone);

    public static Vector2 Deadzone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadzone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadzone) / (1f - StickDeadzone));
        return v / len * scaled;
    }
}
