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
        if (!value.TryFormat(scratch, out int n, "G7", CultureInfo.InvariantCulture)) n = 0;
        Apply(label, scratch, n, suffix);
    }

    private static void Apply(UiLabel label, Span<char> scratch, int n, string suffix)
    {
        if (n + suffix.Length > scratch.Length) return;
        suffix.AsSpan().CopyTo(scratch[n..]);
        label.SetText(scratch[..(n + suffix.Length)]);
    }
}
