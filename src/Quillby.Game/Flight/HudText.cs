using System.Globalization;
using Quillby.Platform.Ui;

namespace Quillby.Game.Flight;

/// <summary>
/// Writes a number and a unit into a label, building a new string only when the shown text
/// changes, so a steady reading costs nothing per frame. Texts already shown are kept (up to a
/// bound), so a reading that wavers between a few values builds no new string either.
/// </summary>
internal sealed class HudText
{
    // A climb or a dive shows each reading once; the bound keeps a long one from growing the cache for ever.
    private const int CacheLimit = 4096;
    private readonly char[] _buffer = new char[48];
    private int _length = -1;
    private Dictionary<long, string>? _cache;
    private string? _cacheSuffix;

    /// <summary>The value truncated toward zero, as a whole number, then the suffix.</summary>
    public void SetTruncated(UiLabel label, float value, string suffix)
    {
        Span<char> scratch = stackalloc char[48];
        long whole = float.IsFinite(value) ? (long)value : 0;
        if (!whole.TryFormat(scratch, out int n, default, CultureInfo.InvariantCulture)) n = 0;
        Apply(label, scratch, n, suffix, whole);
    }

    /// <summary>The value in the general format (up to 7 significant digits), then the suffix.</summary>
    public void SetGeneral(UiLabel label, float value, string suffix)
    {
        Span<char> scratch = stackalloc char[48];
        if (!value.TryFormat(scratch, out int n, "G7", CultureInfo.InvariantCulture)) n = 0;
        // Float keys live above every whole-number key a reading can reach.
        Apply(label, scratch, n, suffix, (1L << 40) | (uint)BitConverter.SingleToInt32Bits(value));
    }

    private void Apply(UiLabel label, Span<char> scratch, int n, string suffix, long key)
    {
        if (n + suffix.Length > scratch.Length) return;
        suffix.AsSpan().CopyTo(scratch[n..]);
        n += suffix.Length;
        var text = scratch[..n];
        if (_length == n && text.SequenceEqual(_buffer.AsSpan(0, n)) && ReferenceEquals(label.Text, _last)) return;
        text.CopyTo(_buffer);
        _length = n;
        _last = Cached(text, suffix, key);
        label.Text = _last;
    }

    private string Cached(ReadOnlySpan<char> text, string suffix, long key)
    {
        if (!ReferenceEquals(suffix, _cacheSuffix))
        {
            _cache?.Clear();
            _cacheSuffix = suffix;
        }
        _cache ??= new Dictionary<long, string>(256);
        if (_cache.TryGetValue(key, out var s) && text.SequenceEqual(s)) return s;
        s = new string(text);
        if (_cache.Count < CacheLimit) _cache[key] = s;
        return s;
    }

    private string? _last;
}
