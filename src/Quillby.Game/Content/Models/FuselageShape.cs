using System.Numerics;

namespace Quillby.Game.Content.Models;

/// <summary>
/// One cross-section of a fuselage: <see cref="T"/> 0 at the nose to 1 at the tail; width and
/// height as fractions of the fuselage's largest; <see cref="CentreY"/> the section's centre
/// above the fuselage axis as a fraction of the largest height. A section of width and height 0
/// closes the fuselage in a point.
/// </summary>
public readonly record struct FuselageStation(float T, float Width, float Height, float CentreY = 0f);

/// <summary>
/// The shape of a fuselage: length, largest width and height and its stations (nose first).
/// In the mesh frame the nose lies at z = +Length/2 and the tail at −Length/2, the axis at y = 0.
/// Sections are super-ellipses: <see cref="Squareness"/> 0 is an ellipse, 1 nearly a box (top
/// half), <see cref="BellySquareness"/> the same for the bottom half (a flat boat hull). An
/// optional hump raises the top between <see cref="HumpStart"/> and <see cref="HumpEnd"/> (an
/// engine deck, a cabin roof).
/// </summary>
public sealed class FuselageShape
{
    public FuselageShape(float length, float maxWidth, float maxHeight, IReadOnlyList<FuselageStation> stations)
    {
        if (stations.Count < 2) throw new ArgumentException("A fuselage needs at least two stations.", nameof(stations));
        Length = length;
        MaxWidth = maxWidth;
        MaxHeight = maxHeight;
        Stations = stations;
    }

    public float Length { get; }
    public float MaxWidth { get; }
    public float MaxHeight { get; }
    public IReadOnlyList<FuselageStation> Stations { get; }
    /// <summary>Points around each section; rounded up to a multiple of 4 (at least 8).</summary>
    public int Sides { get; init; } = 12;
    public float Squareness { get; init; } = 0.2f;
    public float BellySquareness { get; init; } = 0.2f;
    public float HumpStart { get; init; }
    public float HumpEnd { get; init; }
    /// <summary>Metres the hump adds to the top centre line; below 0 it lowers it (a cockpit under a canopy).</summary>
    public float HumpHeight { get; init; }

    internal int SideCount => Math.Max(8, (Sides + 3) / 4 * 4);

    /// <summary>z in the mesh frame of a point at fraction <paramref name="t"/> of the length.</summary>
    public float ZAt(float t) => Length * (0.5f - t);

    /// <summary>Half width, half height and centre height (metres) of the section at <paramref name="t"/>.</summary>
    public (float HalfWidth, float HalfHeight, float CentreY) SectionAt(float t)
    {
        var s = Stations;
        if (t <= s[0].T) return Half(s[0]);
        for (int i = 0; i + 1 < s.Count; i++)
        {
            if (t > s[i + 1].T) continue;
            float span = s[i + 1].T - s[i].T;
            float f = span <= 1e-6f ? 1f : (t - s[i].T) / span;
            var a = Half(s[i]);
            var b = Half(s[i + 1]);
            return (a.HalfWidth + (b.HalfWidth - a.HalfWidth) * f, a.HalfHeight + (b.HalfHeight - a.HalfHeight) * f, a.CentreY + (b.CentreY - a.CentreY) * f);
        }
        return Half(s[^1]);
    }

    private (float HalfWidth, float HalfHeight, float CentreY) Half(FuselageStation st) =>
        (st.Width * MaxWidth * 0.5f, st.Height * MaxHeight * 0.5f, st.CentreY * MaxHeight);

    /// <summary>
    /// A point on the skin: <paramref name="t"/> along the length, <paramref name="angleDeg"/> round the
    /// section from the top centre line (0) down the right side (90) to the bottom (180); negative
    /// angles run down the left side.
    /// </summary>
    public Vector3 SurfacePoint(float t, float angleDeg)
    {
        var (hw, hh, cy) = SectionAt(t);
        return Point(t, hw, hh, cy, angleDeg);
    }

    internal Vector3 StationPoint(FuselageStation st, float angleDeg)
    {
        var (hw, hh, cy) = Half(st);
        return Point(st.T, hw, hh, cy, angleDeg);
    }

    private Vector3 Point(float t, float hw, float hh, float cy, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        float px = 2f / (2f + 3f * Math.Clamp(c >= 0f ? Squareness : BellySquareness, 0f, 1f));
        float x = hw * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), px);
        float y = cy + hh * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), px);
        if (c > 0f) y += HumpAt(t) * c * c;
        return new Vector3(x, y, ZAt(t));
    }

    /// <summary>The top centre line's height (metres) at <paramref name="t"/>, hump included.</summary>
    public float TopAt(float t) => SurfacePoint(t, 0f).Y;

    public float BottomAt(float t) => SurfacePoint(t, 180f).Y;

    private float HumpAt(float t)
    {
        if (HumpHeight == 0f || HumpEnd <= HumpStart || t <= HumpStart || t >= HumpEnd) return 0f;
        float f = (t - HumpStart) / (HumpEnd - HumpStart);
        // Short ramps at both ends, flat in between.
        float ramp = Math.Clamp(MathF.Min(f, 1f - f) / 0.2f, 0f, 1f);
        return HumpHeight * ramp * ramp * (3f - 2f * ramp);
    }

    /// <summary>
    /// A fuselage tapered like the flight model's: a rounded nose over the first
    /// <paramref name="noseFraction"/> of the length that droops slightly, a parallel middle, and a
    /// tail cone over the last <paramref name="tailFraction"/> that rises by
    /// <paramref name="tailRise"/> × height and ends at <paramref name="tailEndSize"/> of the section.
    /// </summary>
    public static FuselageShape Tapered(float length, float width, float height, float noseFraction = 0.18f, float tailFraction = 0.35f,
        float tailRise = 0.3f, float tailEndSize = 0.2f, float squareness = 0.2f, float bellySquareness = 0.2f, float noseDroop = 0.1f)
    {
        noseFraction = Math.Clamp(noseFraction, 0.02f, 0.6f);
        tailFraction = Math.Clamp(tailFraction, 0.02f, 0.96f - noseFraction);
        var list = new List<FuselageStation>(12);
        ReadOnlySpan<float> noseSteps = [0f, 0.06f, 0.18f, 0.38f, 0.65f, 1f];
        foreach (float f in noseSteps)
        {
            float k = MathF.Max(0.08f, MathF.Sqrt(f) * 0.85f + 0.15f * f);
            list.Add(new FuselageStation(f * noseFraction, k, k, -(1f - f) * noseDroop));
        }
        ReadOnlySpan<float> tailSteps = [0f, 0.3f, 0.6f, 1f];
        foreach (float f in tailSteps)
        {
            float k = 1f - (1f - tailEndSize) * f;
            float t = 1f - tailFraction + f * tailFraction;
            list.Add(new FuselageStation(t, k, k, f * tailRise));
        }
        return new FuselageShape(length, width, height, list) { Squareness = squareness, BellySquareness = bellySquareness };
    }
}
