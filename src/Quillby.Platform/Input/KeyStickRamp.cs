using System.Numerics;

namespace Quillby.Platform.Input;

/// <summary>
/// A stick driven by keys: a key is all or nothing, so the stick slews toward the held keys'
/// direction instead of jumping there, and back to centre at the same rate once they are let go.
/// The stick counts as held until it is back at centre, so a stick that reads only while held (and
/// levels the aircraft when let go) sees the return to centre before the release.
/// </summary>
public sealed class KeyStickRamp
{
    /// <summary>Seconds from centre to full deflection (and back).</summary>
    public const float DefaultSecondsToFull = 0.4f;

    private float _secondsToFull = DefaultSecondsToFull;
    private Vector2 _value;
    private bool _keysHeld;

    /// <summary>Seconds from centre to full deflection; kept between 0.01 and 5.</summary>
    public float SecondsToFull
    {
        get => _secondsToFull;
        set => _secondsToFull = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 5f) : DefaultSecondsToFull;
    }

    /// <summary>The ramped deflection, each axis in −1..1.</summary>
    public Vector2 Value => _value;

    /// <summary>A key is held, or the stick is still on its way back to centre.</summary>
    public bool Held => _keysHeld || _value != Vector2.Zero;

    /// <summary>
    /// Moves the stick toward <paramref name="target"/> (the held keys' direction, zero when none)
    /// over <paramref name="dt"/> seconds, each axis on its own, and returns the new deflection.
    /// </summary>
    public Vector2 Step(Vector2 target, float dt)
    {
        _keysHeld = target != Vector2.Zero;
        float step = MathF.Max(0f, dt) / _secondsToFull;
        _value = new Vector2(Toward(_value.X, Math.Clamp(target.X, -1f, 1f), step), Toward(_value.Y, Math.Clamp(target.Y, -1f, 1f), step));
        return _value;
    }

    /// <summary>Back to centre at once (focus lost, scene changed).</summary>
    public void Reset()
    {
        _value = Vector2.Zero;
        _keysHeld = false;
    }

    private static float Toward(float from, float to, float step)
    {
        float d = to - from;
        return MathF.Abs(d) <= step ? to : from + MathF.Sign(d) * step;
    }
}
