namespace Quillby.Platform;

/// <summary>Frame time, the fixed physics step and the global time scale, all in game seconds.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    private float _frameDelta;

    /// <summary>Scaled time of this frame; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Game seconds since boot (scaled).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameTime);
        var scale = TimeScale < 0f || float.IsNaN(TimeScale) ? 0f : TimeScale;
        _frameDelta = UnscaledDeltaTime * scale;
        Time += _frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        Accumulator += _frameDelta;
        FrameCount++;
    }

    /// <summary>True while another fixed step is due; consumes it.</summary>
    internal bool TakeFixedStep()
    {
        // A little slack so 50 steps per game second stay 50 despite float rounding.
        if (Accumulator + 1e-5f < FixedStep) return false;
        Accumulator -= FixedStep;
        return true;
    }
}
