using Quillby.Game.Weather;

namespace Quillby.Game.Tests.Weather;

public class LightningScheduleTests
{
    private readonly record struct Strike(double Flash, float Length, double Thunder);

    private static List<Strike> Strikes(int seed, float dt, double seconds)
    {
        var s = new LightningSchedule(seed);
        var list = new List<Strike>();
        double flash = s.FlashStart, thunder = s.ThunderStart;
        float length = s.FlashLength;
        while (s.Time < seconds)
        {
            s.Step(dt, out bool clap, out _);
            if (clap) { list.Add(new Strike(flash, length, thunder)); flash = s.FlashStart; thunder = s.ThunderStart; length = s.FlashLength; }
        }
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(424242)]
    [InlineData(-17)]
    public void Strikes_keep_their_gaps_flash_lengths_and_thunder_delays(int seed)
    {
        var strikes = Strikes(seed, 0.02f, 600.0);
        Assert.InRange(strikes.Count, 600 / 25, 600 / 8);
        double last = 0;
        foreach (var k in strikes)
        {
            Assert.InRange(k.Flash - last, LightningSchedule.MinGap - 1e-3, LightningSchedule.MaxGap + 1e-3);
            Assert.InRange(k.Length, LightningSchedule.MinFlash, LightningSchedule.MaxFlash);
            Assert.InRange(k.Thunder - k.Flash, LightningSchedule.MinThunderDelay - 1e-3, LightningSchedule.MaxThunderDelay + 1e-3);
            last = k.Flash;
        }
    }

    [Fact]
    public void The_same_seed_flashes_at_the_same_moments_at_any_frame_rate_and_another_seed_does_not()
    {
        var a = Strikes(99, 0.02f, 300.0);
        var b = Strikes(99, 1f / 60f, 300.0);
        var c = Strikes(100, 0.02f, 300.0);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++) Assert.Equal(a[i], b[i]);
        Assert.NotEqual(a[0].Flash, c[0].Flash);
    }

    [Fact]
    public void The_sky_is_bright_only_during_a_flash()
    {
        var s = new LightningSchedule(5);
        double start = s.FlashStart, end = start + s.FlashLength;
        float peak = 0f;
        while (s.Time < end + 1.0)
        {
            float b = s.Step(0.005f, out _, out _);
            if (s.Time < start - 1e-6 || s.Time > end + 1e-6) Assert.Equal(0f, b);
            peak = MathF.Max(peak, b);
        }
        Assert.True(peak > 0.5f, $"the flash peaks at {peak}");
        Assert.Equal(1, s.Flashes);
    }
}
