using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Audio;

/// <summary>
/// The world's software mixer. Once per frame (<see cref="AfterUpdate"/>) it advances the clock of
/// every playing source by the frame's scaled time, so "is playing" and playback time behave the
/// same with or without a sound card. <see cref="Mix"/> renders the sources into a buffer for an
/// audio device.
/// <para>
/// Threading: everything here belongs to the main thread, like the rest of the game, and takes no
/// locks. The desktop calls <see cref="Mix"/> on the main thread once per frame and pushes the
/// result into its audio stream; it must not call it from an audio callback thread.
/// </para>
/// </summary>
public sealed class AudioMixer : IWorldSystem
{
    /// <summary>
    /// How far the rendered sound may drift from a source's clock before it jumps back to it. The
    /// device's buffering puts the mix ahead of the clocks, so keep it well below this (≈ 0.1 s).
    /// </summary>
    public const float ResyncSeconds = 0.25f;
    private const int RampFrames = 256;
    // A flight plays several loud loops at once (engines, starter, wind, wheels): the bus keeps
    // headroom so their sum stays below the limiter's knee instead of being squashed by it.
    public const float BusGain = 0.5f;
    private const int MaxOneShots = 32;

    private readonly World _world;
    private readonly List<AudioSource> _sources = new(64);
    private readonly OneShot[] _shots = new OneShot[MaxOneShots];
    private float _masterVolume = 1f;
    private float _renderedMaster;
    private float _timeScale = 1f;

