using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content;

/// <summary>Small helpers the page builders share: widgets placed under a parent in reference units.</summary>
internal static class UiKit
{
    /// <summary>Big enough to cover the bars beside the reference area on any window shape.</summary>
    public static readonly Vector2 FullScreen = new(4000f, 2400f);

    public static GameObject Node(GameObject? parent, string name, Vector2 at, World world)
    {
        var go = new GameObject(name, world);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 at) => Node(parent, name, at, parent.World);

    public static T Widget<T>(GameObject parent, string name, Vector2 at, Vector2 size) where T : UiWidget, new()
    {
        var go = Node(parent, name, at, parent.World);
        var w = go.AddComponent<T>();
        w.Size = size;
        return w;
    }

    /// <summary>A panel covering the screen that keeps taps from everything beneath it.</summary>
    public static UiPanel Blocker(GameObject? parent, string name, int depth, World world)
    {
        var go = Node(parent, name, Vector2.Zero, world);
        var p = go.AddComponent<UiPanel>();
        p.BlocksInput = true;
        p.Depth = depth;
        return p;
    }

    public static UiSprite Sprite(GameObject parent, string name, string sprite, Vector2 at, Vector2 size, Color? color = null)
    {
        var s = Widget<UiSprite>(parent, name, at, size);
        s.SpriteName = sprite;
        if (color is Color c) s.Color = c;
        return s;
    }

    /// <summary>The sprite named last, as the menu pages write it.</summary>
    public static UiSprite Sprite(GameObject parent, string name, Vector2 at, Vector2 size, string sprite)
    {
        var s = Widget<UiSprite>(parent, name, at, size);
        s.SpriteName = sprite;
        return s;
    }

    /// <summary>A label with the text after its place, as the menu pages write it; an optional colour.</summary>
    public static UiLabel Label(GameObject parent, string name, Vector2 at, string text, float size, Vector2 box = default,
        UiTextAlignment align = UiTextAlignment.Center, Color? color = null)
    {
        var l = Widget<UiLabel>(parent, name, at, box);
        l.Text = text;
        l.FontSize = size;
        l.Alignment = align;
        if (color is { } c) l.Color = c;
        return l;
    }

    /// <summary>A menu button with hover, pressed and disabled looks and a text, its click bound to a method of the target by name.</summary>
    public static UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size, string text, Component target, string handler,
        bool primary = false, float fontSize = 16f)
    {
        var sprite = Sprite(parent, name, at, size, primary ? "PrimaryButton" : "GuiButton");
        var b = sprite.GameObject.AddComponent<UiButton>();
        b.NormalSprite = primary ? "PrimaryButton" : "GuiButton";
        b.HoverSprite = primary ? "PrimaryButton" : "GuiButtonHover";
        b.PressedSprite = "ButtonPressed";
        b.DisabledSprite = "ButtonDisabled";
        b.OnClick.Bind(target, handler);
        if (text.Length > 0) Label(sprite.GameObject, "Text", Vector2.Zero, text, fontSize);
        return b;
    }

    public static UiLabel Label(GameObject parent, string name, string text, Vector2 at, float fontSize, Vector2 size = default, UiTextAlignment align = UiTextAlignment.Center)
    {
        var l = Widget<UiLabel>(parent, name, at, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        return l;
    }

    /// <summary>A sprite button with a caption, its click bound to a method of the target by name.</summary>
    public static UiButton Button(GameObject parent, string name, string sprite, string caption, Vector2 at, Vector2 size, Component target, string handler, float fontSize = 22f)
    {
        var go = Node(parent, name, at, parent.World);
        var s = go.AddComponent<UiSprite>();
        s.SpriteName = sprite;
        s.Size = size;
        var b = go.AddComponent<UiButton>();
        b.Size = size;
        b.NormalSprite = sprite;
        b.OnClick.Bind(target, handler);
        if (caption.Length > 0) Label(go, "Caption", caption, Vector2.Zero, fontSize, size);
        return b;
    }
}
