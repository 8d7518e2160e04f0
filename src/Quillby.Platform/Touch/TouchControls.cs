using System.Numerics;
using Quillby.Platform.Input;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Touch;

/// <summary>
/// The on-screen touch controls: sticks and touch zones by index, laid out by the game on the
/// widget kit's reference screen (origin at the centre, y up). The kit knows no particular
/// control: a layout adds its sticks and zones in index order and may name the action each one
/// stands for, so that keys and buttons bound to that action on a desktop drive it.
/// A finger belongs to the control it went down on until it lifts; a finger that lands on a
/// widget (a slider, a prompt) belongs to no control. Keys and pads drive the same controls
/// through <see cref="SetVirtualStick"/> and <see cref="SetVirtualZone"/>.
/// </summary>
public sealed class TouchControls : Component
{
    private readonly List<TouchStick> _sticks = new();
    private readonly List<TouchZone> _zones = new();

    public IReadOnlyList<TouchStick> Sticks => _sticks;
    public IReadOnlyList<TouchZone> Zones => _zones;

    public TouchStick Stick(int index) => _sticks[index];
    public TouchZone Zone(int index) => _zones[index];

    /// <summary>Adds the next stick (its index is the number of sticks before it).</summary>
    /// <param name="center">Centre in reference units.</param>
    /// <param name="radius">Knob travel for a full deflection, reference units.</param>
    /// <param name="action">The action keys and pads bound to it drive (null: touch only).</param>
    public TouchStick AddStick(Vector2 center, float radius, string? action = null)
    {
        var stick = new TouchStick(_sticks.Count, center, radius) { Action = action };
        _sticks.Add(stick);
        return stick;
    }

    /// <summary>Adds the next zone (its index is the number of zones before it); a zone without a size takes no touches.</summary>
    public TouchZone AddZone(string name, Vector2 center, Vector2 size, string? icon = null, string? action = null)
    {
        var zone = new TouchZone(_zones.Count, name, center, size) { Icon = icon, Action = action };
        _zones.Add(zone);
        return zone;
    }

    /// <summary>
    /// Holds stick <paramref name="index"/> at a deflection (clamped to the unit circle) as if a
    /// finger held it; zero lets it go. A hold set and cleared within one frame still lasts that frame.
    /// </summary>
    public void SetVirtualStick(int index, Vector2 deflection) => _sticks[index].SetVirtual(deflection);

    public void ReleaseVirtualStick(int index) => _sticks[index].SetVirtual(Vector2.Zero);

    /// <summary>Holds stick <paramref name="index"/> at a deflection, centre included: a stick that is still held when it reaches centre.</summary>
    public void HoldVirtualStick(int index, Vector2 deflection) => _sticks[index].SetVirtual(deflection, holdAtCentre: true);

    /// <summary>Holds or lets go of zone <paramref name="index"/> as a finger would; a press shorter than a frame lasts one frame.</summary>
    public void SetVirtualZone(int index, bool down) => _zones[index].SetVirtual(down);

    protected internal override void OnEnable() => World.GetSystem<TouchSystem>()?.Register(this);

    protected internal override void OnDisable()
    {
        World.GetSystem<TouchSystem>()?.Unregister(this);
        for (int i = 0; i < _sticks.Count; i++) _sticks[i].Drop();
        for (int i = 0; i < _zones.Count; i++) _zones[i].Drop();
    }

    internal void Process(InputState input, UiSystem? ui, long frame)
    {
        for (int i = 0; i < _sticks.Count; i++) _sticks[i].BeginFrame(input);
        for (int i = 0; i < _zones.Count; i++) _zones[i].BeginFrame(input);

        var screen = UiScreen.Of(input);
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.WentDown) continue;
            var at = screen.PixelToReference(p.Position);
            if (ui?.HitTestThisFrame(at) != null) continue;
            bool taken = false;
            for (int s = 0; s < _sticks.Count && !taken; s++) taken = _sticks[s].TryCapture(p, at);
            if (taken) continue;
            for (int z = _zones.Count - 1; z >= 0; z--)
                if (_zones[z].TryCapture(p, at, frame)) break;
        }

        for (int i = 0; i < _sticks.Count; i++) _sticks[i].EndFrame(screen);
        for (int i = 0; i < _zones.Count; i++) _zones[i].EndFrame(frame);
    }
}

/// <summary>An on-screen stick: a deflection in the unit circle, positive right and up.</summary>
public sealed class TouchStick
{
    private PointerState? _finger;
    private bool _fingerTap;
    private Vector2 _fingerAt;
    private bool _virtualRaw, _virtualLatched;
    private Vector2 _virtualValue;
    private bool _hidden;

    internal TouchStick(int index, Vector2 center, float radius)
    {
        Index = index;
        Center = center;
        Radius = radius;
        CaptureRadius = radius * 1.7f;
    }

