using Quillby.Game.Content;
using Quillby.Game.Hangar;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Hangar;

/// <summary>
/// A program booted on a store, reconciled, then brought to the hangar, as a player finds it. The
/// flight scenes are empty stand-ins, so a test sees which one the hangar asks for.
/// </summary>
internal sealed class HangarFixture
{
    public GameHost Host { get; }
    public MemoryKeyValueStore Store { get; }
    public MainMenuScript Menu { get; private set; } = null!;

    private HangarFixture(MemoryKeyValueStore store)
    {
        Store = store;
        Host = new GameHost(new GameHostOptions { Store = store, ResetStatics = GameStatics.ResetAll });
        Host.RegisterScene("Boot", _ => new GameObject("MainController").AddComponent<MainController>());
        MainMenuScene.Register(Host);
        Host.RegisterScene(MainMenuScript.TutorialScene, _ => new GameObject("TutorialStandIn"));
        for (int n = 1; n <= 25; n++) Host.RegisterScene(MainMenuScript.MissionScenePrefix + n, _ => new GameObject("MissionStandIn"));
    }

    /// <summary>Boots, reconciles, runs <paramref name="beforeHangar"/> on the record, then opens the hangar.</summary>
    public static HangarFixture Start(MemoryKeyValueStore? store = null, Action<HangarFixture>? beforeHangar = null, bool waitForFooter = true)
    {
        var f = new HangarFixture(store ?? new MemoryKeyValueStore());
        f.Host.Boot("Boot");
        f.Host.RunFrame();
        beforeHangar?.Invoke(f);
        f.OpenHangar(waitForFooter);
        return f;
    }

    public void OpenHangar(bool waitForFooter = true)
    {
        Host.World.Scenes.LoadScene(MainMenuScene.Name);
        Host.RunFrame();
        Host.RunFrame();
        Menu = Host.World.Scenes.FindComponent<MainMenuScript>() ?? throw new InvalidOperationException("No hangar.");
        Assert.True(Menu.IsSetUp);
        if (waitForFooter) Assert.True(Host.RunUntil(() => MainController.isAllActionClose == 1 && ModeWindowIn(), 4f), "The mode window never came in.");
    }

    public bool ModeWindowIn()
    {
        var w = Host.Find("ModeWindow");
        var t = w?.GetComponent<TweenPosition>();
        return t != null && t.Factor >= 1f;
    }

    public string ActiveScene => Host.World.Scenes.Active.Name;

    public bool Shown(string name) => Menu.Obj(name) is { } go && go.ActiveInHierarchy;

    public string Text(string name) => Menu.Obj(name)!.GetComponent<UiLabel>()!.Text;

    public UiSprite Sprite(string name) => Menu.Obj(name)!.GetComponent<UiSprite>()!;

    public UiButton Button(string name) => Menu.Obj(name)!.GetComponent<UiButton>()!;

    /// <summary>Taps the named button through the pointer and runs a frame for its effects.</summary>
    public void Tap(string name)
    {
        var b = Button(name);
        Assert.True(Host.Tap(b), $"The tap on \"{name}\" did not reach it.");
    }

    /// <summary>Taps a button that leaves the scene (the click's record goes with the scene, so only the load shows it worked).</summary>
    public void TapToLeave(string name) => Host.PressAt(Button(name).HitRect.Center);

    /// <summary>The back key, as the desktop's Esc sends it.</summary>
    public void Back()
    {
        Host.Input.PressBack();
        Host.RunFrame();
    }

    /// <summary>From the mode window that greets a first visit back to the plain home page.</summary>
    public void CloseModeWindow()
    {
        Back();
        Host.RunSeconds(0.3f);
        Assert.False(Shown("Panel_ModePage"));
    }
}
