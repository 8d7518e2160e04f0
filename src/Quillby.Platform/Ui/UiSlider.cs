using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Platform.Ui;

public enum UiOrientation { Horizontal, Vertical }

/// <summary>
/// A slider with a value from 0 (left or bottom) to 1 (right or top). Pressing on the track moves
/// the thumb there; dragging the thumb keeps the point where it was grabbed under the pointer.
/// Draws its background, a fill up to the value and the thumb.
/// </summary>
public class UiSlider : UiWidget
{
    private float _value;
    private Vector2 _grab;
    private readonly List<Action<float>> _changed = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (Steps > 1) v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
            if (v == _value) return;
            _value = v;
            for (int i = 0; i < _changed.Count; i++) _changed[i](v);
        }
    }

    public UiOrientation Orientation { get; set; } = UiOrientation.Horizontal;
    /// <summary>More than 1: the value snaps to that many evenly spaced steps.</summary>
    public int Steps { get; set; }
    public string? BackgroundSprite { get; set; }
    public string? ForegroundSprite { get; set; }
    public string? ThumbSprite { get; set; }
    /// <summary>Thumb size in reference units before the object's scale.</summary>
    public Vector2 ThumbSize { get; set; } = new(30f, 30f);
    public Color ThumbColor { get; set; } = Color.White;
    public bool IsDragging { get; private set; }

    public void AddValueChanged(Action<float> handler) => _changed.Add(handler);
    public void RemoveValueChanged(Action<float> handler) => _changed.Remove(handler);

    /// <summary>The thumb's centre in reference units.</summary>
    public Vector2 ThumbPosition => PointAt(_value);

    /// <summary>The point on the track for a value, in reference units.</summary>
    public Vector2 PointAt(float value)
    {
        var r = ReferenceRect;
        value = Math.Clamp(value, 0f, 1f);
        return Orientation == UiOrientation.Horizontal
            ? new Vector2(r.X + r.Width * value, r.Center.Y)
            : new Vector2(r.Center.X, r.Y + r.Height * value);
    }

    public float ValueAt(Vector2 refPoint)
    {
        var r = ReferenceRect;
        float t = Orientation == UiOrientation.Horizontal
            ? (r.Width <= 0f ? 0f : (refPoint.X - r.X) / r.Width)
            : (r.Height <= 0f ? 0f : (refPoint.Y - r.Y) / r.Height);
        return Math.Clamp(t, 0f, 1f);
    }

    private Vector2 ScaledThumb
    {
        get { var s = Transform.LossyScale; return new Vector2(ThumbSize.X * MathF.Abs(s.X), ThumbSize.Y * MathF.Abs(s.Y)); }
    }

    public override UiRect HitRect
    {
        get
        {
            var r = ReferenceRect;
            var th = ScaledThumb;
            float gx, gy;
            if (Orientation == UiOrientation.Horizontal) { gx = th.X * 0.5f; gy = MathF.Max(0f, (th.Y - r.Height) * 0.5f); }
            else { gy = th.Y * 0.5f; gx = MathF.Max(0f, (th.X - r.Width) * 0.5f); }
            return new UiRect(r.X - gx, r.Y - gy, r.Width + 2f * gx, r.Height + 2f * gy);
        }
    }

    internal override bool Interactive => true;

    internal override void OnPointerDown(Vector2 refPoint)
    {
        IsDragging = true;
        var thumb = UiRect.FromCenter(ThumbPosition, ScaledThumb);
        _grab = thumb.Contains(refPoint) ? ThumbPosition - refPoint : Vector2.Zero;
        Value = ValueAt(refPoint + _grab);
    }

    internal override void OnPointerDrag(Vector2 refPoint) => Value = ValueAt(refPoint + _grab);

    internal override void OnPointerUp(bool inside) => IsDragging = false;

    internal override void EmitDrawItems(UiDrawList list, in UiDrawContext ctx)
    {
        var r = ReferenceRect;
        var size = new Vector2(r.Width, r.Height);
        list.AddSprite(this, ctx, BackgroundSprite, r.Center, size, Color);
        list.AddSprite(this, ctx, ForegroundSprite, r.Center, size, Color, _value,
            Orientation == UiOrientation.Horizontal ? UiFillDirection.Horizontal : UiFillDirection.Vertical);
        list.AddSprite(this, ctx, ThumbSprite, ThumbPosition, ScaledThumb, ThumbColor);
    }
}

