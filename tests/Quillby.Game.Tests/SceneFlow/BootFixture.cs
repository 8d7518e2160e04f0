using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Engagement;
using Quillby.Game.Flight;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.SceneFlow;

/// <summary>
/// A program started the way the game starts: the boot scene, the splash relay, then a light stand-in
/// for the next scene ("Field": touch controls and the flight's loading page, no aircraft), or any other.
/// Restores the launch settings and the host services when disposed.
/// </summary>
internal sealed class Boot : IDisposable
{
    public const string Field = "Field";
    public const string Plain = "Plain";

    public GameHost Host { get; }
    public IKeyValueStore Store { get; }

    public Boot(IKeyValueStore? store = null, string next = Field)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new GameHost(new GameHostOptions { Store = Store, ResetStatics = GameStatics.ResetAll });
        QuillbyGame.Register(Host);
        Host.RegisterScene(Field, scene => BuildField(Host.World));
        Host.RegisterScene(Plain, _ => new GameObject("Nothing", Host.World));
        SplashPage.LaunchScene = next;
        Host.Boot(QuillbyGame.Register(Host));
    }

    public World World => Host.World;
    public EnginePage Page => Host.Find("EnginePage")!.GetComponent<EnginePage>()!;
    public tarnwell_engine Engine => tarnwell_engine.Find(World)!;
    public string SceneName => World.Scenes.Active.Name;

    public static void BuildField(World world)
    {
        FlightTouch.Create(world);
        FlightLoadingPage.Add(world);
    }

    /// <summary>Runs frames until the splash has gone (false when it did not within the limit).</summary>
    public bool RunUntilSplashGone(float seconds = 10f) => Host.RunUntil(() => !Quillby.Game.Progress.MainController.FirstSplashLoaded, seconds);

    /// <summary>Taps the privacy page's accept button.</summary>
    public bool Accept() => Host.Tap("EnginePage/PrivacyPolicy/Accept");

    public void Dispose()
    {
        SplashPage.LaunchScene = null;
        SplashPage.LaunchAircraft = null;
        SplashPage.LaunchMode = null;
        NativeSplash.Current = new NoNativeSplash();
        EngagementSettings.Clear();
        Ads.Advertising.Current = new Ads.NoAdvertising();
    }

    public static Vector2 Centre => Vector2.Zero;
}
