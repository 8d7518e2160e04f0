using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

/// <summary>A named sprite stretched over the widget's rectangle, shown up to its fill amount.</summary>
public class UiSprite : UiWidget
{
    private float _fill = 1f;
    private string? _name;
    private UiSpriteStyle _style;

    /// <summary>Giving another name takes that name's registered style.</summary>
    public string? SpriteName
    {
        get => _name;
        set
        {
            if (string.Equals(_name, value, StringComparison.Ordinal)) return;
            _name = value;
            _style = UiSpriteStyles.Of(value);
        }
    }

    /// <summary>How the sprite is drawn: its name's registered style unless a builder set another.</summary>
    public UiSpriteStyle Style { get => _style; set => _style = value; }

    /// <summary>0 shows nothing, 1 the whole sprite (a horizontal bar fills from its left edge).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public UiFillDirection FillDirection { get; set; } = UiFillDirection.Horizontal;

    internal override void EmitDrawItems(UiDrawList list, in UiDrawContext ctx) =>
        list.AddSprite(this, ctx, _name, _style, ReferencePosition, ReferenceSize, Color, _fill, FillDirection);
}

/// <summary>
/// A group of widgets. Its alpha multiplies its children's; its depth lifts its whole subtree
/// above panels of lower depth. A blocking panel (<see cref="UiWidget.BlocksInput"/>) of zero size
/// covers the whole screen, so a prompt keeps taps from what lies beneath it.
/// </summary>
public sealed class UiPanel : UiWidget
{
    /// <summary>Children show only inside the panel's rectangle.</summary>
    public bool ClipContent { get; set; }
    /// <summary>Drawn over the panel's rectangle when it has a size.</summary>
    public string? BackgroundSprite { get; set; }

    public override UiRect HitRect =>
        Size.X <= 0f || Size.Y <= 0f ? new UiRect(-1e6f, -1e6f, 2e6f, 2e6f) : ReferenceRect;

    internal override void EmitDrawItems(UiDrawList list, in UiDrawContext ctx)
    {
        if (Size.X > 0f && Size.Y > 0f) list.AddSprite(this, ctx, BackgroundSprite, ReferencePosition, ReferenceSize, Color);
    }
}

/// <summary>
/// Plays a sprite animation on the sprite of its object: a blink (the sprite shown and hidden in
/// turn) or, with <see cref="Frames"/>, a cycle of sprite names. Runs in real time, so it goes on
/// while the game is paused. Pausing a blink leaves the sprite shown.
/// </summary>
public sealed class UiSpriteAnimation : Component
{
    private float _clock;
    private int _frame;
    private bool _playing = true;

    /// <summary>Blinks (on and off) per second, or frames per second with <see cref="Frames"/>.</summary>
    public float Rate { get; set; } = 2f;
    public string[]? Frames { get; set; }
    public bool IsPlaying => _playing;

    public UiSprite? Sprite => GetComponent<UiSprite>();

    public void Play() => _playing = true;

    public void Pause()
    {
        _playing = false;
        _clock = 0f;
        var s = Sprite;
        if (s != null && Frames == null) s.Visible = true;
    }

    protected internal override void Update()
    {
        if (!_playing || Rate <= 0f) return;
        var s = Sprite;
        if (s == null) return;
        _clock += World.Time.UnscaledDeltaTime;
        if (Frames is { Length: > 0 } frames)
        {
            float step = 1f / Rate;
            while (_clock >= step) { _clock -= step; _frame = (_frame + 1) % frames.Length; }
            s.SpriteName = frames[_frame];
        }
        else
        {
            float period = 1f / Rate;
            _clock %= period;
            s.Visible = _clock < period * 0.5f;
        }
    }
}
