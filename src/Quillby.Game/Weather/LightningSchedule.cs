namespace Quillby.Game.Weather;

/// <summary>
/// When a storm's lightning flashes and its thunder follows: every 8–25 s a flash of 0.1–0.2 s, its
/// thunder 1–5 s later (nearer strikes sooner and louder). Drawn from the flight's weather seed, so a
/// flight flown again with the same seed flashes at the same moments. Steps without allocating.
/// </summary>
public sealed class LightningSchedule
{
    public const float MinGap = 8f, MaxGap = 25f;
    public const float MinFlash = 0.1f, MaxFlash = 0.2f;
    public const float MinThunderDelay = 1f, MaxThunderDelay = 5f;

    private uint _state;
    private double _time;

    public LightningSchedule(int seed)
    {
        _state = (uint)seed * 2654435761u ^ 0x5BD1E995u;
        if (_state == 0) _state = 1;
        NextStrike();
    }

    /// <summary>Game seconds since the schedule began.</summary>
    public double Time => _time;
    /// <summary>When the coming (or current) flash begins.</summary>
    public double FlashStart { get; private set; }
    public float FlashLength { get; private set; }
    /// <summary>When this strike's thunder starts.</summary>
    public double ThunderStart { get; private set; }
    /// <summary>0..1: how near the strike is (1 overhead); its thunder is the louder.</summary>
    public float Nearness { get; private set; }
    /// <summary>How many flashes have begun so far.</summary>
    public int Flashes { get; private set; }

    /// <summary>
    /// Advances by dt seconds; returns the flash's brightness now (0 between flashes) and whether a
    /// strike's thunder is due in this step (with its nearness, for the loudness).
    /// </summary>
    public float Step(float dt, out bool thunder, out float nearness)
    {
        thunder = false;
        nearness = 0f;
        double before = _time;
        _time += Math.Max(0f, dt);
        if (before < FlashStart && _time >= FlashStart) Flashes++;
        if (before < ThunderStart && _time >= ThunderStart)
        {
            thunder = true;
            nearness = Nearness;
            NextStrike();
        }
        return Brightness(_time);
    }

    /// <summary>The flash's brightness at a time: a fast rise, a flicker, a fall.</summary>
    public float Brightness(double time)
    {
        double t = time - FlashStart;
        if (t < 0 || t > FlashLength) return 0f;
        float s = (float)(t / FlashLength);
        // Two strokes: the bright first, a dimmer return a moment later.
        float first = MathF.Max(0f, 1f - MathF.Abs(s - 0.15f) / 0.2f);
        float second = 0.6f * MathF.Max(0f, 1f - MathF.Abs(s - 0.65f) / 0.3f);
        return MathF.Min(1f, (0.55f + 0.45f * Nearness) * MathF.Max(first, second));
    }

    private void NextStrike()
    {
        // A gap after the last flash; the shortest gap is longer than the longest thunder delay, so
        // each strike's thunder has begun before the next flash.
        FlashStart += Range(MinGap, MaxGap);
        FlashLength = Range(MinFlash, MaxFlash);
        float delay = Range(MinThunderDelay, MaxThunderDelay);
        ThunderStart = FlashStart + delay;
        Nearness = 1f - (delay - MinThunderDelay) / (MaxThunderDelay - MinThunderDelay);
    }

    private float Range(float a, float b)
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return a + (b - a) * ((_state & 0xFFFFFF) / 16777216f);
    }
}
