using System.Numerics;
using System.Runtime.InteropServices;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Gui;

/// <summary>
/// The immediate-mode GUI. Components draw in their GUI callback; each draw is recorded with the
/// current tint, depth and skin, which start afresh (white, 0, default) for every component in every
/// pass. The renderer draws the commands of the frame's last pass, highest depth first. A texture
/// button reports its click in the first pass that sees the pointer's release, so a tap clicks once
/// however many passes a frame runs.
/// </summary>
public sealed class GuiSystem : IWorldSystem
{
    // The same reference screen as the widget kit, only with its origin at the top left.
    public const float ReferenceWidth = Ui.UiScreen.ReferenceWidth;
    public const float ReferenceHeight = Ui.UiScreen.ReferenceHeight;

    private readonly World _world;
    private readonly List<GuiDrawCommand> _commands = new(64);
    private bool _sorted;
    private int _pass = -1;
    private Component? _component;
    private int _order;

    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _pointerPresent;
    private Vector2 _pressPos;
    private bool _pressValid;
    private long _releaseFrame = -1;
    private Vector2 _releasePos;
    private bool _releaseClaimed;

    public GuiSystem(World world) { _world = world; }

    private GuiColor _color = GuiColor.White;
    private int _depth;
    private GuiSkin? _skin;

    /// <summary>The tint of the following draws.</summary>
    public GuiColor Color { get { Sync(); return _color; } set { Sync(); _color = value; } }
    /// <summary>The depth of the following draws; lower draws on top.</summary>
    public int Depth { get { Sync(); return _depth; } set { Sync(); _depth = value; } }
    /// <summary>Null draws with <see cref="GuiSkin.Default"/>.</summary>
    public GuiSkin? Skin { get { Sync(); return _skin; } set { Sync(); _skin = value; } }
    public int CommandCount => _commands.Count;
    public int ClickCount { get; private set; }

    public static GuiSystem? Of(World world) => world.GetSystem<GuiSystem>();

    /// <summary>The recorded commands in draw order: highest depth first, then in call order.</summary>
    public ReadOnlySpan<GuiDrawCommand> GetCommands()
    {
        if (!_sorted)
        {
            _commands.Sort(DrawOrder.Comparison);
            _sorted = true;
        }
        return CollectionsMarshal.AsSpan(_commands);
    }

    public Vector2 PixelToReference(Vector2 pixel)
    {
        var input = _world.Input;
        return new Vector2(pixel.X * ReferenceWidth / Math.Max(1, input.ScreenWidth), pixel.Y * ReferenceHeight / Math.Max(1, input.ScreenHeight));
    }

    public Vector2 ReferenceToPixel(Vector2 reference)
    {
        var input = _world.Input;
        return new Vector2(reference.X * input.ScreenWidth / ReferenceWidth, reference.Y * input.ScreenHeight / ReferenceHeight);
    }

    public UiRect ToPixels(GuiRect r)
    {
        var input = _world.Input;
        float sx = input.ScreenWidth / ReferenceWidth, sy = input.ScreenHeight / ReferenceHeight;
        return new UiRect(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy);
    }

    void IWorldSystem.BeforeUpdate()
    {
        var p = _world.Input.PrimaryPointer;
        _pointerPresent = p != null;
        if (p == null) { _pointerHeld = false; return; }
        _pointer = PixelToReference(p.Position);
        if (p.WentDown)
        {
            _pressPos = _pointer;
            _pressValid = true;
        }
        _pointerHeld = p.Held && !p.Released;
        if (p.Released && _pressValid)
        {
            _releaseFrame = _world.Time.FrameCount;
            _releasePos = _pointer;
            _releaseClaimed = false;
            _pressValid = false;
        }
    }

    // The frame's passes follow the updates: start the frame's recording empty.
    void IWorldSystem.AfterUpdate()
    {
        _commands.Clear();
        _sorted = true;
    }

