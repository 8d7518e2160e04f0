using System.Numerics;
using Quillby.Platform.Input;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using Raylib_cs;

namespace Quillby.Desktop.Input;

/// <summary>
/// Names of the axes and buttons the desktop feeds into the platform's input state, and of the
/// touch-layout actions its keys and pad buttons are bound to: a control of the active layout
/// whose action has one of these names is driven by the bound keys.
/// </summary>
public static class DesktopBindings
{
    /// <summary>The stick driven by the arrows, W/A/S/D and the pad's left stick.</summary>
    public const string Stick = "Stick";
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

    /// <summary>The buttons' actions, in the order of <see cref="Keys"/> and <see cref="Pad"/>.</summary>
    public static readonly string[] Buttons = { Engine, Gear, Brake, Camera, Pause };
    internal static readonly KeyboardKey[] Keys = { KeyboardKey.Space, KeyboardKey.G, KeyboardKey.B, KeyboardKey.C, KeyboardKey.P };
    internal static readonly GamepadButton[] Pad = { GamepadButton.RightFaceDown, GamepadButton.RightFaceUp, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.MiddleRight };

    /// <summary>Index of a button action in <see cref="Buttons"/>, or −1.</summary>
    public static int ButtonIndex(string? action)
    {
        if (action == null) return -1;
        for (int i = 0; i < Buttons.Length; i++) if (string.Equals(Buttons[i], action, StringComparison.Ordinal)) return i;
        return -1;
    }
}

/// <summary>
/// Reads mouse, keyboard and the first gamepad and writes them into the platform's input state:
/// the mouse is the primary pointer, keys and pad drive the named axes and buttons and the controls
/// of the active touch layout bound to them. Keys the layout does not take (all of them in a menu)
/// navigate: arrows move, Enter (or Space and the pad's A when unbound) activates, Esc goes back.
/// Key taps shorter than a frame are caught from raylib's pressed-key queue.
/// </summary>
internal sealed class DesktopInput
{
    public const float StickDeadzone = 0.18f;
    /// <summary>Slider travel per second while a throttle key is held (full range in two seconds).</summary>
    public const float ThrottleRate = 0.5f;
    /// <summary>Slider travel per mouse-wheel notch.</summary>
    public const float WheelStep = 0.05f;
    private const int Pad = 0;
    private readonly bool[] _tapped = new bool[512];
    private Vector2 _stick;
    private bool _stickHeld;
    // Keys are all or nothing: the stick they drive slews instead of jumping to full deflection.
    private readonly KeyStickRamp _keyRamp = new();
    private readonly bool[] _buttons = new bool[DesktopBindings.Buttons.Length];
    private readonly bool[] _bound = new bool[DesktopBindings.Buttons.Length];
    private bool _stickBound;
    /// <summary>The layout has a pause button, hidden now (the flight is paused or ending).</summary>
    private bool _pauseHidden;
    private float _throttle, _wheel;
    private bool _typing;
    private bool _focused = true;
    private UiSlider? _slider;
    private Scene? _sliderScene;

    public Settings Settings { get; set; } = new();
    /// <summary>Keys held by a script at given frames (screenshots and demos), as if pressed.</summary>
    public KeyScript? Script { get; set; }
    /// <summary>The frame being polled, for the script.</summary>
    public int Frame { get; set; }
    public bool HelpToggled { get; private set; }
    /// <summary>Set by the window while the help overlay shows; Esc then closes it.</summary>
    public bool HelpOpen { get; set; }
    public bool CloseHelp { get; private set; }
    public bool FullscreenToggled { get; private set; }
    /// <summary>The window lost (or got back) the keyboard focus this frame.</summary>
    public bool FocusLost { get; private set; }
    public bool FocusGained { get; private set; }

    public void Poll(InputState input, float dt, bool typing = false)
    {
        HelpToggled = false;
        CloseHelp = false;
        FullscreenToggled = false;
        _typing = typing;
        Array.Clear(_tapped);
        bool focused = Raylib.IsWindowFocused();
        FocusLost = _focused && !focused;
        FocusGained = !_focused && focused;
        _focused = focused;
        // Keys pressed and released within the frame are only in this queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < _tapped.Length) _tapped[k] = true;
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 32 && ch < 0x10000) input.Type((char)ch);

        input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        input.SetPointer(0, Raylib.GetMousePosition(), focused && Raylib.IsMouseButtonDown(MouseButton.Left));

