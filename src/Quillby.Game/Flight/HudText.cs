using System.Globalization;
using Quillby.Platform.Ui;

namespace Quillby.Game.Flight;

/// <summary>
/// Writes a number and a unit into a label, building a new string only when the shown text
/// changes, so a steady reading costs nothing per frame.
/// </summary>
internal sealed class HudText
{
    private readonly char[] _buffer = new char[48];
    private int _length = -1;

    /// <summary>The value truncated toward zero, as a whole number, then the suffix.</summary>
    public void SetTruncated(UiLabel label, float value, string suffix)
    {
        Span<char> scratch = stackalloc char[48];
        long whole = float.IsFinite(value) ? (long)value : 0;
        if (!whole.TryFormat(scratch, out int n, default, CultureInfo.InvariantCulture)) n = 0;
        Apply(label, scratch, n, suffix);
    }

    /// <summary>The value in the general format (up to 7 significant digits), then the suffix.</summary>
    public void SetGeneral(UiLabel label, float value, string suffix)
    {
        Span<char> scratch = stackalloc char[48];
        if (!value.TryFormat(scratch, out int n, "G7", CultureInfo.InvariantCulture)) n = 0;
        Apply(label, scratch, n, suffix);
    }

    private void Apply(UiLabel label, Span<char> scratch, int n, string suffix)
    {
        if (n + suffix.Length > scratch.Length) return;
        suffix.AsSpan().CopyTo(scratch[n..]);
        n += suffix.Length;
        var text = scratch[..n];
        if (_length == n && text.SequenceEqual(_buffer.AsSpan(0, n)) && ReferenceEquals(label.Text, _last)) return;
        text.CopyTo(_buffer);
        _length = n;
        _last = new string(text);
        label.Text = _last;
    }

    private string? _last;
}
