using System.Numerics;
using System.Runtime.InteropServices;
using Quillby.Platform.Rendering;

namespace Quillby.Platform.Ui;

public enum UiDrawKind
{
    /// <summary>A named sprite stretched into the rectangle, cut by its fill amount.</summary>
    Sprite,
    /// <summary>Text in the rectangle, aligned as the item says; lines split at '\n'.</summary>
    Text,
    /// <summary>The top view of the world around <see cref="UiDrawItem.WorldCenter"/> (a minimap's ground).</summary>
    MinimapView,
}

public enum UiTextAlignment { Left, Center, Right }

public enum UiFillDirection
{
    /// <summary>Fills from the left edge to the right.</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge up.</summary>
    Vertical,
}

/// <summary>One thing to draw, in draw order: later items cover earlier ones.</summary>
public struct UiDrawItem
{
    public UiWidget Widget;
    public UiDrawKind Kind;
    public string? Sprite;
    /// <summary>How the sprite is drawn (none when its name has no style).</summary>
    public UiSpriteStyle Style;
    /// <summary>The text of a text item, without a string of its own when its label keeps a buffer.</summary>
    public ReadOnlyMemory<char> TextChars;
    public string? Text
    {
        readonly get => TextChars.IsEmpty ? null : TextChars.ToString();
        set => TextChars = value.AsMemory();
    }
    /// <summary>Centre and size in reference units (y up).</summary>
    public Vector2 Center;
    public Vector2 Size;
    /// <summary>Counter-clockwise turn on screen, degrees.</summary>
    public float Rotation;
    public bool FlipX;
    public bool FlipY;
    /// <summary>The rectangle in window pixels (origin top-left, y down), before rotation.</summary>
    public UiRect ScreenRect;
    /// <summary>Tint; its alpha already includes every parent's alpha.</summary>
    public Color Color;
    public float FillAmount;
    public UiFillDirection FillDirection;
    /// <summary>Text height in pixels.</summary>
    public float FontSize;
    public UiTextAlignment Alignment;
    /// <summary>Draw a text caret after the text (a focused input).</summary>
    public bool ShowCaret;
    public bool Clipped;
    /// <summary>Pixel rectangle outside which nothing of this item shows, when <see cref="Clipped"/>.</summary>
    public UiRect ClipRect;
    /// <summary>Minimap view: world point (x, z) at the centre, metres from the centre to the edge, heading of the map's up.</summary>
    public Vector2 WorldCenter;
    public float WorldRadius;
    public float MapUpHeading;

    internal int PanelDepth;
    internal int Depth;
    internal int Order;
    internal int Sub;

    public float Alpha => Color.A / 255f;

    /// <summary>The part of <see cref="ScreenRect"/> that the fill amount shows.</summary>
    public readonly UiRect FilledScreenRect
    {
        get
        {
            float f = Math.Clamp(FillAmount, 0f, 1f);
            var r = ScreenRect;
            return FillDirection == UiFillDirection.Horizontal
                ? new UiRect(r.X, r.Y, r.Width * f, r.Height)
                : new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
        }
    }
}

/// <summary>A reusable list of draw items.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = new(128);

    public int Count => _items.Count;
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    internal void Clear() => _items.Clear();

    // A cached comparison: sorting with an IComparer would allocate a delegate per sort. Items are
    // mostly added in draw order already; checking that first spares sorting the large structs.
    internal void Sort()
    {
        var items = CollectionsMarshal.AsSpan(_items);
        for (int i = 1; i < items.Length; i++)
        {
            if (Comparer.Compare(in items[i - 1], in items[i]) > 0)
            {
                _items.Sort(Comparer.Comparison);
                return;
            }
        }
    }

    /// <summary>Adds an item with the widget's place in the draw order filled in; a sprite without a style takes its name's.</summary>
    internal void Add(ref UiDrawItem item, UiWidget w, in UiDrawContext ctx)
    {
        if (item.Kind == UiDrawKind.Sprite && !item.Style.IsSet) item.Style = UiSpriteStyles.Of(item.Sprite);
        item.Widget = w;
        item.PanelDepth = ctx.PanelDepth;
        item.Depth = w.Depth;
        item.Order = ctx.Order;
        item.Sub = _items.Count;
        item.ScreenRect = ctx.Screen.ReferenceToPixel(UiRect.FromCenter(item.Center, item.Size));
        item.Clipped = ctx.Clipped;
        item.ClipRect = ctx.Clipped ? ctx.Screen.ReferenceToPixel(ctx.Clip) : default;
        _items.Add(item);
    }

    /// <summary>A sprite item filling the widget's rectangle (or another centre and size), in its name's registered style.</summary>
    internal void AddSprite(UiWidget w, in UiDrawContext ctx, string? sprite, Vector2 center, Vector2 size, Color color, float fill = 1f, UiFillDirection dir = UiFillDirection.Horizontal) =>
        AddSprite(w, ctx, sprite, default, center, size, color, fill, dir);

    internal void AddSprite(UiWidget w, in UiDrawContext ctx, string? sprite, in UiSpriteStyle style, Vector2 center, Vector2 size, Color color, float fill = 1f, UiFillDirection dir = UiFillDirection.Horizontal)
    {
        if (string.IsNullOrEmpty(sprite)) return;
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Sprite,
            Sprite = sprite,
            Style = style,
            Center = center,
            Size = size,
            Color = UiWidget.Faded(color, ctx.Alpha),
            FillAmount = fill,
            FillDirection = dir,
        };
        ApplyPose(ref item, w);
        Add(ref item, w, ctx);
    }

    internal static void ApplyPose(ref UiDrawItem item, UiWidget w)
    {
        var t = w.Transform;
        var right = t.Right;
        var up = t.Up;
        var s = t.LossyScale;
        item.Rotation = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        // Mirrored when the object's x axis points back (a half turn about y) or its scale is negative.
        item.FlipX = (right.X * up.Y - right.Y * up.X < 0f) ^ (s.X < 0f);
        item.FlipY = s.Y < 0f;
        if (item.FlipX) item.Rotation = MathF.Atan2(-right.Y, -right.X) * (180f / MathF.PI);
        if (MathF.Abs(item.Rotation) < 1e-3f) item.Rotation = 0f;
    }

    private sealed class Comparer : IComparer<UiDrawItem>
    {
        public static readonly Comparison<UiDrawItem> Comparison = new Comparer().Compare;

        public int Compare(UiDrawItem a, UiDrawItem b) => Compare(in a, in b);

        public static int Compare(in UiDrawItem a, in UiDrawItem b)
        {
            int c = a.PanelDepth.CompareTo(b.PanelDepth);
            if (c != 0) return c;
            c = a.Depth.CompareTo(b.Depth);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sub.CompareTo(b.Sub);
        }
    }
}
