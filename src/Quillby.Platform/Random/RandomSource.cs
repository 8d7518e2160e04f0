namespace Quillby.Platform;

/// <summary>The one seedable source of uniform random numbers.</summary>
public sealed class RandomSource
{
    private System.Random _random;

    public RandomSource(int seed) { _random = new System.Random(seed); }

    public void Reseed(int seed) => _random = new System.Random(seed);

    /// <summary>A whole number in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A real number in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        const int Steps = 1 << 24;
        float t = _random.Next(0, Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }
}
