using Quillby.Desktop.Audio;
using Quillby.Desktop.Demo;
using Quillby.Desktop.Scripted;
using Quillby.Desktop.Window;
using Quillby.Platform;
using Quillby.Platform.Audio;
using Quillby.Platform.Hosting;
using Quillby.Platform.Storage;

namespace Quillby.Desktop;

/// <summary>
/// The desktop game: the headless host with the window, the sound card and a clock plugged in.
/// A scripted run or the frame benchmark is one more device in the same loop.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    /// <summary>Exit code when the window could not be opened although the display looked usable.</summary>
    public const int WindowFailed = 3;

    private readonly DesktopOptions _options;
    private readonly GameHost _host;
    private readonly GameWindow _window;
    private readonly AudioOutput _audio = new();
    private readonly Settings _settings;
    private readonly SettingsStore _settingsStore;
    private readonly string? _dataFolder;

    /// <summary>Set by the game's entry point: registers its scenes and names the first one.</summary>
    public static Func<GameHost, string?>? ConfigureGame { get; set; }

    /// <summary>Set by the game's entry point: restores the game's class-level state when the host boots.</summary>
    public static Action? ResetGameStatics { get; set; }

    /// <param name="store">Where progress is kept; null keeps it in memory.</param>
    /// <param name="settings">The player's settings; null uses the defaults and saves nothing.</param>
    /// <param name="dataFolder">The data folder (saved replays go there); null keeps none.</param>
    public DesktopApp(DesktopOptions options, IKeyValueStore? store = null, Settings? settings = null, string? settingsPath = null, string? dataFolder = null)
    {
        _options = options;
        _dataFolder = dataFolder;
        _settings = settings ?? new Settings();
        _settingsStore = settings == null ? new SettingsStore(_settings, null) : SettingsStore.ForFile(_settings, settingsPath);
        var reset = ResetGameStatics;
        int? aircraft = options.Aircraft;
        // A new seed each launch, so no two first flights see the same course; --seed repeats one.
        int seed = options.Seed ?? Random.Shared.Next();
        Log.Info($"Random seed {seed} (--seed {seed} repeats it).");
        Game.Weather.SkyLook.HourOverride = options.Hour;
        _host = new GameHost(new GameHostOptions
        {
            ThrowOnComponentError = false,
            Seed = seed,
            Store = store,
            // The aircraft chosen on the command line outlives the boot's reset.
            ResetStatics = () =>
            {
                reset?.Invoke();
                if (aircraft is int craft) Game.Progress.MainController.SelectedModelNumber = craft;
            },
        });
        bool bench = options.BenchFrames > 0;
        _window = new GameWindow(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Msaa = options.Msaa,
            MsaaForced = options.MsaaForced,
            TargetFps = bench ? 0 : 60,
            Scripted = options.Frames > 0 || bench,
            ShowHelp = options.ShowHelp,
            Keys = options.Keys,
        }, _settingsStore);
    }

    public GameHost Host => _host;

    public int Run()
    {
        StartupTrace.Mark("host made");
        var problem = _window.Open();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return WindowFailed;
        }
        StartupTrace.Mark("window open");
        _audio.Open(!_options.Mute && _options.BenchFrames == 0);
        // Playing silently: the long background pieces need never be made.
        ClipLibrary.Heard = _audio.Active;
        var mixer = AudioMixer.For(_host.World);
        mixer.MasterVolume = _settings.MasterVolume;
        mixer.Mute = _settings.Mute;
        _audio.Attach(mixer.Mix);

        StartupTrace.Mark("sound open");
        Boot();
        StartupTrace.Mark("booted");
        if (_options.BenchFrames > 0)
        {
            // Measured once the splash (and any loading page) has let go of the launch scene.
            var bench = new FrameBench(_options.BenchFrames, _window,
                () => !Game.Progress.MainController.FirstSplashLoaded && !Game.SceneFlow.EnginePage.isShowLoadingPage);
            _host.Plug(_window).Plug(_audio).Plug(bench);
            _host.Run(new FixedFrameClock(1f / 60f), bench.TotalFrames);
            bench.Report();
            return 0;
        }
        // The script asks for its screenshots before the window draws the frame.
        var script = new ScriptedRun(_options, _window, _audio);
        var trace = new StartupTrace(_window);
        _host.Plug(script).Plug(new StartupTrace.UpdateMark(trace)).Plug(_window).Plug(_audio).Plug(trace);
        IFrameClock clock = _options.FixedDt is float dt ? new FixedFrameClock(dt) : new WindowClock();
        int frames = _host.Run(clock, _options.Frames);
        return script.Finish(_host, frames);
    }

    private void Boot()
    {
        string? first = null;
        if (!_options.Demo && ConfigureGame != null) first = ConfigureGame(_host);
        DemoScene.View = _options.DemoView;
        _host.RegisterScene(DemoScene.Name, DemoScene.Build);
        string? afterSplash = null;
        if (_options.Scene == DemoScene.Name || first == null) first = _options.Scene ?? first;
        else if (_options.Scene != null)
        {
            // Any game scene opens after the same boot as a normal start.
            if (_host.World.Scenes.HasScene(_options.Scene)) afterSplash = _options.Scene;
            else Log.Error($"Scene \"{_options.Scene}\" does not exist; starting as usual.");
        }
        if (first != null && !_options.Demo) Game.QuillbyGame.Configure(_settingsStore, afterSplash, _options.Aircraft, _options.Mode, _dataFolder, _options.Replay, _options.OnFinal);
        if (first == null || _options.Demo) first = DemoScene.Name;
        if (!_host.World.Scenes.HasScene(first))
        {
            Log.Error($"Scene \"{first}\" does not exist; showing the showcase scene.");
            first = DemoScene.Name;
        }
        _window.WriteScreenSize(_host);
        _host.Boot(first);
    }

    public void Dispose()
    {
        // A slider still held when the window closed; a scripted run keeps what it changed by itself.
        if (_options.Frames == 0 && _options.BenchFrames == 0) _settingsStore.SaveIfChanged();
        _audio.Dispose();
        _window.Dispose();
    }
}