    public int Index { get; }
    /// <summary>Centre in reference units.</summary>
    public Vector2 Center { get; set; }
    /// <summary>Travel of the knob for a full deflection, reference units.</summary>
    public float Radius { get; set; }
    /// <summary>A finger that goes down this close to the centre takes the stick.</summary>
    public float CaptureRadius { get; set; }
    /// <summary>The action keys and pads bound to it drive; null when only fingers do.</summary>
    public string? Action { get; set; }
    public string? BaseSprite { get; set; } = "StickBase";
    public string? KnobSprite { get; set; } = "StickKnob";

    /// <summary>While set the stick is not drawn, takes no fingers or keys and rests at 0.</summary>
    public bool HideAndDisable
    {
        get => _hidden;
        set => _hidden = value;
    }

    public Vector2 Deflection { get; private set; }
    public bool Pressed { get; private set; }
    public bool JustPressed { get; private set; }
    public bool JustReleased { get; private set; }
    public bool Visible => !_hidden;
    /// <summary>Where the knob is drawn, reference units.</summary>
    public Vector2 KnobPosition => Center + Deflection * Radius;

    /// <summary>"Horizontal" or "Vertical" deflection in [−1, 1]; any other name is 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Deflection.X,
        "Vertical" => Deflection.Y,
        _ => 0f,
    };

    internal void SetVirtual(Vector2 v, bool holdAtCentre = false)
    {
        if (holdAtCentre && v.LengthSquared() <= 1e-8f)
        {
            _virtualValue = Vector2.Zero;
            _virtualRaw = _virtualLatched = true;
        }
        else if (v.LengthSquared() > 1e-8f)
        {
            float len = v.Length();
            _virtualValue = len > 1f ? v / len : v;
            _virtualRaw = true;
            _virtualLatched = true;
        }
        else _virtualRaw = false;
    }

    internal void Drop()
    {
        _finger = null;
        _virtualRaw = _virtualLatched = false;
        Deflection = Vector2.Zero;
        Pressed = JustPressed = JustReleased = false;
    }

    private bool _was;

    internal void BeginFrame(InputState input)
    {
        _was = Pressed;
        if (_finger != null && (_hidden || _fingerTap || _finger.Released || !input.HasPointer(_finger))) _finger = null;
        _fingerTap = false;
        if (_hidden) _virtualRaw = _virtualLatched = false;
    }

    internal bool TryCapture(PointerState p, Vector2 at)
    {
        if (_hidden || _finger != null) return false;
        if (Vector2.Distance(at, Center) > CaptureRadius) return false;
        _finger = p;
        _fingerTap = p.Released;
        _fingerAt = at;
        return true;
    }

    internal void EndFrame(UiScreen screen)
    {
        Vector2 d = Vector2.Zero;
        bool held = false;
        if (_finger != null)
        {
            var at = _finger.Released ? _fingerAt : screen.PixelToReference(_finger.Position);
            d = Radius > 0f ? (at - Center) / Radius : Vector2.Zero;
            float len = d.Length();
            if (len > 1f) d /= len;
            held = true;
        }
        else if (_virtualRaw || _virtualLatched)
        {
            d = _virtualValue;
            held = true;
        }
        _virtualLatched = false;
        Deflection = d;
        Pressed = held;
        JustPressed = held && !_was;
        JustReleased = !held && _was;
    }
}

/// <summary>
/// A touch zone (an on-screen button area). Fingers are counted in the order they went down:
/// finger 0 is the first that still holds the zone. A press that begins and ends between two
/// frames (a mid-frame press) counts as held for the frame it happened in; a finger lifting while
/// another lands in the same frame is a mid-frame release.
/// </summary>
public sealed class TouchZone
{
    private readonly List<Finger> _fingers = new(4);
    private int _prevCount, _began, _ended, _beganTaps;
    private bool _virtualRaw, _virtualLatched;
    private bool _hidden;
    private bool _singleEnded;

    internal TouchZone(int index, string name, Vector2 center, Vector2 size)
    {
        Index = index;
        Name = name;
        Center = center;
        Size = size;
    }

