using Quillby.Platform.Scene;

namespace Quillby.Platform.Audio;

/// <summary>
/// Plays a clip on a scene object. Its clock runs in game time (scaled, so it stands still while
/// the game is paused at time scale 0) inside the world's <see cref="AudioMixer"/>, with or without
/// a sound card: a one-shot clip stops being "playing" after its length divided by the pitch.
/// Sources are not placed in space: they play at their volume wherever they are.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Highest playback rate; higher requests are held here.</summary>
    public const float MaxPitch = 16f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _time;
    private bool _playing;
    private bool _paused;
    private AudioMixer? _mixer;

    // Mixer bookkeeping (main thread only).
    internal int MixerIndex = -1;
    internal double RenderPosition; // in clip samples
    internal float RenderGain;
    internal bool NeedsResync = true;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip starts from its beginning; what was playing stops, as on any game engine.
            _clip = value;
            _playing = false;
            _paused = false;
            _time = 0;
            NeedsResync = true;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. Zero or less holds the clip where it is.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Kept for scene data; the desktop mix does not place sources, so it has no effect.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>Plays the clip when the source is enabled (at creation or later).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silences the source; its clock keeps running.</summary>
    public bool Mute { get; set; }

    /// <summary>The clock runs in real time, so the sound plays on while the game is paused (menu clicks).</summary>
    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying => _playing;
    public bool IsPaused => _paused;

    public float ClipLength => _clip?.Length ?? 0f;

    /// <summary>Playback position in seconds of the clip; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            float len = ClipLength;
            _time = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, len);
            NeedsResync = true;
        }
    }

    internal double TimeExact => _time;
    internal float EffectiveRate => _pitch <= 0f ? 0f : MathF.Min(_pitch, MaxPitch);

    /// <summary>Plays the clip; restarts it from the beginning if it was playing or paused.</summary>
    public void Play()
    {
        if (_clip == null || _clip.SampleCount == 0) return;
        if (_playing || _paused) _time = 0;
        else if (_time >= _clip.Length) _time = 0;
        _playing = true;
        _paused = false;
        NeedsResync = true;
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        NeedsResync = true;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> continue or restart it.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _playing = true;
        NeedsResync = true;
    }

    /// <summary>Plays another clip once over whatever this source plays, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.SampleCount == 0) return;
        (_mixer ?? (GameObject != null ? AudioMixer.For(World) : null))?.StartOneShot(this, clip, volumeScale);
    }

    /// <summary>Advances the clock by game seconds (called by the mixer once per frame).</summary>
    internal void Advance(float seconds)
    {
        if (!_playing || _clip == null) return;
        float rate = EffectiveRate;
        if (rate <= 0f || seconds <= 0f) return;
        _time += (double)seconds * rate;
        double len = _clip.Length;
        if (_time < len) return;
        if (Loop && len > 0) _time %= len;
        else
        {
            _playing = false;
            _time = 0;
        }
    }

    protected internal override void OnEnable()
    {
        _mixer = AudioMixer.For(World);
        _mixer.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        // A disabled source falls silent, as it does on any game engine.
        Stop();
        _mixer?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        _playing = false;
        _mixer?.Unregister(this);
    }
}
