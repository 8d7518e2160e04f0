using Quillby.Platform.Scene;

namespace Quillby.Platform.Animation;

/// <summary>
/// Plays clips by name on this object and its children. Each frame every playing state advances
/// by the frame's scaled time times its speed and poses its objects, so pausing the game (time
/// scale 0) holds the animation. Stopping rewinds a state's time to 0 but leaves the objects where
/// the clip last put them: a retracted gear stays up after its clip is stopped.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> _states = new();

    /// <summary>Plays the first clip added when the object starts.</summary>
    public bool PlayAutomatically { get; set; }

    public int ClipCount => _states.Count;

    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Enabled) return true;
            return false;
        }
    }

    /// <summary>The state of the clip with that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    public AnimationState AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    /// <summary>Adds the clip under a name, replacing a clip of the same name.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimationState(name, clip);
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name != name) continue;
            _states[i] = state;
            return state;
        }
        _states.Add(state);
        return state;
    }

    public void RemoveClip(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) { _states.RemoveAt(i); return; }
    }

    public bool IsClipPlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Plays the first clip added.</summary>
    public bool Play() => _states.Count > 0 && Play(_states[0].Name);

    /// <summary>
    /// Plays a clip from its current time (a stopped clip is at 0) and stops the others. A clip
    /// that plays already just carries on. False when there is no clip of that name.
    /// </summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state == null) return false;
        for (int i = 0; i < _states.Count; i++)
            if (!ReferenceEquals(_states[i], state)) StopState(_states[i]);
        Bind(state);
        state.Enabled = true;
        return true;
    }

    /// <summary>Stops every clip and rewinds it to time 0.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    public void Stop(string name)
    {
        var state = this[name];
        if (state != null) StopState(state);
    }

    /// <summary>Rewinds a clip to time 0 without stopping it.</summary>
    public void Rewind(string name)
    {
        var state = this[name];
        if (state != null) state.Time = 0f;
    }

    /// <summary>Poses the objects now at every playing clip's current time.</summary>
    public void Sample()
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Enabled) Pose(_states[i]);
    }

    /// <summary>Poses the objects at a clip's current time, playing or not.</summary>
    public void Sample(string name)
    {
        var state = this[name];
        if (state != null) Pose(state);
    }

    protected internal override void Start()
    {
        if (PlayAutomatically) Play();
    }

    protected internal override void Update()
    {
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Enabled) Step(s, dt);
        }
    }

    private void Step(AnimationState s, float dt)
    {
        float before = s.LocalTime(), prevTime = s.Time;
        s.Time += dt * s.Speed;
        float len = s.Length;
        bool ended = s.WrapMode == WrapMode.Once && (len <= 0f || s.Time >= len || s.Time < 0f);
        Pose(s);
        FireEvents(s, before, prevTime);
        if (ended && s.Enabled)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    private void Pose(AnimationState s)
    {
        if (!s.Bound) Bind(s);
        s.Clip.Sample(s.Bindings, s.LocalTime());
    }

    private void FireEvents(AnimationState s, float before, float prevTime)
    {
        var events = s.Clip.Events;
        if (events.Count == 0 || s.Time == prevTime) return;
        float after = s.LocalTime(), len = s.Length;
        bool forward = s.Time > prevTime;
        if (s.WrapMode == WrapMode.Loop && (forward ? after < before : after > before))
        {
            // Wrapped round the end: the rest of this lap, then the start of the next.
            if (forward) { Fire(events, before, len, true); Fire(events, -1f, after, true); }
            else { Fire(events, 0f, before, false); Fire(events, after, len + 1f, false); }
            return;
        }
        if (forward) Fire(events, before, after, true);
        else Fire(events, after, before, false);
    }

    // Forward: events in (lo, hi]. Backward: events in [lo, hi).
    private void Fire(IReadOnlyList<(float Time, Action<Animation> Call)> events, float lo, float hi, bool forward)
    {
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (forward ? t > lo && t <= hi : t >= lo && t < hi) events[i].Call(this);
        }
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
    }

    private void Bind(AnimationState s)
    {
        var tracks = s.Clip.Tracks;
        if (s.Bindings.Length != tracks.Count) s.Bindings = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            s.Bindings[i] = path.Length == 0 ? Transform : Transform.Find(path);
        }
        s.Bound = true;
    }
}
