using System.Numerics;
using System.Runtime.InteropServices;
using Quillby.Platform.Input;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

/// <summary>
/// Runs the widget kit: before the frame's updates it hit-tests the primary pointer against the
/// widgets (topmost wins, blocking widgets swallow taps meant for what lies beneath) and sends
/// press, drag, release and click; for the renderer it lists the visible widgets in draw order.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly World _world;
    /// <summary>
    /// Only tells Rebuild which root objects to walk; draw and hit order come from the hierarchy,
    /// not from the order of registration.
    /// </summary>
    private readonly List<UiWidget> _widgets = new();
    private readonly HashSet<Transform> _roots = new();
    /// <summary>
    /// Sorted bottom to top once Rebuild ends; HitTestBuilt relies on that and reads it from the
    /// back.
    /// </summary>
    private readonly List<HitEntry> _hits = new(64);
    private readonly UiDrawList _draw = new();
    private readonly List<MinimapMarker> _markers = new();
    /// <summary>
    /// Counts active objects in walk order, parents before children, so that at equal depths the
    /// later object lies on top.
    /// </summary>
    private int _order;
    private bool _emitDraw;
    /// <summary>
    /// Taken once per Rebuild, so that the hit tests and draw items which follow share one mapping.
    /// </summary>
    private UiScreen _screen;
    /// <summary>
    /// Read only while there is no primary pointer, and kept until it is set again.
    /// </summary>
    private Vector2? _hoverPixel;

    public UiSystem(World world) { _world = world; }

    public World World => _world;
    /// <summary>The reference-to-pixel mapping for the current screen size.</summary>
    public UiScreen Screen => UiScreen.Of(_world.Input);
    /// <summary>The widget under the pointer's press, until the pointer is released.</summary>
    public UiWidget? Pressed { get; private set; }
    public UiWidget? Hovered { get; private set; }
    /// <summary>The text input that takes typed text; the desktop keeps its hot keys off while set.</summary>
    public UiInput? KeyboardFocus { get; private set; }
    /// <summary>The last widget that received a click, and how many clicks there have been.</summary>
    public UiWidget? LastClicked { get; private set; }
    public int ClickCount { get; private set; }
    /// <summary>True while the primary pointer's press began on a widget (or a blocker).</summary>
    public bool PointerCapturedByUi { get; private set; }
    public int WidgetCount => _widgets.Count;
    internal List<MinimapMarker> Markers => _markers;

    public static UiSystem? Of(World world) => world.GetSystem<UiSystem>();

    /// <summary>The mouse position while no button is held (pixels), so buttons can show their hover image; null when the pointer left the window.</summary>
    public void SetHoverPosition(Vector2? pixel) => _hoverPixel = pixel;

    internal void Register(UiWidget w) { if (!_widgets.Contains(w)) _widgets.Add(w); }

    internal void Unregister(UiWidget w)
    {
        _widgets.Remove(w);
        // A widget taken off the screen while pressed or under the pointer is told so: shown again
        // later, it must not come back looking pressed or hovered.
        if (Pressed == w) { Pressed = null; PointerCapturedByUi = false; Call(w, static (x, _) => x.OnPointerUp(false), 0); }
        if (Hovered == w) { Hovered = null; Call(w, static (x, _) => x.OnHoverChanged(false), 0); }
        if (KeyboardFocus == w) KeyboardFocus = null;
    }

    internal void Register(MinimapMarker m) { if (!_markers.Contains(m)) _markers.Add(m); }
    internal void Unregister(MinimapMarker m) => _markers.Remove(m);

    public Vector2 ScreenToReference(Vector2 pixel) => Screen.PixelToReference(pixel);
    public Vector2 ReferenceToScreen(Vector2 reference) => Screen.ReferenceToPixel(reference);

    /// <summary>The visible widgets' draw items in draw order (later covers earlier), built now.</summary>
    public ReadOnlySpan<UiDrawItem> GetDrawItems()
    {
        Rebuild(draw: true);
        return _draw.Items;
    }

    /// <summary>The topmost widget that takes or blocks a tap at a reference point, or null.</summary>
    public UiWidget? HitTest(Vector2 refPoint)
    {
        Rebuild(draw: false);
        return HitTestBuilt(refPoint);
    }

    /// <summary>Hit test against the widgets as this frame's input pass saw them (no rebuild).</summary>
    internal UiWidget? HitTestThisFrame(Vector2 refPoint) => HitTestBuilt(refPoint);

    void IWorldSystem.BeforeUpdate()
    {
        // Only the hit list is needed here; the draw list is built when the renderer asks for it.
        // With no pointer down and none hovering nothing is hit-tested, so the widgets are not walked.
        var input = _world.Input;
        if (input.PointerCount > 0 || _hoverPixel != null) Rebuild(draw: false);
        else _hits.Clear();
        var pointer = input.PrimaryPointer;
        UiWidget? hit = null;
        if (pointer != null)
        {
            var refPos = _screen.PixelToReference(pointer.Position);
            hit = HitTestBuilt(refPos);
            SetHover(hit);
            if (pointer.WentDown) Down(hit, refPos);
            if (Pressed != null && !Pressed.IsActiveAndEnabled) Cancel();
            if (Pressed != null) Call(Pressed, static (w, p) => w.OnPointerDrag(p), refPos);
            if (pointer.Released) Up(hit);
        }
        else
        {
            if (Pressed != null) Cancel();
            SetHover(_hoverPixel is { } hp ? HitTestBuilt(_screen.PixelToReference(hp)) : null);
        }
        if (KeyboardFocus != null)
        {
            if (!KeyboardFocus.IsActiveAndEnabled) KeyboardFocus = null;
            else
            {
                var focus = KeyboardFocus;
                Call(focus, static (w, _) => ((UiInput)w).HandleKeyboard(), 0);
            }
        }
    }

    /// <summary>
    /// Forgets the widgets without calling them; ClickCount runs on across scenes.
    /// </summary>
    void IWorldSystem.SceneUnloading(Scene.Scene scene)
    {
        Pressed = null;
        Hovered = null;
        KeyboardFocus = null;
        LastClicked = null;
        PointerCapturedByUi = false;
    }

    internal void Blur(UiInput input)
    {
        // The check keeps a late call from taking the focus away from another input.
        if (KeyboardFocus == input) KeyboardFocus = null;
    }

    internal void Focus(UiInput input) => KeyboardFocus = input;

    private void Down(UiWidget? hit, Vector2 refPos)
    {
        if (Pressed != null) Cancel();
        // A widget that only blocks also captures the pointer, though it never becomes Pressed.
        PointerCapturedByUi = hit != null;
        // A tap on anything else, empty space included, takes the focus away. The field is cleared
        // first, so OnBlurred already sees no focus.
        if (KeyboardFocus != null && hit != KeyboardFocus)
        {
            var old = KeyboardFocus;
            KeyboardFocus = null;
            Call(old, static (w, _) => ((UiInput)w).OnBlurred(), 0);
        }
        if (hit == null || !hit.Interactive) return;
        Pressed = hit;
        Call(hit, static (w, p) => w.OnPointerDown(p), refPos);
    }

    private void Up(UiWidget? hit)
    {
        PointerCapturedByUi = false;
        var pressed = Pressed;
        if (pressed == null) return;
        // Cleared before the callbacks, so one that disables or unregisters the widget finds no
        // press left to end.
        Pressed = null;
        // Compares with the topmost hit: a release over something that covers the widget counts as
        // outside.
        bool inside = hit == pressed;
        Call(pressed, static (w, isInside) => w.OnPointerUp(isInside), inside);
        // IsActiveAndEnabled is read after OnPointerUp, which may have disabled the widget.
        if (inside && pressed.AcceptsPress && pressed.IsActiveAndEnabled)
        {
            LastClicked = pressed;
            ClickCount++;
            Call(pressed, static (w, _) => w.OnPointerClick(), 0);
        }
    }

    /// <summary>
    /// Needs a non-null Pressed; the callers check that.
    /// </summary>
    private void Cancel()
    {
        var pressed = Pressed!;
        Pressed = null;
        PointerCapturedByUi = false;
        Call(pressed, static (w, _) => w.OnPointerUp(false), 0);
    }

    private void SetHover(UiWidget? w)
    {
        // Widgets that only block show no hover, so moving onto one ends the hover of the last
        // widget.
        if (w != null && !w.Interactive) w = null;
        if (w == Hovered) return;
        var old = Hovered;
        Hovered = w;
        if (old != null) Call(old, static (x, _) => x.OnHoverChanged(false), 0);
        if (w != null) Call(w, static (x, _) => x.OnHoverChanged(true), 0);
    }

    /// <summary>
    /// The argument travels separately so that the lambdas can be static and capture nothing;
    /// callbacks without an argument pass an unused 0.
    /// </summary>
    private void Call<T>(UiWidget w, Action<UiWidget, T> call, T arg)
    {
        try { call(w, arg); }
        catch (Exception e) when (!_world.ThrowOnComponentError) { _world.ReportError($"{w.GetType().Name} on '{w.Name}'", e); }
    }

    private UiWidget? HitTestBuilt(Vector2 p)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            // Outside its clip rectangle a widget is passed over, and the tap can reach what lies
            // beneath.
            if (h.Clipped && !h.Clip.Contains(p)) continue;
            if (h.Widget.HitRect.Contains(p)) return h.Widget;
        }
        return null;
    }

    private void Rebuild(bool draw)
    {
        _emitDraw = draw;
        _draw.Clear();
        _hits.Clear();
        _roots.Clear();
        _order = 0;
        _screen = Screen;
        for (int i = 0; i < _widgets.Count; i++) _roots.Add(_widgets[i].Transform.Root);
        if (_roots.Count > 0)
        {
            WalkScene(_world.Scenes.Active);
            WalkScene(_world.Scenes.Persistent);
        }
        if (draw) _draw.Sort();
        // The walk already yields sorted hits when only Order differs, so the sort is often not
        // needed.
        if (!HitsSorted()) _hits.Sort(HitComparer.Comparison);
    }

    private bool HitsSorted()
    {
        var hits = CollectionsMarshal.AsSpan(_hits);
        for (int i = 1; i < hits.Length; i++)
            if (HitComparer.Instance.Compare(hits[i - 1], hits[i]) > 0) return false;
        return true;
    }

    private void WalkScene(Scene.Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i].Transform;
            if (_roots.Contains(t)) Walk(t, 1f, 0, false, default);
        }
    }

    private void Walk(Transform t, float alpha, int panelDepth, bool clipped, UiRect clip)
    {
        var go = t.GameObject;
        // Ends the whole branch: children of an inactive object are not visited.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        int order = _order++;
        int layer = panelDepth;
        float objectAlpha = 1f;
        UiPanel? panel = null;
        // A pass of its own, because layer, clip and alpha must be known before any widget here is
        // emitted, wherever the panel stands among the components. The first enabled panel sets
        // the layer: Depth 2 under layer 3 gives 5, for this object and its children.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiWidget w || !w.IsActiveAndEnabled) continue;
            objectAlpha *= w.Alpha;
            if (w is UiPanel p && panel == null)
            {
                panel = p;
                layer = panelDepth + p.Depth;
            }
        }
        if (panel != null && panel.ClipContent)
        {
            var r = panel.ReferenceRect;
            // Nested clips can only shrink, and the panel's own widgets are clipped too.
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiWidget w || !w.IsActiveAndEnabled) continue;
            if (_emitDraw && w.Visible)
            {
                var ctx = new UiDrawContext
                {
                    Alpha = w.Alpha * alpha,
                    PanelDepth = layer,
                    Order = order,
                    Clipped = clipped,
                    Clip = clip,
                    Screen = _screen,
                };
                if (ctx.Alpha > 0f) w.EmitDrawItems(_draw, ctx);
            }
            // Stands apart from drawing, so hidden or fully transparent widgets still take taps. A
            // panel gets the lowest depth, so a blocking panel never covers the other widgets of
            // its own layer.
            if (w.IsHitTarget)
                _hits.Add(new HitEntry(w, layer, w is UiPanel ? int.MinValue : w.Depth, order, clipped, clip));
        }
        var children = t.Children;
        float childAlpha = alpha * objectAlpha;
        for (int i = 0; i < children.Count; i++) Walk(children[i], childAlpha, layer, clipped, clip);
    }

    private readonly record struct HitEntry(UiWidget Widget, int PanelDepth, int Depth, int Order, bool Clipped, UiRect Clip);

    private sealed class HitComparer : IComparer<HitEntry>
    {
        /// <summary>
        /// Must stay above Comparison: static fields are initialised in text order, and the
        /// delegate binds to this instance.
        /// </summary>
        public static readonly HitComparer Instance = new();
        public static readonly Comparison<HitEntry> Comparison = Instance.Compare;

        /// <summary>
        /// Panel depth outweighs widget depth: a widget of depth 0 in layer 1 lies above one of
        /// depth 50 in layer 0.
        /// </summary>
        public int Compare(HitEntry a, HitEntry b)
        {
            int c = a.PanelDepth.CompareTo(b.PanelDepth);
            if (c != 0) return c;
            c = a.Depth.CompareTo(b.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}
