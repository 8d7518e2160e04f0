namespace Quillby.Platform;

/// <summary>The one seedable source of uniform random numbers.</summary>
public sealed class RandomSource
{
    private System.Random _random;
    private int _seed, _forks;

    public RandomSource(int seed) { _random = new System.Random(seed); _seed = seed; }

    public void Reseed(int seed)
    {
        _random = new System.Random(seed);
        _seed = seed;
        _forks = 0;
    }

    /// <summary>
    /// A source of its own, seeded from this one's seed and how many were forked before it: repeatable
    /// with the same seed, and this source's own numbers do not move (what the world drew before a new
    /// consumer was added stays as it was).
    /// </summary>
    public RandomSource Fork() => new(Mix(_seed, ++_forks));

    // A fixed mix (HashCode's is seeded differently in every process, which would break --seed).
    private static int Mix(int seed, int n)
    {
        uint h = unchecked((uint)seed * 0x9E3779B9u + (uint)n * 0x85EBCA6Bu);
        h ^= h >> 16;
        h = unchecked(h * 0x7FEB352Du);
        h ^= h >> 15;
        h = unchecked(h * 0x846CA68Bu);
        h ^= h >> 16;
        return unchecked((int)h);
    }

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
