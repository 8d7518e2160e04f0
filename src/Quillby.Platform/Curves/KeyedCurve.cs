namespace Quillby.Platform.Curves;

public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A response curve: cubic Hermite between keys from each key's in and out tangents,
/// holding the end values outside the keys. An infinite tangent makes its span a step.
/// </summary>
public sealed class KeyedCurve
{
    private Keyframe[] _keys;
    private int _lastSpan;

    public KeyedCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    public int Length => _keys.Length;
    public ReadOnlySpan<Keyframe> Keys => _keys;
    public Keyframe this[int index] => _keys[index];

    public void SetKeys(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>A curve through the given (time, value) pairs with straight-line tangents.</summary>
    public static KeyedCurve Linear(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slopeIn = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float slopeOut = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            if (i == 0) slopeIn = slopeOut;
            if (i == points.Length - 1) slopeOut = slopeIn;
            keys[i] = new Keyframe(points[i].Time, points[i].Value, slopeIn, slopeOut);
        }
        return new KeyedCurve(keys);
    }

    /// <summary>A curve whose tangents at each key are the average slope around it.</summary>
    public static KeyedCurve Smooth(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float t;
            if (points.Length == 1) t = 0f;
            else if (i == 0) t = Slope(points[0], points[1]);
            else if (i == points.Length - 1) t = Slope(points[i - 1], points[i]);
            else t = (points[i + 1].Value - points[i - 1].Value) / (points[i + 1].Time - points[i - 1].Time);
            keys[i] = new Keyframe(points[i].Time, points[i].Value, t, t);
        }
        return new KeyedCurve(keys);
    }

    public float Evaluate(float x) => Evaluate(x, ref _lastSpan);

    /// <summary>
    /// As <see cref="Evaluate(float)"/>, trying first the span in <paramref name="lastSpan"/> and leaving
    /// there the one read: for a caller whose readings stay close while others read the same curve
    /// elsewhere (a tailplane and a fin sharing one section's curves).
    /// </summary>
    public float Evaluate(float x, ref int lastSpan)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || x <= keys[0].Time) return keys[0].Value;
        if (x >= keys[n - 1].Time) return keys[n - 1].Value;

        // Callers read a curve at slowly changing inputs: try the span found last time first.
        int lo = lastSpan;
        if ((uint)lo >= (uint)(n - 1) || !(keys[lo].Time <= x) || !(x < keys[lo + 1].Time))
        {
            lo = 0;
            int top = n - 1;
            while (top - lo > 1)
            {
                int mid = (lo + top) >> 1;
                if (keys[mid].Time <= x) lo = mid; else top = mid;
            }
            lastSpan = lo;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float s = (x - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
             + (s3 - 2f * s2 + s) * span * a.OutTangent
             + (-2f * s3 + 3f * s2) * b.Value
             + (s3 - s2) * span * b.InTangent;
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, (p, q) => p.Time.CompareTo(q.Time));
        return copy;
    }
}
