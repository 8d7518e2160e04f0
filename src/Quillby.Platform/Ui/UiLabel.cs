using System.Numerics;

namespace Quillby.Platform.Ui;

/// <summary>
/// A text label. Lines break at '\n'. The text box is <see cref="UiWidget.Size"/> when set, else
/// an estimate of the text's extent; the text is aligned inside the box, which is centred on the object.
/// </summary>
public class UiLabel : UiWidget
{
    private string? _text = "";
    // Text written through SetText lives here; a string is made only if someone reads Text.
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private int _longestLine;
    private int _lines = 1;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text)) return;
            _text = value;
            _charCount = 0;
            Measure(value);
        }
    }

    /// <summary>The shown text without making a string of it.</summary>
    public ReadOnlyMemory<char> TextMemory => _text != null ? _text.AsMemory() : new ReadOnlyMemory<char>(_chars, 0, _charCount);

    /// <summary>
    /// Shows a copy of <paramref name="text"/>. Unlike setting <see cref="Text"/>, a reading that
    /// changes every frame costs no allocation: the characters go into a buffer the label keeps.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextMemory.Span)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(32, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)text.Length))];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = text.Length == 0 ? "" : null;
        Measure(text);
    }

    /// <summary>Text height in reference units.</summary>
    public float FontSize { get; set; } = 20f;
    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.Center;
    public int LineCount => _lines;

    /// <summary>A rough extent of the text in reference units; the renderer measures exactly.</summary>
    public Vector2 EstimatedTextSize => new(_longestLine * FontSize * 0.55f, _lines * FontSize * 1.2f);

    public override UiRect ReferenceRect
    {
        get
        {
            var size = Size.X > 0f && Size.Y > 0f ? Size : EstimatedTextSize;
            var s = Transform.LossyScale;
            return UiRect.FromCenter(ReferencePosition, new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)));
        }
    }

    internal override void EmitDrawItems(UiDrawList list, in UiDrawContext ctx)
    {
        var text = TextMemory;
        if (text.IsEmpty) return;
        EmitText(list, ctx, this, text, ReferenceRect, FontSize, Alignment, Color, false);
    }

    internal static void EmitText(UiDrawList list, in UiDrawContext ctx, UiWidget w, ReadOnlyMemory<char> text, UiRect rect, float fontSize, UiTextAlignment align, Rendering.Color color, bool caret)
    {
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            TextChars = text,
            Center = rect.Center,
            Size = new Vector2(rect.Width, rect.Height),
            Color = Faded(color, ctx.Alpha),
            FontSize = fontSize * MathF.Abs(w.Transform.LossyScale.Y) * ctx.Screen.Scale,
            Alignment = align,
            ShowCaret = caret,
            FillAmount = 1f,
        };
        UiDrawList.ApplyPose(ref item, w);
        list.Add(ref item, w, ctx);
    }

    private void Measure(ReadOnlySpan<char> text)
    {
        int longest = 0, current = 0, lines = 1;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; current = 0; continue; }
            current++;
            if (current > longest) longest = current;
        }
        _longestLine = longest;
        _lines = lines;
    }
}
