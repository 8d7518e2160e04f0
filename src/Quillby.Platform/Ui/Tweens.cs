using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

public enum TweenStyle
{
    /// <summary>Plays once and switches itself off at the end.</summary>
    Once,
    Loop,
    PingPong,
}

public enum TweenEase { Linear, EaseIn, EaseOut, EaseInOut }

public static class TweenMath
{
    public static float Ease(TweenEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            TweenEase.EaseIn => t * t,
            TweenEase.EaseOut => 1f - (1f - t) * (1f - t),
            TweenEase.EaseInOut => t * t * (3f - 2f * t),
            _ => t,
        };
    }
}

/// <summary>
/// Base of the tweens: a factor runs from 0 to 1 (forward) or back (reverse) over
/// <see cref="Duration"/> and is sampled into the tweened value. Play forward or reverse turns
/// back from where the tween is; the component's enabled flag is its play/stop switch. By default
/// tweens run in real time, so menus animate while the game is paused.
/// </summary>
public abstract class Tweener : Component
{
    private float _factor;
    private float _delayLeft;
    private bool _started;

    public float Duration { get; set; } = 1f;
    public float StartDelay { get; set; }
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public TweenEase Ease { get; set; } = TweenEase.Linear;
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>+1 playing forward, −1 in reverse.</summary>
    public int Direction { get; private set; } = 1;
    /// <summary>Where the tween is, 0 (from) to 1 (to).</summary>
    public float Factor => _factor;
    /// <summary>Runs when a tween that plays once reaches its end.</summary>
    public UiEvent OnFinished { get; } = new();

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        Direction = forward ? 1 : -1;
        _delayLeft = StartDelay;
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction and shows it.</summary>
    public void ResetToBeginning()
    {
        _factor = Direction > 0 ? 0f : 1f;
        Sample(_factor);
    }

    /// <summary>Jumps to a factor and shows it.</summary>
    public void SetFactor(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Sample(_factor);
    }

    /// <summary>Applies the value at a factor (0..1, before easing).</summary>
    public void Sample(float factor) => Apply(TweenMath.Ease(Ease, factor));

    protected abstract void Apply(float t);

    protected internal override void OnEnable()
    {
        if (!_started) _delayLeft = StartDelay;
    }

    protected internal override void Start()
    {
        _started = true;
        Sample(_factor);
    }

    protected internal override void Update()
    {
        float dt = IgnoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float step = Duration <= 0f ? 1f : dt / Duration;
        _factor += step * Direction;
        switch (Style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                else if (_factor < 0f) _factor -= MathF.Floor(_factor);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1f) { _factor = 2f - _factor; Direction = -1; }
                else if (_factor < 0f) { _factor = -_factor; Direction = 1; }
                _factor = Math.Clamp(_factor, 0f, 1f);
                break;
            default:
                if (Direction > 0 ? _factor >= 1f : _factor <= 0f)
                {
                    _factor = Math.Clamp(_factor, 0f, 1f);
                    Sample(_factor);
                    Enabled = false;
                    OnFinished.Invoke(GameObject);
                    return;
                }
                break;
        }
        Sample(_factor);
    }
}

/// <summary>Moves its object's local (or world) position between two points.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public bool WorldSpace { get; set; }

    public Vector3 Value => Vector3.Lerp(From, To, TweenMath.Ease(Ease, Factor));

    protected override void Apply(float t)
    {
        var p = Vector3.Lerp(From, To, t);
        if (WorldSpace) Transform.Position = p; else Transform.LocalPosition = p;
    }
}

/// <summary>Turns its object's local rotation between two sets of Euler angles (degrees, interpolated per angle).</summary>
public sealed class TweenRotation : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float t) => Transform.LocalRotation = Euler.FromEuler(Vector3.Lerp(From, To, t));
}

/// <summary>Scales its object's local scale between two values.</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);
}

/// <summary>
/// Fades the widgets on its object (which fades their children), or, on a scene object without
/// widgets, the colour alpha of its renderer's material (a shared material fades everywhere).
/// </summary>
public sealed class TweenAlpha : Tweener
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    public float Value => From + (To - From) * TweenMath.Ease(Ease, Factor);

    protected override void Apply(float t)
    {
        float a = From + (To - From) * t;
        bool any = false;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiWidget w) { w.Alpha = a; any = true; }
        }
        if (any) return;
        var r = GetComponent<MeshRenderer>();
        if (r?.Material != null) r.Material.Color = r.Material.Color.WithAlpha(a);
    }
}

/// <summary>
/// Moves its object from one marker object's pose to another's: position, rotation and scale.
/// Without a start marker it starts from the pose its object had when the tween was set up.
/// </summary>
public sealed class TweenTransform : Tweener
{
    private bool _captured;
    private Vector3 _p0, _s0;
    private Quaternion _r0;

    public Transform? From { get; set; }
    public Transform? To { get; set; }

    protected internal override void Awake() => Capture();

    /// <summary>Takes the object's current pose as the start used when <see cref="From"/> is empty.</summary>
    public void Capture()
    {
        _p0 = Transform.Position;
        _r0 = Transform.Rotation;
        _s0 = Transform.LocalScale;
        _captured = true;
    }

    protected override void Apply(float t)
    {
        if (To == null) return;
        if (!_captured) Capture();
        var p0 = From?.Position ?? _p0;
        var r0 = From?.Rotation ?? _r0;
        var s0 = From?.LocalScale ?? _s0;
        Transform.SetPositionAndRotation(Vector3.Lerp(p0, To.Position, t), Quaternion.Slerp(r0, To.Rotation, t));
        Transform.LocalScale = Vector3.Lerp(s0, To.LocalScale, t);
    }
}
