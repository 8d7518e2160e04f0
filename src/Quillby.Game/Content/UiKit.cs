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

    /// <summary>A sprite in its name's look from the game's table.</summary>
    public static UiSprite Sprite(GameObject parent, string name, string sprite, Vector2 at, Vector2 size, Color? color = null)
    {
        var s = Widget<UiSprite>(parent, name, at, size);
        // Naming the sprite gives it the style the game's table registered for that name.
        s.SpriteName = sprite;
        if (color is Color c) s.Color = c;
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

    /// <summary>
    /// A button with a text, its click bound to a method of the target by name: a menu button with
    /// hover, pressed and disabled looks, or with <paramref name="look"/> a sprite of its own (the
    /// flight pages' buttons) captioned across its whole face.
    /// </summary>
    public static UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size, string text, Component target, string handler,
        bool primary = false, float fontSize = 16f, string? look = null)
    {
        if (look != null)
        {
            var go = Node(parent, name, at, parent.World);
            var face = go.AddComponent<UiSprite>();
            face.SpriteName = look;
            face.Size = size;
            var own = go.AddComponent<UiButton>();
            own.Size = size;
            own.NormalSprite = look;
            own.OnClick.Bind(target, handler);
            if (text.Length > 0) Label(go, "Caption", Vector2.Zero, text, fontSize, size);
            return own;
        }
        var sprite = Sprite(parent, name, primary ? "PrimaryButton" : "GuiButton", at, size);
        var b = sprite.GameObject.AddComponent<UiButton>();
        b.NormalSprite = primary ? "PrimaryButton" : "GuiButton";
        b.HoverSprite = primary ? "PrimaryButton" : "GuiButtonHover";
        b.PressedSprite = "ButtonPressed";
        b.DisabledSprite = "ButtonDisabled";
        b.OnClick.Bind(target, handler);
        if (text.Length > 0) Label(sprite.GameObject, "Text", Vector2.Zero, text, fontSize);
        return b;
    }
}
