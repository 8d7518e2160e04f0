using System.Globalization;
using Quillby.Platform.Ui;

namespace Quillby.Game.Flight;

/// <summary>
/// Writes a number and a unit into a label through the label's own character buffer, so a reading
/// that changes every frame (the distance to the destination, a climb) builds no string.
/// </summary>
internal static class HudText
{
    /// <summary>What a label was last given by one writer: the same reading is not formatted again.</summary>
    public struct Shown
    {
        internal UiLabel? Label;
        internal long Key;
    }

    /// <summary>As <see cref="SetTruncated(UiLabel, float, string)"/>, skipped while the whole number stays.</summary>
    public static void SetTruncated(UiLabel label, float value, string suffix, ref Shown shown)
    {
        long whole = float.IsFinite(value) ? (long)value : 0;
        if (ReferenceEquals(shown.Label, label) && shown.Key == whole) return;
        SetTruncated(label, value, suffix);
        shown.Label = label;
        shown.Key = whole;
    }

    /// <summary>As <see cref="SetGeneral(UiLabel, float, string)"/>, skipped while the value stays.</summary>
    public static void SetGeneral(UiLabel label, float value, string suffix, ref Shown shown)
    {
        long bits = BitConverter.SingleToInt32Bits(value);
        if (ReferenceEquals(shown.Label, label) && shown.Key == bits) return;
        SetGeneral(label, value, suffix);
        shown.Label = label;
        shown.Key = bits;
    }

    /// <summary>The value truncated toward zero, as a whole number, then the suffix.</summary>
    public static void SetTruncated(UiLabel label, float value, string suffix)
    {
        Span<char> scratch = stackalloc char[48];
        long whole = float.IsFinite(value) ? (long)value : 0;
        if (!whole.TryFormat(scratch, out int n, default, CultureInfo.InvariantCulture)) n = 0;
        Apply(label, scratch, n, suffix);
    }

    /// <summary>The value in the general format (up to 7 significant digits), then the suffix.</summary>
    public static void SetGeneral(UiLabel label, float value, string suffix)
    {
        Span<char> scratch = stackalloc char[48];
        int n = FormatGeneral(value, scratch);
        Apply(label, scratch, n, suffix);
    }

    /// <summary>
    /// The value as the general format with seven significant digits writes it. Between 1 and ten
    /// million (a distance in metres) the digits come from the float's exact value in whole-number
    /// arithmetic, several times quicker; a value exactly half way between two readings, one whose
    /// rounding reaches the next power of ten, and every other value go through the runtime's own
    /// formatting.
    /// </summary>
    internal static int FormatGeneral(float value, Span<char> into)
    {
        if (value >= 1f && value < 1e7f && into.Length >= 9)
        {
            int bits = BitConverter.SingleToInt32Bits(value);
            int exponent = ((bits >> 23) & 0xFF) - 127;
            ulong mantissa = (ulong)((bits & 0x7FFFFF) | 0x800000);
            // value = mantissa / 2^k exactly, so value * 10^decimals = mantissa * 10^decimals / 2^k:
            // the seven digits are that quotient, rounded by the remainder.
            int k = 23 - exponent;
            int decimals = 7 - WholeDigits((uint)value);
            ulong scaled = mantissa * Pow10[decimals];
            ulong digits = scaled >> k;
            ulong rest = scaled - (digits << k);
            ulong half = k == 0 ? 1UL : 1UL << (k - 1);
            if (k == 0 || rest != half)
            {
                if (k > 0 && rest > half) digits++;
                if (digits < 10_000_000) return Write((uint)digits, decimals, into);
            }
        }
        return value.TryFormat(into, out int n, "G7", CultureInfo.InvariantCulture) ? n : 0;
    }

    // Seven digits (or fewer, when rounding reached the next power of ten) with the point before the last
    // few, trailing zeros of the fraction dropped.
    private static int Write(uint digits, int decimals, Span<char> into)
    {
        while (decimals > 0 && digits % 10 == 0)
        {
            digits /= 10;
            decimals--;
        }
        Span<char> reversed = stackalloc char[10];
        int count = 0;
        do
        {
            reversed[count++] = (char)('0' + digits % 10);
            digits /= 10;
        } while (digits != 0 || count <= decimals);
        int n = 0;
        for (int i = count - 1; i >= 0; i--)
        {
            into[n++] = reversed[i];
            if (i == decimals && decimals > 0) into[n++] = '.';
        }
        return n;
    }

    private static int WholeDigits(uint v) => v >= 1_000_000 ? 7 : v >= 100_000 ? 6 : v >= 10_000 ? 5 : v >= 1_000 ? 4 : v >= 100 ? 3 : v >= 10 ? 2 : 1;

    private static readonly ulong[] Pow10 = { 1, 10, 100, 1_000, 10_000, 100_000, 1_000_000 };

    private static void Apply(UiLabel label, Span<char> scratch, int n, string suffix)
    {
        if (n + suffix.Length > scratch.Length) return;
        suffix.AsSpan().CopyTo(scratch[n..]);
        label.SetText(scratch[..(n + suffix.Length)]);
    }
}
