using System.Numerics;

namespace Quillby.Platform.Ui;

/// <summary>
/// A button: a tap (press and release on it) runs <see cref="OnClick"/>. It swaps the sprite of
/// its target (the sprite on its own object unless set) between its normal, hover, pressed and
/// disabled images; an empty image name leaves the sprite as it is. A disabled button still
/// covers what lies beneath it but runs nothing. Its tap area is its own size, else its sprite's.
/// </summary>
public class UiButton : UiWidget
{
    private string? _normal, _hover, _pressedSprite, _disabled;
    private bool _isEnabled = true;
    private bool _isPressed, _isHovered;
    private UiSprite? _target;

    public UiEvent OnClick { get; } = new();

    public UiSprite? Target
    {
        get => _target ??= GetComponent<UiSprite>();
        set { _target = value; Refresh(); }
    }

    public string? NormalSprite { get => _normal; set { _normal = value; Refresh(); } }
    public string? HoverSprite { get => _hover; set { _hover = value; Refresh(); } }
    public string? PressedSprite { get => _pressedSprite; set { _pressedSprite = value; Refresh(); } }
    public string? DisabledSprite { get => _disabled; set { _disabled = value; Refresh(); } }

    /// <summary>False: the button shows its disabled image and ignores taps.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            if (!value) _isPressed = false;
            Refresh();
        }
    }

    public bool IsPressed => _isPressed;
    public bool IsHovered => _isHovered;

    public override UiRect HitRect
    {
        get
        {
            if (Size.X > 0f && Size.Y > 0f) return ReferenceRect;
            var t = Target;
            return t != null ? t.ReferenceRect : new UiRect(ReferencePosition.X, ReferencePosition.Y, 0f, 0f);
        }
    }

    internal override bool Interactive => true;
    internal override bool AcceptsPress => _isEnabled;

    protected internal override void Start() => Refresh();

    internal override void OnPointerDown(Vector2 refPoint)
    {
        if (!_isEnabled) return;
        _isPressed = true;
        Refresh();
    }

    internal override void OnPointerUp(bool inside)
    {
        _isPressed = false;
        Refresh();
    }

    internal override void OnHoverChanged(bool hovered)
    {
        _isHovered = hovered;
        Refresh();
    }

    internal override void OnPointerClick()
    {
        if (_isEnabled) OnClick.Invoke(GameObject);
    }

    /// <summary>Runs the click handlers as a tap would (a keyboard shortcut on the desktop).</summary>
    public void Click()
    {
        if (_isEnabled && IsActiveAndEnabled) OnClick.Invoke(GameObject);
    }

    private void Refresh()
    {
        if (GameObject == null) return;
        string? name = !_isEnabled ? _disabled
            : _isPressed ? (Empty(_pressedSprite) ? (Empty(_hover) ? _normal : _hover) : _pressedSprite)
            : _isHovered ? (Empty(_hover) ? _normal : _hover)
            : _normal;
        if (!_isEnabled && Empty(name)) name = _normal;
        var t = Target;
        if (t != null && !Empty(name)) t.SpriteName = name;
    }

    private static bool Empty(string? s) => string.IsNullOrEmpty(s);
}
