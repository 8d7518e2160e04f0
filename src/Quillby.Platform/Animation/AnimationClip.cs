using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Animation;

/// <summary>
/// A named clip: keyed local positions and local rotations of objects below the animated one,
/// addressed by child path ("" is the animated object itself, "Gear/LeftLeg" a grandchild).
/// Positions interpolate linearly and rotations by spherical interpolation; outside its keys a
/// track holds the first or last value.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> _tracks = new();
    private readonly List<(float Time, Action<Animation> Call)> _events = new();
    private float _length = -1f;

    public AnimationClip(string name, float length = -1f)
    {
        Name = name ?? "";
        _length = length;
    }

    public string Name { get; }

    /// <summary>Length in seconds: as given, or else the time of the last key.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.Times[^1]);
            return end;
        }
        set => _length = value;
    }

    /// <summary>The wrap mode a state of this clip starts with.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    internal IReadOnlyList<Track> Tracks => _tracks;
    internal IReadOnlyList<(float Time, Action<Animation> Call)> Events => _events;

    public AnimationClip SetPositionKeys(string path, params (float Time, Vector3 Value)[] keys)
    {
        var (times, values) = Sorted(keys);
        ReplaceTrack(new Track(path ?? "", times, values, null));
        return this;
    }

    public AnimationClip SetRotationKeys(string path, params (float Time, Quaternion Value)[] keys)
    {
        var (times, values) = Sorted(keys);
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = Quaternion.Normalize(values[i]);
            // Keep neighbours in the same hemisphere so each span turns the short way.
            if (i > 0 && Quaternion.Dot(values[i - 1], values[i]) < 0f) values[i] = -values[i];
        }
        ReplaceTrack(new Track(path ?? "", times, null, values));
        return this;
    }

    /// <summary>Calls back when the clip's time passes <paramref name="time"/> while playing, in either direction.</summary>
    public AnimationClip AddEvent(float time, Action<Animation> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int i = 0;
        while (i < _events.Count && _events[i].Time <= time) i++;
        _events.Insert(i, (time, callback));
        return this;
    }

    /// <summary>Poses the bound objects at a clip time (already wrapped into the clip).</summary>
    internal void Sample(Transform?[] bindings, float time)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var target = bindings[i];
            if (target == null) continue;
            var track = _tracks[i];
            if (track.Positions != null) target.LocalPosition = track.SamplePosition(time);
            else target.LocalRotation = track.SampleRotation(time);
        }
    }

    private void ReplaceTrack(Track track)
    {
        if (track.Times.Length == 0) throw new ArgumentException("A track needs at least one key.");
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].Path == track.Path && (_tracks[i].Positions != null) == (track.Positions != null))
            {
                _tracks[i] = track;
                return;
            }
        }
        _tracks.Add(track);
    }

    private static (float[], T[]) Sorted<T>((float Time, T Value)[] keys)
    {
        var copy = ((float Time, T Value)[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        var times = new float[copy.Length];
        var values = new T[copy.Length];
        for (int i = 0; i < copy.Length; i++) { times[i] = copy[i].Time; values[i] = copy[i].Value; }
        return (times, values);
    }

    internal sealed class Track
    {
        public readonly string Path;
        public readonly float[] Times;
        public readonly Vector3[]? Positions;
        public readonly Quaternion[]? Rotations;

        public Track(string path, float[] times, Vector3[]? positions, Quaternion[]? rotations)
        {
            Path = path;
            Times = times;
            Positions = positions;
            Rotations = rotations;
        }

        /// <summary>The span holding t: keys i and i + 1 and the fraction between them.</summary>
        private int Span(float t, out float f)
        {
            var times = Times;
            int last = times.Length - 1;
            if (last == 0 || t <= times[0]) { f = 0f; return 0; }
            if (t >= times[last]) { f = 1f; return last - 1; }
            int lo = 0, hi = last;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (times[mid] <= t) lo = mid; else hi = mid;
            }
            float d = times[lo + 1] - times[lo];
            f = d > 0f ? (t - times[lo]) / d : 1f;
            return lo;
        }

        public Vector3 SamplePosition(float t)
        {
            var p = Positions!;
            if (p.Length == 1) return p[0];
            int i = Span(t, out float f);
            return Vector3.Lerp(p[i], p[i + 1], f);
        }

        public Quaternion SampleRotation(float t)
        {
            var r = Rotations!;
            if (r.Length == 1) return r[0];
            int i = Span(t, out float f);
            return Quaternion.Slerp(r[i], r[i + 1], f);
        }
    }
}
