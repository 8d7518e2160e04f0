using System.Numerics;
using Quillby.Desktop.Input;
using Quillby.Platform.Gui;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Desktop.Demo;

/// <summary>
/// The showcase's interface: one of every widget of the kit (labels, filled sprites, the four
/// button images, sliders, a panel with alpha, a clipped list with its scroll bar, a sprite
/// animation), the minimap, the touch controls and an immediate-mode GUI strip with tint and depth.
/// </summary>
internal static class DemoWidgets
{
    private static readonly Color Accent = new(255, 166, 38, 255), PanelColor = new(18, 24, 34, 200);

    /// <summary>The showcase's own sprites, beside the game's that it shows as well.</summary>
    private static readonly (string Name, UiSpriteStyle Style)[] OwnSprites =
    {
        ("Blink_1", new(UiSpriteKind.Blink, Accent, 1)),
        ("Blink_2", new(UiSpriteKind.Blink, Accent, 2)),
        ("Blink_3", new(UiSpriteKind.Blink, Accent, 3)),
        ("Blink_4", new(UiSpriteKind.Blink, Accent, 4)),
        ("FlyButtonOn", new(UiSpriteKind.PrimaryButton, Accent)),
        ("FlyButtonPressed", new(UiSpriteKind.ButtonPressed, new Color(214, 118, 16, 255))),
        ("FlyButtonDisabled", new(UiSpriteKind.ButtonDisabled, PanelColor)),
    };

    public static void Build(GameObject plane, IReadOnlyList<Vector3> markers)
    {
        Game.Content.SpriteStyles.Register();
        foreach (var (name, style) in OwnSprites) UiSpriteStyles.Register(name, style);
        // The showcase's own layout: a stick and the round buttons, bound to the desktop's keys.
        var kit = new GameObject("TouchControls").AddComponent<TouchControls>();
        kit.AddStick(new Vector2(-290f, -130f), 70f, DesktopBindings.Stick);
        kit.AddZone("Engine", new Vector2(300f, -185f), new Vector2(90f, 70f), "TouchEngine", DesktopBindings.Engine).Status = "RUNNING";
        kit.Zone(0).StatusLit = true;
        kit.AddZone("Gear", new Vector2(300f, -105f), new Vector2(90f, 60f), "TouchGear", DesktopBindings.Gear).Progress = 0.4f;
        kit.AddZone("Brake", new Vector2(190f, -185f), new Vector2(90f, 70f), "TouchBrake", DesktopBindings.Brake);
        kit.AddZone("Camera", new Vector2(285f, 205f), new Vector2(60f, 50f), "TouchCamera", DesktopBindings.Camera);
        kit.AddZone("Pause", new Vector2(360f, 205f), new Vector2(60f, 50f), "TouchPause", DesktopBindings.Pause);

        var root = new GameObject("UI Root");
        var title = Panel(root, "Title", new Vector2(-300f, 200f), new Vector2(180f, 60f), 0.9f);
        Label(title.GameObject, "Name", new Vector2(0f, 8f), "Quillby", 24f);
        Label(title.GameObject, "Sub", new Vector2(0f, -16f), "Renderer showcase", 12f).Color = new Color(200, 210, 225);

        var status = Panel(root, "Status", new Vector2(-70f, 200f), new Vector2(260f, 60f), 0.85f);
        Label(status.GameObject, "EngineLabel", new Vector2(-88f, 12f), "ENGINE", 11f);
        Sprite(status.GameObject, "EngineBarBack", new Vector2(8f, 12f), new Vector2(120f, 10f), "SliderBack");
        Sprite(status.GameObject, "EngineBar", new Vector2(8f, 12f), new Vector2(120f, 10f), "GreenBar").FillAmount = 0.72f;
        Label(status.GameObject, "FuelLabel", new Vector2(-88f, -12f), "FUEL", 11f);
        Sprite(status.GameObject, "FuelBarBack", new Vector2(8f, -12f), new Vector2(120f, 10f), "SliderBack");
        Sprite(status.GameObject, "FuelBar", new Vector2(8f, -12f), new Vector2(120f, 10f), "YellowBar").FillAmount = 0.38f;
        var blink = Sprite(status.GameObject, "Hint", new Vector2(103f, 0f), new Vector2(32f, 32f), "Blink_1");
        blink.GameObject.AddComponent<UiSpriteAnimation>().Frames = new[] { "Blink_1", "Blink_2", "Blink_3", "Blink_4" };

        // The button images side by side, then a live button.
        string[] states = { "GuiButton", "GuiButtonHover", "GuiButtonActive", "ButtonDisabled" };
        string[] names = { "normal", "hover", "pressed", "disabled" };
        for (int i = 0; i < states.Length; i++)
        {
            var at = new Vector2(-150f + i * 62f, -158f);
            Sprite(root, "State" + i, at, new Vector2(56f, 30f), states[i]);
            Label(root, "StateName" + i, at, names[i], 11f);
        }
        var fly = Sprite(root, "FlyButton", new Vector2(260f, -30f), new Vector2(148f, 58f), "FlyButtonOn");
        var button = fly.GameObject.AddComponent<UiButton>();
        button.NormalSprite = "FlyButtonOn";
        button.PressedSprite = "FlyButtonPressed";
        button.DisabledSprite = "FlyButtonDisabled";
        Label(fly.GameObject, "Text", Vector2.Zero, "FLY", 26f);

        var volume = Widget<UiSlider>(root, "Volume", new Vector2(-60f, -205f), new Vector2(180f, 12f));
        volume.BackgroundSprite = "SliderBack";
        volume.ForegroundSprite = "SliderFill";
        volume.ThumbSprite = "SliderThumb";
        volume.ThumbSize = new Vector2(24f, 24f);
        volume.Value = 0.6f;
        Label(root, "VolumeLabel", new Vector2(-180f, -205f), "VOLUME", 11f);

        var throttle = Widget<UiSlider>(root, "ScrollValue", new Vector2(-355f, 95f), new Vector2(34f, 180f));
        throttle.Orientation = UiOrientation.Vertical;
        throttle.BackgroundSprite = "SliderBack";
        throttle.ForegroundSprite = "SliderFill";
        throttle.ThumbSprite = "SliderThumb";
        throttle.Value = 0.65f;

        // A clipped list that its scroll bar moves.
        var list = Panel(root, "List", new Vector2(290f, 105f), new Vector2(160f, 110f), 0.85f);
        list.ClipContent = true;
        var content = new GameObject("Content");
        content.Transform.SetParent(list.Transform, false);
        string[] rows = { "Mission 1", "Mission 2", "Mission 3", "Mission 4", "Mission 5", "Mission 6", "Mission 7" };
        for (int i = 0; i < rows.Length; i++) Label(content, "Row" + i, new Vector2(-8f, 38f - i * 24f), rows[i], 15f);
        var bar = Widget<UiScrollBar>(list.GameObject, "Scroll", new Vector2(70f, 0f), new Vector2(8f, 100f));
        bar.BackgroundSprite = "SliderBack";
        bar.ThumbSprite = "SliderThumbBar";
        bar.BarSize = 0.45f;
        bar.Content = content.Transform;
        bar.ContentTravel = 70f;
        bar.Value = 0.3f;

        var map = Widget<Minimap>(root, "Minimap", new Vector2(120f, -80f), new Vector2(110f, 110f));
        map.Target = plane.Transform;
        map.WorldRadius = 1800f;
        foreach (var p in markers)
        {
            var ring = new GameObject("Marker");
            ring.Transform.Position = p;
            ring.AddComponent<MinimapMarker>();
        }

        new GameObject("GuiStrip").AddComponent<DemoGui>();
    }

