using System.Numerics;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

namespace Quillby.Game.Content;

/// <summary>The relay between the boot and the first real scene, with its own creeping loading bar (under the splash).</summary>
public static class SplashPageScene
{
    public const string Name = SceneNames.SplashPage;

    public static void Register(GameHost host) => host.RegisterScene(Name, _ => Build(host.World));

    public static void Build(World world)
    {
        new GameObject("SplashPage", world).AddComponent<SplashPage>();
        var bar = new GameObject("LoadingBar", world);
        bar.AddComponent<UiPanel>();
        Sprite(bar, "Track", "SliderBack", new Vector2(0f, -165f), new Vector2(380f, 16f));
        var fill = Sprite(bar, "LoadingBarBlue", "LoadingBarBlue", new Vector2(0f, -165f), new Vector2(380f, 16f));
        fill.FillAmount = 0f;
        bar.AddComponent<loadingTest>();
    }
}

/// <summary>The loading page every flight scene carries: it fills the shared loading progress before the controls appear.</summary>
public static class FlightLoadingPage
{
    public const string PanelName = "Panel_LoadingPage";

    public static loadingTestContinue Add(World world)
    {
        var panel = Blocker(null, PanelName, 350, world).GameObject;
        Sprite(panel, "Backdrop", "FadeDark", Vector2.Zero, FullScreen, new Quillby.Platform.Rendering.Color(255, 255, 255, 235));
        Label(panel, "Title", new Vector2(0f, -122f), "Preparing your aircraft", 24f);
        Sprite(panel, "Track", "SliderBack", new Vector2(0f, -160f), new Vector2(380f, 16f));
        var fill = Sprite(panel, "LoadingBarBlue", "LoadingBarBlue", new Vector2(0f, -160f), new Vector2(380f, 16f));
        fill.FillAmount = 0f;
        return new GameObject("LoadingControl", world).AddComponent<loadingTestContinue>();
    }
}