    public void DrawTexture(GuiRect rect, string sprite, GuiScaleMode mode = GuiScaleMode.StretchToFill) => Record(rect, sprite, null, mode);

    public void DrawTexture(GuiRect rect, Texture texture, GuiScaleMode mode = GuiScaleMode.StretchToFill) => Record(rect, null, texture, mode);

    public bool Button(GuiRect rect, string sprite) => ButtonCore(rect, sprite, null, null);
    public bool Button(GuiRect rect, Texture texture) => ButtonCore(rect, null, texture, null);
    public bool TextButton(GuiRect rect, string text) => ButtonCore(rect, null, null, text);

    public void Label(GuiRect rect, string text)
    {
        Sync();
        var skin = _skin ?? GuiSkin.Default;
        var cmd = NewCommand(GuiDrawKind.Text, rect);
        cmd.Text = text;
        cmd.Tint = Multiply(_color, skin.TextColor);
        cmd.FontSize = skin.FontSize * _world.Input.ScreenHeight / ReferenceHeight;
        cmd.Alignment = skin.TextAlignment;
        Add(cmd);
    }

    private bool ButtonCore(GuiRect rect, string? sprite, Texture? texture, string? text)
    {
        Sync();
        var skin = _skin ?? GuiSkin.Default;
        bool over = _pointerPresent && rect.Contains(_pointer);
        bool active = _pointerHeld && over && rect.Contains(_pressPos);
        var background = active && !string.IsNullOrEmpty(skin.ButtonActiveSprite) ? skin.ButtonActiveSprite
            : over && !string.IsNullOrEmpty(skin.ButtonHoverSprite) ? skin.ButtonHoverSprite
            : skin.ButtonSprite;
        if (!string.IsNullOrEmpty(background)) Record(rect, background, null, GuiScaleMode.StretchToFill);
        if (sprite != null || texture != null) Record(rect, sprite, texture, GuiScaleMode.ScaleToFit);
        if (text != null) Label(rect, text);

        if (_releaseFrame != _world.Time.FrameCount || _releaseClaimed) return false;
        if (!rect.Contains(_pressPos) || !rect.Contains(_releasePos)) return false;
        _releaseClaimed = true;
        ClickCount++;
        return true;
    }

    private void Record(GuiRect rect, string? sprite, Texture? texture, GuiScaleMode mode)
    {
        Sync();
        var cmd = NewCommand(GuiDrawKind.Texture, rect);
        cmd.Sprite = sprite;
        cmd.Style = UiSpriteStyles.Of(sprite);
        cmd.Texture = texture;
        cmd.Tint = _color;
        cmd.ScaleMode = mode;
        Add(cmd);
    }

    private GuiDrawCommand NewCommand(GuiDrawKind kind, GuiRect rect) => new()
    {
        Kind = kind,
        Rect = rect,
        ScreenRect = ToPixels(rect),
        Depth = _depth,
        Order = _order++,
    };

    private void Add(in GuiDrawCommand cmd)
    {
        _commands.Add(cmd);
        _sorted = false;
    }

    // A new pass starts a new recording; a new component starts from a white tint, depth 0 and the default skin.
    private void Sync()
    {
        if (_world.GuiPassCount != _pass)
        {
            _pass = _world.GuiPassCount;
            _commands.Clear();
            _order = 0;
            _component = null;
            ResetState();
        }
        var c = _world.GuiComponent;
        if (c != _component)
        {
            _component = c;
            ResetState();
        }
    }

    private void ResetState()
    {
        _color = GuiColor.White;
        _depth = 0;
        _skin = null;
    }

    private static GuiColor Multiply(GuiColor a, Color b) => new(a.R * b.R / 255f, a.G * b.G / 255f, a.B * b.B / 255f, a.A * b.A / 255f);

    private sealed class DrawOrder : IComparer<GuiDrawCommand>
    {
        public static readonly Comparison<GuiDrawCommand> Comparison = new DrawOrder().Compare;

        public int Compare(GuiDrawCommand a, GuiDrawCommand b)
        {
            int c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}