    private static UiPanel Panel(GameObject parent, string name, Vector2 at, Vector2 size, float alpha)
    {
        var p = Widget<UiPanel>(parent, name, at, size);
        p.BackgroundSprite = "Panel";
        p.Alpha = alpha;
        return p;
    }

    private static UiLabel Label(GameObject parent, string name, Vector2 at, string text, float size)
    {
        var l = Widget<UiLabel>(parent, name, at, Vector2.Zero);
        l.Text = text;
        l.FontSize = size;
        return l;
    }

    private static UiSprite Sprite(GameObject parent, string name, Vector2 at, Vector2 size, string sprite)
    {
        var s = Widget<UiSprite>(parent, name, at, size);
        s.SpriteName = sprite;
        return s;
    }

    private static T Widget<T>(GameObject parent, string name, Vector2 at, Vector2 size) where T : UiWidget, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var w = go.AddComponent<T>();
        w.Size = size;
        return w;
    }
}

/// <summary>A strip of immediate-mode GUI: icons drawn with a tint and depth, and a text button.</summary>
internal sealed class DemoGui : Component
{
    private static readonly string[] Icons = { "Star", "Star", "Star", "StarEmpty", "StarEmpty" };

    protected override void OnGui()
    {
        for (int i = 0; i < Icons.Length; i++)
        {
            // A pulsing tint on the first star; the strip's backing sits one depth lower (beneath).
            Gui.Color = i == 0 ? new GuiColor(1f, 1f, 1f, 0.6f + 0.4f * MathF.Abs(MathF.Sin((float)World.Time.UnscaledTime * 2f))) : GuiColor.White;
            Gui.Depth = 0;
            Gui.DrawTexture(new GuiRect(478f + i * 32f, 14f, 28f, 28f), Icons[i], GuiScaleMode.ScaleToFit);
        }
        Gui.Color = new GuiColor(1f, 1f, 1f, 0.9f);
        Gui.Depth = 1;
        Gui.DrawTexture(new GuiRect(470f, 8f, 172f, 40f), "Panel");
    }
}
