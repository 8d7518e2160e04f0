using System.Diagnostics;
using Quillby.Desktop.Input;
using Quillby.Desktop.Rendering;
using Quillby.Desktop.Ui;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Raylib_cs;

namespace Quillby.Desktop.Window;

/// <summary>How the window opens and behaves.</summary>
internal sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Msaa { get; set; } = true;
    public bool MsaaForced { get; init; }
    /// <summary>0 draws as fast as it can (benchmarks); otherwise frames are capped at this rate.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>A scripted run or benchmark: the saved fullscreen choice is not applied nor saved, focus does not pause.</summary>
    public bool Scripted { get; init; }
    public bool ShowHelp { get; init; }
    public KeyScript? Keys { get; init; }
}

/// <summary>
/// The window as a device of the host's loop: before each game frame it turns mouse, keys and pad
/// into the platform's input and drives the on-screen controls; after it, it draws the 3D scene
/// and the interface at the window's current size and presents them.
/// </summary>
internal sealed class GameWindow : IHostDevice, IDisposable
{
    private readonly WindowOptions _options;
    private readonly Settings _settings;
    private readonly SettingsStore _settingsStore;
    private readonly FullscreenFollower _fullscreen;
    private readonly DesktopInput _input = new();
    private readonly UiFont _font = new();
    private readonly FocusPause _focusPause = new();
    private readonly FocusPause _helpPause = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SceneRenderer? _renderer;
    private UiPainter? _ui;
    private UiRenderer? _uiRenderer;
    private bool _showHelp;
    private bool _presented;
    private Scene? _sceneBefore;
    private long _sectionStart, _allocStart;

    public GameWindow(WindowOptions options, SettingsStore settings)
    {
        _options = options;
        _settingsStore = settings;
        _settings = settings.Settings;
        _fullscreen = new FullscreenFollower(settings);
        // The same object the options page edits: invert pitch and sensitivity are read from it every frame.
        _input.Settings = _settings;
        _input.Script = options.Keys;
        _showHelp = options.ShowHelp;
    }

    public FrameStats LastStats { get; private set; }
    /// <summary>Whether the last frame was drawn and shown, rather than the picture before it kept.</summary>
    public bool LastFrameDrawn { get; private set; }
    public int UiItemsDrawn => _uiRenderer?.ItemsDrawn ?? 0;
    public string FontSource => _font.Source;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool StopRequested => _stopSignalled || (Raylib.IsWindowReady() && Raylib.WindowShouldClose());

    private static volatile bool _stopSignalled;

    /// <summary>
    /// Asks the loop to end as the window's close button does (from a signal handler's thread).
    /// False when a stop was already asked for: the caller should then let the process die.
    /// </summary>
    public static bool RequestStop()
    {
        if (_stopSignalled) return false;
        _stopSignalled = true;
        return true;
    }

    /// <summary>Saved after the interface of the next frame is drawn, then cleared.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Screenshots that could not be saved, with the first reason.</summary>
    public int ScreenshotFailures { get; private set; }
    public string? ScreenshotError { get; private set; }

    /// <summary>Allocated bytes per section (input, game, scene, interface, present) since the last reset.</summary>
    internal readonly long[] AllocBySection = new long[5];
    /// <summary>Stopwatch ticks per section (input, game, scene, interface, present) since the last reset.</summary>
    internal readonly long[] TicksBySection = new long[5];

    public void ResetSections()
    {
        Array.Clear(AllocBySection);
        Array.Clear(TicksBySection);
        if (_renderer != null) { Array.Clear(_renderer.StageTicks); Array.Clear(_renderer.StageCpu); Array.Clear(_renderer.StageMainCpu); }
    }

    /// <summary>Meshes the renderer has uploaded so far.</summary>
    internal int MeshUploads => _renderer?.MeshUploads ?? 0;

    /// <summary>Stopwatch ticks per stage of the 3D scene since the last reset; zeros unless the stages are timed.</summary>
    internal long[]? StageTicks => _renderer?.StageTicks;

