using Quillby.Platform.Rendering;

namespace Quillby.Platform.Ui;

/// <summary>
/// A single-line text input. A tap gives it the keyboard; typed characters are appended,
/// the "Backspace" button removes the last one, "Enter" submits and lets the keyboard go, as does
/// a press elsewhere. Its label (or its own text when it has none) shows the text, or the
/// placeholder while the text is empty and the input has no focus.
/// </summary>
public class UiInput : UiWidget
{
    private string _value = "";
    private string _placeholder = "";
    private UiLabel? _label;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
            if (value == _value) return;
            _value = value;
            RefreshLabel();
            OnChange.Invoke(GameObject);
        }
    }

    public string Placeholder { get => _placeholder; set { _placeholder = value ?? ""; RefreshLabel(); } }
    /// <summary>0: no limit.</summary>
    public int MaxLength { get; set; }
    public UiLabel? Label { get => _label; set { _label = value; RefreshLabel(); } }
    public string? BackgroundSprite { get; set; }
    public float FontSize { get; set; } = 20f;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(200, 200, 200);
    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.Left;

    public UiEvent OnSubmit { get; } = new();
    public UiEvent OnChange { get; } = new();

    public bool IsFocused => World.GetSystem<UiSystem>()?.KeyboardFocus == this;

    internal override bool Interactive => true;

    protected internal override void Start() => RefreshLabel();

    public void Focus()
    {
        World.GetSystem<UiSystem>()?.Focus(this);
        RefreshLabel();
    }

    public void Blur()
    {
        World.GetSystem<UiSystem>()?.Blur(this);
        RefreshLabel();
    }

    internal override void OnPointerClick() => Focus();

    internal void OnBlurred() => RefreshLabel();

    internal void HandleKeyboard()
    {
        var input = World.Input;
        var typed = input.TypedText;
        bool submit = false;
        if (typed.Length > 0)
        {
            var text = _value;
            foreach (char c in typed)
            {
                if (c == '\n' || c == '\r') { submit = true; break; }
                if (c == '\b') { if (text.Length > 0) text = text[..^1]; continue; }
                if (char.IsControl(c)) continue;
                if (MaxLength > 0 && text.Length >= MaxLength) continue;
                text += c;
            }
            Value = text;
        }
        if (input.GetButtonDown("Backspace") && _value.Length > 0) Value = _value[..^1];
        if (submit || input.GetButtonDown("Enter"))
        {
            Blur();
            OnSubmit.Invoke(GameObject);
        }
    }

    internal override void EmitDrawItems(UiDrawList list, in UiDrawContext ctx)
    {
        var r = ReferenceRect;
        list.AddSprite(this, ctx, BackgroundSprite, r.Center, new System.Numerics.Vector2(r.Width, r.Height), Color);
        if (_label != null) return;
        bool focused = IsFocused;
        bool empty = _value.Length == 0;
        if (empty && focused) { UiLabel.EmitText(list, ctx, this, " ".AsMemory(), r, FontSize, Alignment, TextColor, true); return; }
        if (empty && _placeholder.Length == 0) return;
        UiLabel.EmitText(list, ctx, this, (empty ? _placeholder : _value).AsMemory(), r, FontSize, Alignment, empty ? PlaceholderColor : TextColor, focused);
    }

    private void RefreshLabel()
    {
        if (_label == null || GameObject == null) return;
        _label.Text = _value.Length == 0 && !IsFocused ? _placeholder : _value;
    }
}
