using System.Numerics;
using System.Text;

namespace Quillby.Platform.Input;

public sealed class PointerState
{
    public int Id { get; internal set; }
    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; internal set; }
    public bool Held { get; internal set; }
    public bool WentDown { get; internal set; }
    public bool Released { get; internal set; }
    internal bool RawDown;
}

/// <summary>
/// The keys of menu navigation: move the selection, step the focus to the next or previous control
/// (Tab and Shift+Tab on a keyboard), activate it (going back is the back key).
/// </summary>
public enum NavigationKey
{
    Up,
    Down,
    Left,
    Right,
    Activate,
    Next,
    Previous,
}

/// <summary>
/// Menu navigation of one frame: which way the selection moves, whether the focus steps on or back,
/// whether it is activated or the player goes back, and how far a held view control turns the
/// menu's camera (<see cref="Orbit"/>, each axis −1..1: x right turns the view right, y up raises it).
/// A key held down repeats as the host's keyboard repeats it.
/// </summary>
public readonly record struct NavigationState(bool Up, bool Down, bool Left, bool Right, bool Activate, bool Back,
    bool Next = false, bool Previous = false, Vector2 Orbit = default)
{
    /// <summary>A key of navigation went down this frame (a held orbit is not a key).</summary>
    public bool Any => Up || Down || Left || Right || Activate || Back || Next || Previous;
}

/// <summary>
/// What the host feeds the game each frame: pointers (mouse or touches), named axes and buttons,
/// the back key and the accelerometer. The host writes raw states; edges are worked out when a
/// frame begins, so a press and its release in the same frame still count once.
/// </summary>
public sealed class InputState
{
    private readonly List<PointerState> _pointers = new();
    private readonly List<PointerState> _pool = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly StringBuilder _typedPending = new();
    private bool _backPending;
    private readonly bool[] _navigationPending = new bool[7];
    private Vector2 _orbit;

    public int ScreenWidth { get; set; } = 800;
    public int ScreenHeight { get; set; } = 480;

    /// <summary>Pointers in order of id; index 0 is the primary pointer.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;
    public PointerState? PrimaryPointer => _pointers.Count > 0 ? _pointers[0] : null;
    public int PointerCount => _pointers.Count;

    /// <summary>True while this very pointer is still down (a finger keeps its state object until it lifts).</summary>
    public bool HasPointer(PointerState pointer)
    {
        for (int i = 0; i < _pointers.Count; i++) if (ReferenceEquals(_pointers[i], pointer)) return true;
        return false;
    }

    public bool BackPressed { get; private set; }
    /// <summary>Menu navigation this frame (arrows, Enter and Esc on a desktop, where no on-screen control takes those keys).</summary>
    public NavigationState Navigation { get; private set; }
    public float AccelerationX { get; set; }
    /// <summary>Characters typed during the last frame.</summary>
    public string TypedText { get; private set; } = "";

    // ---- written by the host ----

    public void SetPointer(int id, Vector2 position, bool down)
    {
        var p = FindPointer(id);
        if (p == null)
        {
            if (!down) return;
            p = _pool.Count > 0 ? Pop() : new PointerState();
            p.Id = id; p.Held = false; p.WentDown = false; p.Released = false;
            int at = 0;
            while (at < _pointers.Count && _pointers[at].Id < id) at++;
            _pointers.Insert(at, p);
        }
        p.Position = position;
        if (down && !p.RawDown) p.WentDown = true; // remember a press shorter than a frame
        p.RawDown = down;
    }

    public void SetAxis(string name, float value) => _axes[name] = value;

    public void SetButton(string name, bool down)
    {
        if (!_buttons.TryGetValue(name, out var b)) { b = new ButtonState(); _buttons[name] = b; }
        if (down && !b.Raw) b.PressPending = true;
        b.Raw = down;
    }

    public void PressBack() => _backPending = true;

    /// <summary>A navigation key went down (or repeated) since the last frame.</summary>
    public void PressNavigation(NavigationKey key)
    {
        int i = (int)key;
        if (i >= 0 && i < _navigationPending.Length) _navigationPending[i] = true;
    }

    /// <summary>The menu camera's orbit control as held now (−1..1 per axis); it stays until set again.</summary>
    public void SetNavigationOrbit(Vector2 orbit) =>
        _orbit = new Vector2(float.IsFinite(orbit.X) ? Math.Clamp(orbit.X, -1f, 1f) : 0f, float.IsFinite(orbit.Y) ? Math.Clamp(orbit.Y, -1f, 1f) : 0f);

    public void Type(string text) => _typedPending.Append(text);
    public void Type(char c) => _typedPending.Append(c);

    // ---- read by the game ----

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;

    internal void BeginFrame()
    {
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.Released) { _pointers.RemoveAt(i); _pool.Add(p); continue; }
            bool pressed = p.WentDown && !p.Held;
            p.WentDown = pressed;
            p.Held = p.RawDown || pressed;
            p.Released = !p.RawDown;
        }
        foreach (var b in _buttons.Values)
        {
            bool wasHeld = b.Held;
            b.Down = b.PressPending;
            b.Held = b.Raw || b.PressPending;
            b.Up = wasHeld && !b.Raw || (b.PressPending && !b.Raw);
            b.PressPending = false;
        }
        BackPressed = _backPending;
        _backPending = false;
        var n = _navigationPending;
        Navigation = new NavigationState(n[(int)NavigationKey.Up], n[(int)NavigationKey.Down], n[(int)NavigationKey.Left], n[(int)NavigationKey.Right], n[(int)NavigationKey.Activate], BackPressed,
            n[(int)NavigationKey.Next], n[(int)NavigationKey.Previous], _orbit);
        Array.Clear(n);
        TypedText = _typedPending.Length == 0 ? "" : _typedPending.ToString();
        _typedPending.Clear();
    }

    /// <summary>Drops every pointer and button, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (var p in _pointers) p.RawDown = false;
        foreach (var b in _buttons.Values) b.Raw = false;
        _orbit = Vector2.Zero;
    }

    private PointerState? FindPointer(int id)
    {
        foreach (var p in _pointers) if (p.Id == id && !p.Released) return p;
        return null;
    }

    private PointerState Pop()
    {
        var p = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        p.RawDown = false;
        return p;
    }

    private sealed class ButtonState
    {
        public bool Raw, PressPending, Held, Down, Up;
    }
}