    /// <summary>CPU nanoseconds of the whole process per stage since the last reset; zeros unless the stages are timed.</summary>
    internal long[]? StageCpu => _renderer?.StageCpu;
    internal long[]? StageMainCpu => _renderer?.StageMainCpu;

    /// <summary>Opens the window; null when it is open, else why it could not be.</summary>
    public string? Open()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa && !_options.MsaaForced && !DisplayProbe.HasGpuDevice())
        {
            // Four samples a pixel cost a software renderer a third of its frame.
            _options.Msaa = false;
            Log.Info("No GPU device found: multisampling is off (--msaa turns it on).");
        }
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        UiFont.RasterizeAhead();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Quillby");
        if (!Raylib.IsWindowReady())
            return $"Quillby could not open its window: no OpenGL 3.3 display could be reached (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}).";
        if (DisplayProbe.SoftwareRenderer() is { } soft)
            Log.Info($"Software OpenGL ({soft}){(_options.Msaa ? "; --no-msaa makes it faster" : "")}.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_settings.Fullscreen && !_options.Scripted)
        {
            Raylib.ToggleBorderlessWindowed();
            _settings.Fullscreen = IsFullscreen;
        }
        Raylib.SetWindowMinSize(160, 96);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key
        Raylib.SetTargetFPS(_options.TargetFps);
        StartupTrace.Mark("GL context");

        _renderer = new SceneRenderer();
        StartupTrace.Mark("scene shaders");
        if (!_renderer.ShaderReady) Log.Warning("The scene shader did not compile; drawing may be wrong.");
        _font.Load();
        StartupTrace.Mark("font");
        _ui = new UiPainter(_font);
        _uiRenderer = new UiRenderer(_ui);
        return null;
    }

    public bool Msaa => _options.Msaa;

    /// <summary>The window's size, written into the input before the first scene is built.</summary>
    public void WriteScreenSize(GameHost host)
    {
        host.Input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        host.Input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    public void BeforeFrame(GameHost host, int frame, float dt)
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _sectionStart = Stopwatch.GetTimestamp();
        var world = host.World;
        _sceneBefore = world.Scenes.Active;
        var uiSystem = UiSystem.Of(world);
        _input.Frame = frame;
        bool helpWas = _showHelp;
        _input.HelpOpen = _showHelp;
        _input.Poll(host.Input, dt, uiSystem?.KeyboardFocus != null);
        if (_input.CloseHelp) _showHelp = false;
        _input.Drive(world, dt);
        if (uiSystem != null)
            uiSystem.SetHoverPosition(Raylib.IsCursorOnScreen() && !Raylib.IsMouseButtonDown(MouseButton.Left) ? Raylib.GetMousePosition() : null);
        if (_input.HelpToggled) _showHelp = !_showHelp;
        if (_showHelp != helpWas) PauseForHelp(world, _showHelp);
        if (_input.FullscreenToggled) ToggleFullscreen();
        else if (_fullscreen.ShouldToggle(IsFullscreen)) FollowFullscreen();
        if (_input.FocusLost) PauseForFocus(world);
        if (_input.FocusGained) _focusPause.Gained(world.Time);
        Section(0);
    }

    public void AfterFrame(GameHost host, int frame)
    {
        Section(1);
        var world = host.World;
        if (!ShouldDraw(!ReferenceEquals(world.Scenes.Active, _sceneBefore), _presented, ScreenshotPath != null))
        {
            // The window's events still come in; the screen keeps the last picture.
            Raylib.PollInputEvents();
            LastStats = default;
            LastFrameDrawn = false;
            return;
        }
        // The size of this very frame: a resize since the last one is already in raylib's state.
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        _renderer!.Render(world, w, h);
        LastStats = _renderer.Stats;
        Section(2);
        _uiRenderer!.Draw(world, _clock.Elapsed.TotalSeconds);
        LastStats = LastStats with { DrawCalls = LastStats.DrawCalls + _uiRenderer.DrawCalls };
        if (_showHelp) HelpOverlay.Draw(_ui!, new UiScreen(w, h));
        if (ScreenshotPath != null)
        {
            SaveScreenshot(ScreenshotPath);
            ScreenshotPath = null;
        }
        _renderer.StageEnd(SceneRenderer.StageInterface);
        Section(3);
        Raylib.EndDrawing();
        _renderer.StageEnd(SceneRenderer.StagePresent);
        Section(4);
        _presented = true;
        LastFrameDrawn = true;
    }

    /// <summary>
    /// A scene loaded at the end of this frame has not set itself up yet (its objects start next
    /// frame): drawn now it would show everything as built, every aircraft of the hangar and every
    /// page open, and upload and shade all of it for a picture nobody should see. The window keeps
    /// its last picture instead, unless it has shown none yet or a screenshot is due.
    /// </summary>
    internal static bool ShouldDraw(bool sceneLoadedThisFrame, bool shownBefore, bool screenshotDue) =>
        !sceneLoadedThisFrame || !shownBefore || screenshotDue;

    private void Section(int index)
    {
        long a = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp();
        AllocBySection[index] += a - _allocStart;
        TicksBySection[index] += t - _sectionStart;
        _allocStart = a;
        _sectionStart = t;
    }

    /// <summary>The controls overlay holds a flight still and gives back the time scale it found.</summary>
    private void PauseForHelp(World world, bool open)
    {
        bool flight = Platform.Touch.TouchSystem.Of(world) is { Controls.Count: > 0 };
        if (open) _helpPause.Lost(world.Time, true, flight);
        else _helpPause.Gained(world.Time);
    }

    /// <summary>A flight (a scene with touch controls) pauses while the window is in the background, unless the player turned that off.</summary>
    private void PauseForFocus(World world)
    {
        bool flight = Platform.Touch.TouchSystem.Of(world) is { Controls.Count: > 0 };
        if (_focusPause.Lost(world.Time, _settings.PauseOnFocusLoss && !_options.Scripted, flight))
            Log.Info("The window lost focus: the flight is paused.");
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>F11: the window changes and the choice is kept (a scripted run keeps nothing).</summary>
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _settings.Fullscreen = IsFullscreen;
        _settingsStore.Changed();
        _fullscreen.Seen();
        if (!_options.Scripted) _settingsStore.Save();
    }

    /// <summary>The options page asked for the other display mode; the page saved the choice.</summary>
    private void FollowFullscreen()
    {
        bool wanted = _settings.Fullscreen;
        Raylib.ToggleBorderlessWindowed();
        if (IsFullscreen != wanted)
        {
            Log.Warning($"The window could not {(wanted ? "go fullscreen" : "leave fullscreen")}.");
            _settings.Fullscreen = IsFullscreen;
            _settingsStore.Changed();
        }
        _fullscreen.Seen();
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var error = ScreenshotFile.Save(path, file =>
        {
            var img = Raylib.LoadImageFromScreen();
            // raylib reports success on some failures; the saved file is checked afterwards.
            bool ok = Raylib.ExportImage(img, file);
            Raylib.UnloadImage(img);
            return ok;
        });
        if (error == null)
        {
            Log.Info($"Screenshot saved to {path}");
            return;
        }
        ScreenshotFailures++;
        ScreenshotError ??= $"{path}: {error}";
    }

    public void Dispose()
    {
        _uiRenderer?.Dispose();
        _renderer?.Dispose();
        _font.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

/// <summary>
/// Turns a settings change into a window request: a new revision whose fullscreen choice differs
/// from the window's state asks for a toggle, once.
/// </summary>
internal sealed class FullscreenFollower
{
    private readonly SettingsStore _store;
    private int _seen;

    public FullscreenFollower(SettingsStore store)
    {
        _store = store;
        _seen = store.Revision;
    }

    public bool ShouldToggle(bool isFullscreen)
    {
        if (_store.Revision == _seen) return false;
        _seen = _store.Revision;
        return _store.Settings.Fullscreen != isFullscreen;
    }

    /// <summary>The window has acted on everything changed so far.</summary>
    public void Seen() => _seen = _store.Revision;
}

/// <summary>The real time the last frame took, as raylib measured it; the first frame counts as a 60th of a second.</summary>
internal sealed class WindowClock : IFrameClock
{
    public float FrameTime(int frame) => frame <= 1 ? 1f / 60f : Raylib.GetFrameTime();
}
