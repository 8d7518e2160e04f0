using Quillby.Platform;

namespace Quillby.Platform.Tests.Randomness;

public sealed class RandomSourceTests
{
    [Fact]
    public void A_fork_leaves_its_parent_where_it_was_and_repeats_with_the_seed()
    {
        var plain = new RandomSource(42);
        var forked = new RandomSource(42);
        var first = forked.Fork();
        var second = forked.Fork();
        Assert.Equal(plain.Range(0, int.MaxValue), forked.Range(0, int.MaxValue));

        var again = new RandomSource(42);
        Assert.Equal(first.Range(0, int.MaxValue), again.Fork().Range(0, int.MaxValue));
        Assert.Equal(second.Range(0, int.MaxValue), again.Fork().Range(0, int.MaxValue));
        // A fixed value, not a per-process hash: a --seed run repeats across launches.
        Assert.NotEqual(new RandomSource(42).Fork().Range(0, int.MaxValue), new RandomSource(43).Fork().Range(0, int.MaxValue));
    }

    [Fact]
    public void Reseeding_starts_the_forks_over()
    {
        var r = new RandomSource(5);
        int a = r.Fork().Range(0, int.MaxValue);
        r.Fork();
        r.Reseed(5);
        Assert.Equal(a, r.Fork().Range(0, int.MaxValue));
    }
}