/// <summary>
/// A scroll bar with a value from 0 (top, or left) to 1 (bottom, or right) and a thumb whose
/// length is <see cref="BarSize"/> of the track. With <see cref="Content"/> set, the content
/// moves by <see cref="ContentTravel"/> reference units over the whole range (up for a vertical bar).
/// </summary>
public class UiScrollBar : UiWidget
{
    private float _value;
    private float _barSize = 0.25f;
    private Vector2 _grab;
    private Vector3? _contentStart;
    private readonly List<Action<float>> _changed = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ApplyContent();
            for (int i = 0; i < _changed.Count; i++) _changed[i](v);
        }
    }

    public float BarSize { get => _barSize; set => _barSize = Math.Clamp(value, 0.01f, 1f); }
    public UiOrientation Orientation { get; set; } = UiOrientation.Vertical;
    public Scene.Transform? Content { get; set; }
    public float ContentTravel { get; set; }
    public string? BackgroundSprite { get; set; }
    public string? ThumbSprite { get; set; }
    public Color ThumbColor { get; set; } = Color.White;

    public void AddValueChanged(Action<float> handler) => _changed.Add(handler);

    /// <summary>The thumb's rectangle in reference units.</summary>
    public UiRect ThumbRect
    {
        get
        {
            var r = ReferenceRect;
            if (Orientation == UiOrientation.Vertical)
            {
                float len = r.Height * _barSize;
                float top = r.YMax - (r.Height - len) * _value;
                return new UiRect(r.X, top - len, r.Width, len);
            }
            float w = r.Width * _barSize;
            return new UiRect(r.X + (r.Width - w) * _value, r.Y, w, r.Height);
        }
    }

    public float ValueAt(Vector2 thumbCenter)
    {
        var r = ReferenceRect;
        if (Orientation == UiOrientation.Vertical)
        {
            float len = r.Height * _barSize, travel = r.Height - len;
            return travel <= 0f ? 0f : Math.Clamp((r.YMax - len * 0.5f - thumbCenter.Y) / travel, 0f, 1f);
        }
        float w = r.Width * _barSize, tr = r.Width - w;
        return tr <= 0f ? 0f : Math.Clamp((thumbCenter.X - r.X - w * 0.5f) / tr, 0f, 1f);
    }

    internal override bool Interactive => true;

    protected internal override void Start() => ApplyContent();

    internal override void OnPointerDown(Vector2 refPoint)
    {
        var thumb = ThumbRect;
        _grab = thumb.Contains(refPoint) ? thumb.Center - refPoint : Vector2.Zero;
        Value = ValueAt(refPoint + _grab);
    }

    internal override void OnPointerDrag(Vector2 refPoint) => Value = ValueAt(refPoint + _grab);

    internal override void EmitDrawItems(UiDrawList list, in UiDrawContext ctx)
    {
        var r = ReferenceRect;
        list.AddSprite(this, ctx, BackgroundSprite, r.Center, new Vector2(r.Width, r.Height), Color);
        var t = ThumbRect;
        list.AddSprite(this, ctx, ThumbSprite, t.Center, new Vector2(t.Width, t.Height), ThumbColor);
    }

    private void ApplyContent()
    {
        if (Content == null) return;
        _contentStart ??= Content.LocalPosition;
        var axis = Orientation == UiOrientation.Vertical ? Vector3.UnitY : -Vector3.UnitX;
        Content.LocalPosition = _contentStart.Value + axis * (_value * ContentTravel);
    }
}