        bool pad = Raylib.IsGamepadAvailable(Pad);
        var stick = pad ? Deadzone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))) : Vector2.Zero;

        float right = Key(KeyboardKey.Right, KeyboardKey.D), left = Key(KeyboardKey.Left, KeyboardKey.A);
        float up = Key(KeyboardKey.Up, KeyboardKey.W), down = Key(KeyboardKey.Down, KeyboardKey.S);
        StepStick(new Vector2(right - left, up - down), stick, dt);
        input.SetAxis(DesktopBindings.Horizontal, _stick.X);
        input.SetAxis(DesktopBindings.Vertical, _stick.Y);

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
        _throttle = Math.Clamp(throttle, -1f, 1f);
        _wheel = Raylib.GetMouseWheelMove();
        input.SetAxis(DesktopBindings.Throttle, _throttle);
        input.SetAxis(DesktopBindings.Wheel, _wheel);

        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i] = Held(DesktopBindings.Keys[i]) || PadHeld(pad, DesktopBindings.Pad[i]);
            input.SetButton(DesktopBindings.Buttons[i], _buttons[i]);
        }
        if (!typing) Navigate(input, pad);
        if (_tapped[(int)KeyboardKey.Escape] || ScriptPressed(KeyboardKey.Escape))
        {
            // Esc closes the help overlay first; otherwise it is the back key.
            if (HelpOpen) CloseHelp = true;
            else input.PressBack();
        }
        // Editing keys of a focused text input arrive as typed characters.
        if (typing)
        {
            if (_tapped[(int)KeyboardKey.Backspace] || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Type("\b");
            if (_tapped[(int)KeyboardKey.Enter] || _tapped[(int)KeyboardKey.KpEnter]) input.Type("\n");
        }

        HelpToggled = _tapped[(int)KeyboardKey.F1];
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        FullscreenToggled = _tapped[(int)KeyboardKey.F11] || (alt && (_tapped[(int)KeyboardKey.Enter] || _tapped[(int)KeyboardKey.KpEnter]));
        // A scripted run plays on in the background; a player's keys are let go.
        if (!focused && Script == null)
        {
            input.ReleaseAll();
            _keyRamp.Reset();
            _stickHeld = false;
            Array.Clear(_buttons);
            _stick = Vector2.Zero;
            _throttle = _wheel = 0f;
        }
    }

    /// <summary>The keys and pad buttons no control of the active layout takes become menu navigation.</summary>
    private void Navigate(InputState input, bool pad)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift);
        var presses = new MenuPresses(
            Up: Pressed(KeyboardKey.Up) || Pressed(KeyboardKey.W) || PadPressed(pad, GamepadButton.LeftFaceUp),
            Down: Pressed(KeyboardKey.Down) || Pressed(KeyboardKey.S) || PadPressed(pad, GamepadButton.LeftFaceDown),
            Left: Pressed(KeyboardKey.Left) || Pressed(KeyboardKey.A) || PadPressed(pad, GamepadButton.LeftFaceLeft),
            Right: Pressed(KeyboardKey.Right) || Pressed(KeyboardKey.D) || PadPressed(pad, GamepadButton.LeftFaceRight),
            Enter: !alt && (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)),
            Space: Pressed(KeyboardKey.Space) || PadPressed(pad, GamepadButton.RightFaceDown),
            Tab: Pressed(KeyboardKey.Tab), Shift: shift,
            PadNext: PadPressed(pad, GamepadButton.RightTrigger1), PadPrevious: PadPressed(pad, GamepadButton.LeftTrigger1),
            PadB: PadPressed(pad, GamepadButton.RightFaceRight), PadStart: PadPressed(pad, GamepadButton.MiddleRight),
            PauseKey: _pauseHidden && Pressed(KeyboardKey.P));
        Navigate(input, _stickBound, _bound[EngineButton], _bound[BrakeButton], _bound[PauseButton], presses);

        // Shift + arrows, else the pad's right stick, turn a menu's camera.
        var orbit = shift ? new Vector2(Key(KeyboardKey.Right, KeyboardKey.Null) - Key(KeyboardKey.Left, KeyboardKey.Null), Key(KeyboardKey.Up, KeyboardKey.Null) - Key(KeyboardKey.Down, KeyboardKey.Null)) : Vector2.Zero;
        if (orbit == Vector2.Zero && pad)
        {
            var right = Deadzone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
            orbit = new Vector2(right.X, -right.Y);
        }
        input.SetNavigationOrbit(orbit);
    }

    /// <summary>
    /// Menu navigation from the keys pressed this frame: the stick keys move the selection unless a
    /// stick of the active layout takes them (or Shift turns them into the camera's orbit); Tab steps
    /// the focus on and Shift+Tab back, as the pad's right and left shoulders do; Enter activates, and
    /// so does Space (or the pad's A) unless an engine button takes it. The pad's B and Start go back
    /// where no brake or pause button takes them.
    /// </summary>
    internal static void Navigate(InputState input, bool stickBound, bool engineBound, bool brakeBound, bool pauseBound, in MenuPresses p)
    {
        if (!stickBound && !p.Shift)
        {
            if (p.Up) input.PressNavigation(NavigationKey.Up);
            if (p.Down) input.PressNavigation(NavigationKey.Down);
            if (p.Left) input.PressNavigation(NavigationKey.Left);
            if (p.Right) input.PressNavigation(NavigationKey.Right);
        }
        if (p.Tab) input.PressNavigation(p.Shift ? NavigationKey.Previous : NavigationKey.Next);
        if (p.PadNext) input.PressNavigation(NavigationKey.Next);
        if (p.PadPrevious) input.PressNavigation(NavigationKey.Previous);
        if (p.Enter || (p.Space && !engineBound)) input.PressNavigation(NavigationKey.Activate);
        if ((p.PadB && !brakeBound) || (p.PadStart && !pauseBound)) input.PressBack();
        // P on a paused flight (its pause button hidden) goes back, which resumes, as Esc does.
        if (p.PauseKey && !pauseBound) input.PressBack();
    }

    private static bool PadPressed(bool pad, GamepadButton b) => pad && Raylib.IsGamepadButtonPressed(Pad, b);

    private static readonly int EngineButton = DesktopBindings.ButtonIndex(DesktopBindings.Engine);
    private static readonly int PauseButton = DesktopBindings.ButtonIndex(DesktopBindings.Pause);
    private static readonly int BrakeButton = DesktopBindings.ButtonIndex(DesktopBindings.Brake);

    /// <summary>Went down since the last frame (a tap counts) or repeats while held, or a script presses it in this frame.</summary>
    private bool Pressed(KeyboardKey k) => _tapped[(int)k] || Raylib.IsKeyPressedRepeat(k) || ScriptPressed(k);

    private bool ScriptPressed(KeyboardKey k) => Script != null && Script.IsDown(k, Frame) && !Script.IsDown(k, Frame - 1);

    /// <summary>
    /// The stick for this frame from the held stick keys' direction (through the ramp) and the pad's
    /// stick. The frame the ramp comes back to centre the stick is still held there, so the game reads
    /// a centred stick before it is let go.
    /// </summary>
    internal void StepStick(Vector2 keyDirection, Vector2 padStick, float dt)
    {
        bool rampWasHeld = _keyRamp.Held;
        var keys = _keyRamp.Step(keyDirection, dt);
        _stick = StickFromInputs(keys.X, keys.Y, padStick, Settings);
        _stickHeld = _keyRamp.Held || rampWasHeld || padStick != Vector2.Zero;
    }

    /// <summary>The stick's deflection the controls are driven with.</summary>
    internal Vector2 Stick => _stick;

    /// <summary>Sets what the devices hold, as <see cref="Poll"/> does from raylib (used by tests).</summary>
    internal void SetHeld(Vector2 stick, bool engine = false, bool gear = false, bool brake = false, bool camera = false, bool pause = false, float throttle = 0f, float wheel = 0f)
    {
        _stick = stick;
        _stickHeld = stick != Vector2.Zero;
        _buttons[0] = engine; _buttons[1] = gear; _buttons[2] = brake; _buttons[3] = camera; _buttons[4] = pause;
        _throttle = throttle; _wheel = wheel;
    }

    /// <summary>
    /// Drives the active layouts' controls and the throttle slider with the keys and pad read by
    /// <see cref="Poll"/>, so the game sees one input path whatever the device: a stick whose action
    /// is <see cref="DesktopBindings.Stick"/> follows the stick keys, a zone follows the keys bound to its action.
    /// </summary>
    public void Drive(World world, float dt)
    {
        FindBindings(world);
        float change = ThrottleChange(_throttle, _wheel, dt);
        if (change != 0f && ThrottleSlider(world) is { } slider) slider.Value += change;
    }

    /// <summary>True when a visible control of the active layouts takes the stick keys (they do not navigate then).</summary>
    internal bool StickBound => _stickBound;

    /// <summary>True when a visible zone of the active layouts is bound to that button action.</summary>
    internal bool Bound(string action) => DesktopBindings.ButtonIndex(action) is var b and >= 0 && _bound[b];

    private void FindBindings(World world)
    {
        Array.Clear(_bound);
        _stickBound = false;
        _pauseHidden = false;
        var touch = TouchSystem.Of(world);
        if (touch != null)
            for (int k = 0; k < touch.Controls.Count; k++)
            {
                var kit = touch.Controls[k];
                for (int i = 0; i < kit.Sticks.Count; i++)
                {
                    var stick = kit.Sticks[i];
                    if (!string.Equals(stick.Action, DesktopBindings.Stick, StringComparison.Ordinal)) continue;
                    _stickBound |= stick.Visible;
                    if (_stickHeld) kit.HoldVirtualStick(i, _stick);
                    else kit.ReleaseVirtualStick(i);
                }
                for (int i = 0; i < kit.Zones.Count; i++)
                {
                    int b = DesktopBindings.ButtonIndex(kit.Zones[i].Action);
                    if (b < 0) continue;
                    _bound[b] |= kit.Zones[i].Visible;
                    _pauseHidden |= b == PauseButton && !kit.Zones[i].Visible;
                    kit.SetVirtualZone(i, _buttons[b]);
                }
            }
    }

    /// <summary>How far the throttle slider moves this frame for the held throttle input and wheel notches.</summary>
    public static float ThrottleChange(float throttle, float wheelNotches, float dt) =>
        throttle * ThrottleRate * MathF.Max(0f, dt) + wheelNotches * WheelStep;

    /// <summary>
    /// The stick from the keys (−1, 0 or 1 per axis, Up pushes) or, when no key is down, the pad's
    /// stick (y grows pulled back); with the player's pitch inversion and sensitivity, in the unit circle.
    /// </summary>
    public static Vector2 StickFromInputs(float keyX, float keyY, Vector2 padStick, Settings settings)
    {
        var v = keyX != 0f || keyY != 0f ? new Vector2(keyX, keyY) : new Vector2(padStick.X, -padStick.Y);
        if (settings.InvertPitch) v.Y = -v.Y;
        v *= settings.StickSensitivity;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    // The vertical slider on screen is the throttle; found again when the scene changes or it goes away.
    private UiSlider? ThrottleSlider(World world)
    {
        var scene = world.Scenes.Active;
        if (_slider != null && ReferenceEquals(scene, _sliderScene) && !_slider.IsDestroyed && _slider.IsActiveAndEnabled && _slider.Orientation == UiOrientation.Vertical)
            return _slider;
        _slider = null;
        _sliderScene = scene;
        var list = SliderScratch;
        list.Clear();
        world.Scenes.FindComponents(list);
        foreach (var s in list)
            if (s.Orientation == UiOrientation.Vertical) { _slider = s; break; }
        list.Clear();
        return _slider;
    }

    private static readonly List<UiSlider> SliderScratch = new();

    /// <summary>Held now by the player or a script, whether or not the game is typing (modifier keys).</summary>
    private bool Down(KeyboardKey k) => Raylib.IsKeyDown(k) || (Script != null && Script.IsDown(k, Frame));

    /// <summary>Down now, or tapped since the last frame (so the game still sees the press); off while typing.</summary>
    private bool Held(KeyboardKey k) => !_typing && (Raylib.IsKeyDown(k) || _tapped[(int)k] || (Script != null && Script.IsDown(k, Frame)));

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

/// <summary>The menu keys and pad buttons that went down this frame (Shift is held, not pressed).</summary>
internal readonly record struct MenuPresses(bool Up = false, bool Down = false, bool Left = false, bool Right = false, bool Enter = false, bool Space = false,
    bool Tab = false, bool Shift = false, bool PadNext = false, bool PadPrevious = false, bool PadB = false, bool PadStart = false, bool PauseKey = false);

/// <summary>
/// Keys held over frame ranges, written "Key:from-to" or "Key@frame" (one frame), comma separated,
/// with raylib's key names: "Space:10-200,PageUp:200-330,C@900".
/// </summary>
public sealed class KeyScript
{
    private readonly List<(KeyboardKey Key, int From, int To)> _holds = new();

    public static KeyScript? Parse(string text, out string? error)
    {
        error = null;
        var script = new KeyScript();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = part.IndexOfAny(new[] { ':', '@' });
            // Enum parsing also takes numbers ("32:1-5"); only a real key name is a key.
            if (at <= 0 || !char.IsLetter(part[0]) || !Enum.TryParse<KeyboardKey>(part[..at].Trim(), true, out var key) || !Enum.IsDefined(key) || key == KeyboardKey.Null) { error = $"'{part}' does not start with a key name"; return null; }
            var range = part[(at + 1)..];
            int from, to;
            if (part[at] == '@')
            {
                if (!int.TryParse(range, out from) || from < 1) { error = $"'{part}' needs a frame number"; return null; }
                to = from;
            }
            else
            {
                var bits = range.Split('-');
                if (bits.Length != 2 || !int.TryParse(bits[0], out from) || !int.TryParse(bits[1], out to) || from < 1 || to < from) { error = $"'{part}' needs frames as from-to"; return null; }
            }
            script._holds.Add((key, from, to));
        }
        if (script._holds.Count == 0) { error = "the script holds no keys"; return null; }
        return script;
    }

    public bool IsDown(KeyboardKey key, int frame)
    {
        foreach (var h in _holds)
            if (h.Key == key && frame >= h.From && frame <= h.To) return true;
        return false;
    }
}
