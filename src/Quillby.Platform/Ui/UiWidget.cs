using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

/// <summary>
/// Base of every widget. A widget sits on a scene object: its centre is the object's world
/// position in reference units (x right, y up; under a root at the origin that is the local
/// position relative to the parent widget), its size is <see cref="Size"/> times the object's scale.
/// A widget's alpha multiplies the alpha of every widget below it in the hierarchy.
/// </summary>
public abstract class UiWidget : Component
{
    private float _alpha = 1f;

    /// <summary>Width and height in reference units, before the object's scale.</summary>
    public Vector2 Size { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Draw order among widgets of the same panel depth: higher draws later (on top).</summary>
    public int Depth { get; set; }
    /// <summary>Catches taps on its rectangle, so widgets drawn beneath it get none.</summary>
    public bool BlocksInput { get; set; }
    /// <summary>Drawn or not; a hidden widget still takes taps (a blinking sprite stays tappable).</summary>
    public bool Visible { get; set; } = true;

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>Centre in reference units.</summary>
    public Vector2 ReferencePosition
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
    }

    /// <summary>Size in reference units with the object's scale applied.</summary>
    public Vector2 ReferenceSize
    {
        get { var s = Transform.LossyScale; return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)); }
    }

    /// <summary>The widget's rectangle in reference units (y up).</summary>
    public virtual UiRect ReferenceRect => UiRect.FromCenter(ReferencePosition, ReferenceSize);

    /// <summary>Own alpha times the alpha of every widget on the ancestors.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = _alpha;
            for (var t = Transform.Parent; t != null; t = t.Parent) a *= ObjectAlpha(t.GameObject);
            return a;
        }
    }

    /// <summary>The rectangle that takes taps, in reference units.</summary>
    public virtual UiRect HitRect => ReferenceRect;

    /// <summary>Takes presses (buttons, sliders, inputs) as opposed to only blocking them.</summary>
    internal virtual bool Interactive => false;
    internal bool IsHitTarget => Interactive || BlocksInput;
    /// <summary>An interactive widget that shows itself pressed but runs nothing (a disabled button).</summary>
    internal virtual bool AcceptsPress => Interactive;

    internal virtual void EmitDrawItems(UiDrawList list, in UiDrawContext ctx) { }

    internal virtual void OnPointerDown(Vector2 refPoint) { }
    internal virtual void OnPointerDrag(Vector2 refPoint) { }
    internal virtual void OnPointerUp(bool inside) { }
    internal virtual void OnPointerClick() { }
    internal virtual void OnHoverChanged(bool hovered) { }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>()?.Register(this);
    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Unregister(this);

    internal static float ObjectAlpha(GameObject go)
    {
        float a = 1f;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiWidget w && w.IsActiveAndEnabled) a *= w._alpha;
        return a;
    }

    /// <summary>Colour with the final alpha folded into its alpha byte.</summary>
    internal static Color Faded(Color c, float alpha) => c with { A = (byte)Math.Clamp((int)MathF.Round(c.A * alpha), 0, 255) };
}

/// <summary>State handed to a widget while the draw list is built.</summary>
internal readonly struct UiDrawContext
{
    public required float Alpha { get; init; }
    public required int PanelDepth { get; init; }
    public required int Order { get; init; }
    public required bool Clipped { get; init; }
    /// <summary>Clip rectangle in reference units.</summary>
    public required UiRect Clip { get; init; }
    public required UiScreen Screen { get; init; }
}
