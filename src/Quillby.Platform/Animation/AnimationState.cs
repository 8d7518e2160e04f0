using Quillby.Platform.Scene;

namespace Quillby.Platform.Animation;

/// <summary>
/// One clip on an <see cref="Animation"/>: its time, speed (negative plays backwards from wherever
/// it is), wrap mode and whether it plays.
/// </summary>
public sealed class AnimationState
{
    // Objects are looked up by path when the clip is played, not every frame.
    internal Transform?[] Bindings;
    internal bool Bound;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
        Bindings = new Transform?[clip.Tracks.Count];
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Length => Clip.Length;

    /// <summary>Playback rate: 1 forward, −1 backward.</summary>
    public float Speed { get; set; } = 1f;

    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds into the clip. In clamp-forever it runs on beyond 0 and the length.</summary>
    public float Time { get; set; }

    /// <summary>Time as a fraction of the length (0 start, 1 end); beyond [0, 1] in clamp-forever once past an end.</summary>
    public float NormalizedTime
    {
        get { float len = Length; return len > 0f ? Time / len : 0f; }
        set => Time = value * Length;
    }

    /// <summary>The state advances each frame while enabled.</summary>
    public bool Enabled { get; set; }

    public bool IsPlaying => Enabled;

    /// <summary>The clip time to pose at: the state's time folded into the clip by its wrap mode.</summary>
    internal float LocalTime()
    {
        float len = Length, t = Time;
        if (len <= 0f) return 0f;
        switch (WrapMode)
        {
            case WrapMode.Loop:
                t %= len;
                return t < 0f ? t + len : t;
            case WrapMode.PingPong:
                float p = t % (2f * len);
                if (p < 0f) p += 2f * len;
                return p <= len ? p : 2f * len - p;
            default:
                return Math.Clamp(t, 0f, len);
        }
    }
}