    public int Index { get; }
    public string Name { get; set; }
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; }
    public string? Icon { get; set; }
    /// <summary>The action keys and pads bound to it drive; null when only fingers do.</summary>
    public string? Action { get; set; }
    /// <summary>Text under the icon; null shows <see cref="Name"/>.</summary>
    public string? Caption { get; set; }
    /// <summary>A short state shown with the button (set by the game every frame it changes); null shows none.</summary>
    public string? Status { get; set; }
    /// <summary>The state is an "on" one (drawn in the accent colour).</summary>
    public bool StatusLit { get; set; }
    /// <summary>Progress of something the button drives, 0..1, drawn round its edge; below 0 draws none.</summary>
    public float Progress { get; set; } = -1f;
    public UiRect Rect => UiRect.FromCenter(Center, Size);

    /// <summary>While set the zone is not drawn and takes no fingers or keys.</summary>
    public bool HideAndDisable
    {
        get => _hidden;
        set => _hidden = value;
    }

    public bool Visible => !_hidden;
    public int FingerCount => _fingers.Count;

    /// <summary>True while the zone is held by that finger (0 = the first finger on it).</summary>
    public bool Pressed(int finger = 0) => finger >= 0 && finger < _fingers.Count;

    /// <summary>True in the frame in which that finger's press began (a mid-frame press counts).</summary>
    public bool JustPressed(int finger = 0) => JustPressed(finger, true, true);

    /// <summary>As <see cref="JustPressed(int)"/>, choosing whether mid-frame presses and a mid-frame release with a new press count.</summary>
    public bool JustPressed(int finger, bool countMidFramePress, bool countMidFrameRelease)
    {
        if (finger < 0 || finger >= _fingers.Count) return false;
        var f = _fingers[finger];
        if (f.DownFrame != _frame) return false;
        if (f.Tap && !countMidFramePress) return false;
        if (!countMidFrameRelease && _ended > 0 && _prevCount > 0) return false;
        return true;
    }

    /// <summary>True while exactly one finger holds the zone.</summary>
    public bool SingleFingerPressed(bool countMidFramePress, bool countMidFrameRelease)
    {
        int count = countMidFramePress ? _fingers.Count : _fingers.Count - _beganTaps;
        if (count != 1) return false;
        if (!countMidFrameRelease && _ended > 0 && _began > 0) return false;
        return true;
    }

    public bool SingleFingerPressed() => SingleFingerPressed(true, false);

    /// <summary>True in the frame in which a press by exactly one finger ended.</summary>
    public bool SingleFingerJustReleased() => _singleEnded;

    /// <summary>True in the frame in which the last finger left the zone.</summary>
    public bool JustReleased() => _prevCount > 0 && _fingers.Count == 0;

    private long _frame;

    internal void SetVirtual(bool down)
    {
        if (down && !_virtualRaw) _virtualLatched = true;
        _virtualRaw = down;
    }

    internal void Drop()
    {
        _fingers.Clear();
        _virtualRaw = _virtualLatched = false;
        _prevCount = _began = _ended = _beganTaps = 0;
        _singleEnded = false;
    }

    internal void BeginFrame(InputState input)
    {
        _prevCount = _fingers.Count;
        _began = _ended = _beganTaps = 0;
        if (_hidden) _virtualRaw = _virtualLatched = false;
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            bool gone = _hidden || f.Tap
                || (f.Pointer == null ? !_virtualRaw : f.Pointer.Released || !input.HasPointer(f.Pointer));
            if (!gone) continue;
            _fingers.RemoveAt(i);
            _ended++;
        }
    }

    internal bool TryCapture(PointerState p, Vector2 at, long frame)
    {
        if (_hidden || Size.X <= 0f || Size.Y <= 0f || !Rect.Contains(at)) return false;
        _fingers.Add(new Finger(p, frame, p.Released));
        _began++;
        if (p.Released) _beganTaps++;
        return true;
    }

    internal void EndFrame(long frame)
    {
        _frame = frame;
        if (_virtualLatched && !_hidden && !HasVirtual())
        {
            // A key tap shorter than a frame holds the zone for this frame and lets go in the next.
            _fingers.Add(new Finger(null, frame, false));
            _began++;
        }
        _virtualLatched = false;
        _singleEnded = _prevCount == 1 && _fingers.Count == 0;
    }

    private bool HasVirtual()
    {
        foreach (var f in _fingers) if (f.Pointer == null) return true;
        return false;
    }

    private readonly record struct Finger(PointerState? Pointer, long DownFrame, bool Tap);
}

/// <summary>Updates every touch-controls object before the frame's updates, after the widgets have seen the pointer.</summary>
public sealed class TouchSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<TouchControls> _controls = new();

    public TouchSystem(World world) { _world = world; }

    /// <summary>The enabled touch-controls objects, for the renderer.</summary>
    public IReadOnlyList<TouchControls> Controls => _controls;

    public static TouchSystem? Of(World world) => world.GetSystem<TouchSystem>();

    internal void Register(TouchControls c) { if (!_controls.Contains(c)) _controls.Add(c); }
    internal void Unregister(TouchControls c) => _controls.Remove(c);

    void IWorldSystem.BeforeUpdate()
    {
        var ui = _world.GetSystem<UiSystem>();
        long frame = _world.Time.FrameCount;
        for (int i = 0; i < _controls.Count; i++) _controls[i].Process(_world.Input, ui, frame);
    }
}
