using Quillby.Game.Hangar;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Flight;
using Quillby.Game.Tests.Missions;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Journey;

/// <summary>
/// One run of the game as the desktop starts it (the data folder's files opened by the start-up
/// path, the host playing on after a component error, the real scenes), and a player's hands on it:
/// taps on the hangar's buttons, the back key, and the autopilot on the flight controls.
/// </summary>
internal sealed class Player : IDisposable
{
    public GameHost Host { get; }
    public StartupFiles Files { get; }
    public IKeyValueStore Store => Files.Store;
    private bool _disposed;
    // The run takes the player's settings, as the desktop does; the tests after it get theirs back.
    private readonly SettingsStore _settingsBefore = Quillby.Game.Options.GameSettings.Store;

    public Player(DataPaths paths)
    {
        Files = StartupFiles.Open(paths, SqliteKeyValueStore.DefaultStartupWait, out var failure)
            ?? throw new InvalidOperationException($"start-up stopped: {failure!.Message}");
        Host = new GameHost(new GameHostOptions { Store = Files.Store, ThrowOnComponentError = false, ResetStatics = GameStatics.ResetAll });
        var first = QuillbyGame.Register(Host);
        QuillbyGame.Configure(SettingsStore.ForFile(Files.Settings, Files.SettingsSavePath));
        Host.Boot(first);
    }

    public string Scene => Host.World.Scenes.Active.Name;

    // ---- the hangar ----

    public MainMenuScript Menu => Host.World.Scenes.FindComponent<MainMenuScript>() ?? throw new InvalidOperationException($"no hangar in \"{Scene}\"");

    /// <summary>Runs frames until the hangar is the scene and has set itself up.</summary>
    public void WaitForHangar(float seconds = 15f)
    {
        Assert.True(Host.RunUntil(() => Scene == SceneNames.MainMenu && Host.World.Scenes.FindComponent<MainMenuScript>() is { IsSetUp: true }
            && !MainController.FirstSplashLoaded && !EnginePage.isShowLoadingPage, seconds), $"the hangar opens (scene \"{Scene}\")");
        Host.RunFrame();
    }

    public bool Shown(string name) => Menu.Obj(name) is { } go && go.ActiveInHierarchy;

    public string Text(string name) => Menu.Obj(name)!.GetComponent<UiLabel>()!.Text;

    /// <summary>Taps a hangar button where it is drawn; fails when something covers it.</summary>
    public void Tap(string name)
    {
        var go = Menu.Obj(name) ?? throw new InvalidOperationException($"no \"{name}\" in the hangar");
        Assert.True(go.ActiveInHierarchy, $"\"{name}\" is shown");
        var ui = UiSystem.Of(Host.World)!;
        Assert.True(Host.Tap(go.GetComponent<UiButton>()!), $"the tap on \"{name}\" reached it (it went to \"{ui.LastClicked?.GameObject.Name}\")");
    }

    /// <summary>Taps a hangar button that loads another scene (its click record leaves with the hangar).</summary>
    public void TapToLeave(string name)
    {
        var b = Menu.Obj(name)!.GetComponent<UiButton>()!;
        Assert.True(b.GameObject.ActiveInHierarchy, $"\"{name}\" is shown");
        Host.PressAt(b.HitRect.Center);
    }

    public void Back()
    {
        Host.Input.PressBack();
        Host.RunFrame();
    }

    /// <summary>The fly button, the briefing, its start button: into the flight scene, with its loading page gone.</summary>
    public void FlyFromHangar(string expectedScene)
    {
        Tap("FlyButton");
        Assert.True(Shown("Panel_MapInfoPage"), "the briefing shows");
        TapToLeave("TapToStartButton");
        Assert.Equal(expectedScene, Scene);
        WaitForFlight();
    }

    /// <summary>Runs frames until both loading pages (the game's and the flight's) have gone and the controls take touches.</summary>
    public void WaitForFlight()
    {
        Assert.True(Host.RunUntil(() => MainController.LoadScene && !EnginePage.isShowLoadingPage, 15f), "the loading pages finish");
        Host.RunFrame();
    }

    // ---- in flight ----

    private MissionFixture Flight(string scene) => new() { Host = Host, Store = Store, Scene = scene };

    /// <summary>A mission flight from the start runway to the stop box: the stick held and the engine started with its button.</summary>
    public Pilot MissionPilot(int mission, int aircraft) => Pilot.InScene(Flight(SceneNames.Mission(mission)), aircraft);

    /// <summary>The tutorial flown along its guide: the pilot does what each step asks while the guide waits for it.</summary>
    public Pilot TutorialPilot(List<int> steps)
    {
        var c = Pilot.InScene(Flight(SceneNames.Tutorial), 0);
        c.FollowGuide(steps.Add);
        return c;
    }

    /// <summary>
    /// The pilot's hands off the controls at a flight's end: a finger still down when the next scene
    /// loads never touched that scene's stick, so its stick would not answer it.
    /// </summary>
    public void LetGo(Pilot p)
    {
        p.ReleaseStick();
        p.ReleaseButton();
        p.Step();
        foreach (var finger in Host.Input.Pointers) Assert.False(finger.Held, $"finger {finger.Id} still down");
    }

    /// <summary>Runs the flight's frames until the named end page is up.</summary>
    public void WaitForPage(string page, float seconds = 6f) =>
        Assert.True(Host.RunUntil(() => Host.Find(page)?.ActiveSelf == true, seconds, Pilot.Dt), $"\"{page}\" opens");

    /// <summary>A button on a flight's end page that loads the next scene.</summary>
    public void TapPageButton(string path)
    {
        var b = Host.FindWidget(path);
        Assert.True(b.GameObject.ActiveInHierarchy, $"\"{path}\" is shown");
        var over = UiSystem.Of(Host.World)!.HitTest(b.HitRect.Center);
        Assert.True(over == b, $"\"{path}\" is covered by \"{over?.GameObject.Name}\"");
        Host.PressAt(b.HitRect.Center);
    }

    /// <summary>Closes the run as the desktop does on quitting: the store written out, the log and the data folder's lock let go.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Files.Dispose();
        Quillby.Game.Options.GameSettings.Store = _settingsBefore;
        SplashPage.LaunchScene = null;
        SplashPage.LaunchAircraft = null;
        SplashPage.LaunchMode = null;
        NativeSplash.Current = new NoNativeSplash();
        Game.Engagement.EngagementSettings.Clear();
        Game.Ads.Advertising.Current = new Game.Ads.NoAdvertising();
    }
}
