using System.Globalization;

namespace Quillby.Game.Tests.Flight;

/// <summary>The read-outs' own number writing against the runtime's general format.</summary>
public sealed class HudTextTests
{
    private static void Same(float value)
    {
        Span<char> ours = stackalloc char[48];
        int n = Quillby.Game.Flight.HudText.FormatGeneral(value, ours);
        string expected = value.ToString("G7", CultureInfo.InvariantCulture);
        Assert.True(expected == new string(ours[..n]), $"{value:R}: wrote {new string(ours[..n])}, the general format {expected}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(9.9999999f)]
    [InlineData(99.99999f)]
    [InlineData(1234.5625f)]    // exactly half way between two seven-digit readings
    [InlineData(1234.5675f)]
    [InlineData(8388608f)]      // the first float with no fraction left
    [InlineData(9999999f)]
    [InlineData(1e7f)]
    [InlineData(123456789f)]
    [InlineData(-42.125f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_distance_reads_as_the_general_format_writes_it(float value) => Same(value);

    [Fact]
    public void Every_float_round_the_powers_of_ten_and_a_million_random_distances_read_the_same()
    {
        for (float p = 1f; p <= 1e7f; p *= 10f)
        {
            int at = BitConverter.SingleToInt32Bits(p);
            for (int d = -2000; d <= 2000; d++) Same(BitConverter.Int32BitsToSingle(at + d));
        }
        var random = new Random(20);
        for (int i = 0; i < 1_000_000; i++)
        {
            // Spread over every binade from 1 m to 100 km, and a few beyond.
            float v = MathF.Pow(10f, (float)random.NextDouble() * 7.2f);
            Same(v);
        }
    }
}
