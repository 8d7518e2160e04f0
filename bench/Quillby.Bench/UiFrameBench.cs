using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillby.Platform.Gui;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Bench;

/// <summary>
/// A flight HUD's widget work per frame: labels, bars, the throttle slider held by a finger,
/// the stick held by another, a minimap with thirty rings, a GUI overlay, and the renderer's
/// walk of the draw items. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private GameHost _host = null!;
    private UiSystem _ui = null!;
    private GuiSystem _gui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { ThrowOnComponentError = true });
        _host.Input.ScreenWidth = 1280;
        _host.Input.ScreenHeight = 720;
        _host.RegisterScene("Hud", _ => BuildHud());
        _host.Boot("Hud");
        _ui = UiSystem.Of(_host.World)!;
        _gui = GuiSystem.Of(_host.World)!;
        var stick = _host.World.Scenes.FindComponent<TouchControls>()!.Stick(0);
        _host.PointerDown(new Vector2(360, -40), 0);
        _host.PointerDown(stick.Center + new Vector2(30, 20), 1);
        _host.RunFrames(120);
    }

    [Benchmark]
    public int Frame()
    {
        _host.RunFrame();
        int n = 0;
        foreach (ref readonly var item in _ui.GetDrawItems()) n += item.Kind == UiDrawKind.Text ? 1 : 0;
        foreach (ref readonly var cmd in _gui.GetCommands()) n += cmd.Depth;
        return n;
    }

    private static void BuildHud()
    {
        var root = new GameObject("UI Root");
        var plane = new GameObject("Example");
        // The flight's stick is added by the scene, not by the controls themselves.
        new GameObject("TouchControls").AddComponent<TouchControls>().AddStick(new Vector2(-420, -200), 90f);
        var hud = Child(root, "Panel_HUD", Vector2.Zero);
        hud.AddComponent(new UiPanel { Alpha = 0.9f });
        string[] labels = { "GUIAirspeed", "GUIAltitude", "GUIRateOfClimb", "GUIDistance" };
        for (int i = 0; i < labels.Length; i++)
            Child(hud, labels[i], new Vector2(-300, 200 - i * 24)).AddComponent(new UiLabel { Text = "123 KTS", FontSize = 18, Alignment = UiTextAlignment.Left });
        Child(hud, "EngineBar", new Vector2(0, 210)).AddComponent(new UiSprite { Size = new Vector2(120, 12), SpriteName = "GreenBar", FillAmount = 0.7f });
        Child(hud, "scroll", new Vector2(360, -40)).AddComponent(new UiSlider { Size = new Vector2(24, 240), Orientation = UiOrientation.Vertical, ThumbSprite = "Thumb", ForegroundSprite = "Fill" });
        Child(hud, "Pause", new Vector2(0, -200)).AddComponent(new UiButton { Size = new Vector2(60, 40) });
        var map = Child(root, "Minimap", new Vector2(320, 160)).AddComponent(new Minimap { Target = plane.Transform });
        for (int i = 0; i < 30; i++)
        {
            var ring = new GameObject("RingRed");
            ring.Transform.Position = new Vector3(i * 120f, 80f, i * 90f);
            ring.AddComponent<MinimapMarker>();
        }
        root.AddComponent<OverlayGui>();
        _ = map;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go;
    }

    private sealed class OverlayGui : Component
    {
        protected internal override void OnGui()
        {
            Gui.Color = GuiColor.White.WithAlpha(0.5f);
            Gui.Depth = -1000;
            Gui.DrawTexture(new GuiRect(0, 0, 800, 480), "fade");
            if (Gui.Button(new GuiRect(10, 10, 100, 40), "txt_back")) Gui.Depth = 0;
        }
    }
}
