using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Hangar;

/// <summary>A short side-to-side shake of a tile that cannot be picked, so the tap visibly answers.</summary>
public sealed class TileShake : Component
{
    public float Seconds = 0.35f;
    /// <summary>Largest sideways travel, reference units; it dies away over the shake.</summary>
    public float Amplitude = 7f;
    public float Hertz = 14f;

    private Vector3 _rest;
    private float _left;

    public bool Shaking => _left > 0f;

    public void Shake()
    {
        if (!Shaking) _rest = Transform.LocalPosition;
        _left = Seconds;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - World.Time.UnscaledDeltaTime);
        float t = Seconds - _left;
        float x = _left <= 0f ? 0f : Amplitude * (_left / Seconds) * MathF.Sin(MathF.Tau * Hertz * t);
        Transform.LocalPosition = _rest + new Vector3(x, 0f, 0f);
    }
}