    private struct OneShot
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public float VolumeScale;
        public double Time;           // game clock, seconds of the clip
        public double RenderPosition; // clip samples
        public bool Started;
    }

    public AudioMixer(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>The mixer of a world, added on first use.</summary>
    public static AudioMixer For(World world) => world.GetSystem<AudioMixer>() ?? world.AddSystem(new AudioMixer(world));

    /// <summary>0 to 1, applied to the whole mix.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    /// <summary>Sources enabled on active objects.</summary>
    public int SourceCount => _sources.Count;

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].IsPlaying) n++;
            return n;
        }
    }

    internal void Register(AudioSource s)
    {
        if (s.MixerIndex >= 0) return;
        s.MixerIndex = _sources.Count;
        s.NeedsResync = true;
        s.RenderGain = 0f;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.MixerIndex;
        if (i < 0 || i >= _sources.Count || !ReferenceEquals(_sources[i], s)) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            _sources[i] = _sources[last];
            _sources[i].MixerIndex = i;
        }
        _sources.RemoveAt(last);
        s.MixerIndex = -1;
        s.RenderGain = 0f;
        for (int k = 0; k < _shots.Length; k++)
            if (ReferenceEquals(_shots[k].Source, s)) _shots[k] = default;
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (source.MixerIndex < 0) return;
        int slot = -1;
        double oldest = -1;
        for (int k = 0; k < _shots.Length; k++)
        {
            if (_shots[k].Clip == null) { slot = k; break; }
            // All slots busy: replace the one that has played longest.
            if (_shots[k].Time > oldest) { oldest = _shots[k].Time; slot = k; }
        }
        _shots[slot] = new OneShot { Source = source, Clip = clip, VolumeScale = Math.Max(0f, volumeScale) };
    }

    /// <summary>Advances every playing source's clock by this frame's game time.</summary>
    public void AfterUpdate()
    {
        var time = _world.Time;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        _timeScale = time.TimeScale > 0f && !float.IsNaN(time.TimeScale) ? time.TimeScale : 0f;
        // Backwards, so a source that goes away during the loop cannot make another one skip.
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            s.Advance(s.IgnoreTimeScale ? unscaled : scaled);
        }
        for (int k = 0; k < _shots.Length; k++)
        {
            ref var shot = ref _shots[k];
            if (shot.Clip == null) continue;
            var src = shot.Source!;
            float dt = src.IgnoreTimeScale ? unscaled : scaled;
            shot.Time += (double)dt * src.EffectiveRate;
            if (shot.Time >= shot.Clip.Length) shot = default;
        }
    }

    public void SceneUnloading(Scene.Scene scene) { }

    /// <summary>
    /// Renders the next stretch of the mix: mono when <paramref name="channels"/> is 1, interleaved
    /// stereo (both sides equal) when it is 2, at <paramref name="sampleRate"/>. Each source is
    /// resampled by linear interpolation at its pitch; volume changes ramp over a few milliseconds to
    /// avoid clicks; the sum passes a soft limiter. Allocates nothing.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        int frames = output.Length / channels;
        var mono = output.Slice(0, frames);
        output.Clear();
        if (frames == 0) return;

        for (int i = 0; i < _sources.Count; i++) MixSource(_sources[i], mono, sampleRate);
        for (int k = 0; k < _shots.Length; k++)
            if (_shots[k].Clip != null) MixOneShot(ref _shots[k], mono, sampleRate);

        float master = Mute ? 0f : _masterVolume;
        float g = _renderedMaster, dg = (master - g) / Math.Min(frames, RampFrames);
        for (int i = 0; i < frames; i++)
        {
            if (i < RampFrames && g != master) g = i + 1 >= Math.Min(frames, RampFrames) ? master : g + dg;
            mono[i] = SoftLimit(mono[i] * g * BusGain);
        }
        _renderedMaster = master;

        if (channels == 2)
        {
            // Widen in place from the back: frame i moves to 2i and 2i+1, never over an unread frame.
            for (int i = frames - 1; i >= 0; i--)
            {
                float v = output[i];
                output[2 * i] = v;
                output[2 * i + 1] = v;
            }
        }
    }

    private void MixSource(AudioSource s, Span<float> mono, int sampleRate)
    {
        var clip = s.Clip;
        if (clip == null) { s.RenderGain = 0f; return; }
        bool frozen = !s.IgnoreTimeScale && _timeScale <= 0f;
        float target = s.IsPlaying && !s.Mute && !frozen ? s.Volume : 0f;
        if (target <= 0f && s.RenderGain <= 0f)
        {
            // Silent: nothing to render, but start from the clock when sound comes back.
            s.NeedsResync = true;
            return;
        }

        // A sounding source follows its clock; one fading out after a stop finishes where it was.
        if (target > 0f)
        {
            double clockPos = s.TimeExact * clip.SampleRate;
            if (s.NeedsResync || Drift(s.RenderPosition, clockPos, clip.SampleCount, s.Loop) > ResyncSeconds * clip.SampleRate)
                s.RenderPosition = clockPos;
            s.NeedsResync = false;
        }

        double step = (double)clip.SampleRate / sampleRate * s.EffectiveRate * (s.IgnoreTimeScale ? 1f : MathF.Max(_timeScale, frozen ? 1f : 0f));
        double pos = s.RenderPosition;
        s.RenderGain = clip.Is16Bit
            ? Render(clip.Pcm, AudioClip.PcmStep, s.Loop && s.IsPlaying, ref pos, step, s.RenderGain, target, mono)
            : Render(clip.Data, 1f, s.Loop && s.IsPlaying, ref pos, step, s.RenderGain, target, mono);
        s.RenderPosition = pos;
    }

    private void MixOneShot(ref OneShot shot, Span<float> mono, int sampleRate)
    {
        var s = shot.Source!;
        var clip = shot.Clip!;
        bool frozen = !s.IgnoreTimeScale && _timeScale <= 0f;
        if (frozen || s.Mute) { shot.Started = false; return; }
        double clockPos = shot.Time * clip.SampleRate;
        if (!shot.Started || Math.Abs(shot.RenderPosition - clockPos) > ResyncSeconds * clip.SampleRate)
        {
            shot.RenderPosition = clockPos;
            shot.Started = true;
        }
        double step = (double)clip.SampleRate / sampleRate * s.EffectiveRate * (s.IgnoreTimeScale ? 1f : _timeScale);
        float gain = s.Volume * shot.VolumeScale;
        double pos = shot.RenderPosition;
        if (clip.Is16Bit) Render(clip.Pcm, AudioClip.PcmStep, false, ref pos, step, gain, gain, mono);
        else Render(clip.Data, 1f, false, ref pos, step, gain, gain, mono);
        shot.RenderPosition = pos;
    }

    /// <summary>Distance in samples between where the sound is and where the clock says it should be.</summary>
    private static double Drift(double render, double clock, int length, bool loop)
    {
        double d = Math.Abs(render - clock);
        if (loop && length > 0)
        {
            d %= length;
            d = Math.Min(d, length - d);
        }
        return d;
    }

    /// <summary>
    /// Adds the clip from <paramref name="pos"/> at <paramref name="step"/> samples per output frame,
    /// ramping the gain to its target; a sample counts <paramref name="scale"/> times its value (a
    /// 16-bit clip's step, or 1 for floats).
    /// </summary>
    private static float Render<T>(T[] data, float scale, bool loop, ref double pos, double step, float gain, float target, Span<float> mono)
        where T : unmanaged, INumberBase<T>
    {
        int n = data.Length;
        int ramp = Math.Min(mono.Length, RampFrames);
        float dg = (target - gain) / ramp;
        for (int i = 0; i < mono.Length; i++)
        {
            if (i < ramp) gain = i + 1 == ramp ? target : gain + dg;
            if (pos >= n)
            {
                if (!loop) { pos = n; break; }
                pos -= n * Math.Floor(pos / n);
            }
            if (gain == 0f && target == 0f) break;
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = float.CreateTruncating(data[i0]);
            float b = i0 + 1 < n ? float.CreateTruncating(data[i0 + 1]) : (loop ? float.CreateTruncating(data[0]) : 0f);
            mono[i] += gain * scale * (a + (b - a) * frac);
            pos += step;
        }
        return target;
    }

    /// <summary>Linear up to 0.75, then bends smoothly toward 1 so a loud sum never clips hard.</summary>
    private static float SoftLimit(float x)
    {
        const float knee = 0.75f, room = 1f - knee;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float y = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -y : y;
    }
}
