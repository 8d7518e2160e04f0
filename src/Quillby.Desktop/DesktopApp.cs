using System.Diagnostics;
using System.Numerics;
using Quillby.Desktop.Audio;
using Quillby.Desktop.Demo;
using Quillby.Desktop.Input;
using Quillby.Desktop.Rendering;
using Quillby.Desktop.Ui;
using Quillby.Platform;
using Quillby.Platform.Audio;
using Quillby.Platform.Hosting;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Raylib_cs;

namespace Quillby.Desktop;

/// <summary>
/// The window and its loop: input into the platform, one game frame, the 3D scene, the interface
/// on top, sound out. Scripted runs (screenshots, smoke, benchmark) use the same loop.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly GameHost _host;
    private readonly DesktopInput _input = new();
    private readonly AudioOutput _audio = new();
    private readonly UiFont _font = new();
    private SceneRenderer? _renderer;
    private readonly Settings _settings;
    private readonly string? _settingsPath;
    private UiPainter? _ui;
    private UiRenderer? _uiRenderer;
    private bool _showHelp;
    private readonly FocusPause _focusPause = new();
    private readonly FocusPause _helpPause = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Set by the game's entry point: registers its scenes and names the first one.</summary>
    public static Func<GameHost, string?>? ConfigureGame { get; set; }

    /// <summary>Set by the game's entry point: restores the game's class-level state when the host boots.</summary>
    public static Action? ResetGameStatics { get; set; }

    /// <param name="store">Where progress is kept; null keeps it in memory.</param>
    /// <param name="settings">The player's settings; null uses the defaults and saves nothing.</param>
    public DesktopApp(DesktopOptions options, IKeyValueStore? store = null, Settings? settings = null, string? settingsPath = null)
    {
        _options = options;
        _settings = settings ?? new Settings();
        _settingsPath = settingsPath;
        _input.Settings = _settings;
        _input.Script = options.Keys;
        var reset = ResetGameStatics;
        int? aircraft = options.Aircraft;
        _host = new GameHost(new GameHostOptions
        {
            ThrowOnComponentError = false,
            Store = store,
            // The aircraft chosen on the command line outlives the boot's reset.
            ResetStatics = () =>
            {
                reset?.Invoke();
                if (aircraft is int craft) Game.Progress.MainController.SelectedModelNumber = craft;
            },
        });
        _showHelp = options.ShowHelp;
    }

    public GameHost Host => _host;
    public FrameStats LastStats { get; private set; }

    /// <summary>Checks for a display before raylib touches X11 (it would crash without one).</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            if (string.IsNullOrWhiteSpace(display) && string.IsNullOrWhiteSpace(wayland))
                return "Quillby needs a graphical display, but DISPLAY is not set. Start it from a desktop session, or under a virtual X server (for example: Xvfb :99 & DISPLAY=:99 dotnet run --project src/Quillby.Desktop).";
            if (!string.IsNullOrWhiteSpace(display))
            {
                // Opening a window on an X server that is not there crashes the process: ask first.
                try
                {
                    var x = XOpenDisplay(0);
                    if (x == 0) return $"Quillby cannot reach the X display \"{display}\" (no X server answers there). Start one, or fix DISPLAY.";
                    var gl = GlxProbe.Problem(x);
                    XCloseDisplay(x);
                    if (gl != null) return $"Quillby needs OpenGL 3.3 to draw, but on the display \"{display}\" {gl}. Install Mesa (for example: apt-get install libgl1-mesa-dri libglx-mesa0) or update the graphics driver.";
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    return "Quillby needs the X11 client library (libX11.so.6) to open its window; install it (for example: apt-get install libx11-6).";
                }
            }
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint GlGetString(int name);

    /// <summary>A GPU the OpenGL driver can use (a DRM render node or an NVIDIA device), unless software rendering is asked for.</summary>
    private static bool HasGpuDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        try
        {
            if (File.Exists("/dev/nvidia0")) return true;
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The renderer's name when OpenGL runs on the CPU (Mesa's llvmpipe, softpipe or swrast), else null.</summary>
    private static string? SoftwareRenderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            const int GlRenderer = 0x1F01;
            var name = System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) ? name : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa && !_options.MsaaForced && !HasGpuDevice())
        {
            // Four samples a pixel cost a software renderer a third of its frame.
            _options.Msaa = false;
            Log.Info("No GPU device found: multisampling is off (--msaa turns it on).");
        }
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Quillby");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"Quillby could not open its window: no OpenGL 3.3 display could be reached (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}).");
            return 3;
        }
        if (SoftwareRenderer() is { } soft)
            Log.Info($"Software OpenGL ({soft}){(_options.Msaa ? "; --no-msaa makes it faster" : "")}.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_settings.Fullscreen && _options.Frames == 0 && _options.BenchFrames == 0) ToggleFullscreen();
        Raylib.SetWindowMinSize(160, 96);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key
        Raylib.SetTargetFPS(_options.BenchFrames > 0 ? 0 : 60);

        _renderer = new SceneRenderer();
        if (!_renderer.ShaderReady) Log.Warning("The scene shader did not compile; drawing may be wrong.");
        _font.Load();
        _ui = new UiPainter(_font);
        _uiRenderer = new UiRenderer(_ui);
        bool sound = !_options.Mute && _options.BenchFrames == 0;
        _audio.Open(sound);
        var mixer = AudioMixer.For(_host.World);
        mixer.MasterVolume = _settings.MasterVolume;
        mixer.Mute = _settings.Mute;
        _audio.Attach(mixer.Mix);

        Boot();
        return _options.BenchFrames > 0 ? RunBench() : RunLoop();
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
        if (first != null && !_options.Demo) Game.QuillbyGame.Configure(_settings, afterSplash, _options.Aircraft, _options.Mode);
        if (first == null || _options.Demo) first = DemoScene.Name;
        if (!_host.World.Scenes.HasScene(first))
        {
            Log.Error($"Scene \"{first}\" does not exist; showing the showcase scene.");
            first = DemoScene.Name;
        }
        _host.Input.ScreenWidth = Raylib.GetScreenWidth();
        _host.Input.ScreenHeight = Raylib.GetScreenHeight();
        _host.Boot(first);
    }

    private int RunLoop()
    {
        int frame = 0;
        var shots = new HashSet<int>(_options.ShotFrames);
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested)
        {
            frame++;
            float dt = _options.FixedDt ?? Raylib.GetFrameTime();
            if (frame == 1 && _options.FixedDt == null) dt = 1f / 60f;
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            string? shot = null;
            if (_options.Screenshot != null)
            {
                if (last) shot = _options.Screenshot;
                else if (shots.Contains(frame)) shot = NumberedShot(_options.Screenshot, frame);
            }
            _input.Frame = frame;
            Frame(dt, shot);
            if (last) break;
        }
        if (_options.Smoke)
        {
            var s = LastStats;
            Console.WriteLine($"SMOKE ok frames={frame} drawcalls={s.DrawCalls} triangles={s.Triangles} cameras={s.Cameras} ui={_uiRenderer!.ItemsDrawn} scene={_host.World.Scenes.Active.Name} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} font={_font.Source} audio={(_audio.Active ? "device" : "silent")} audio_buffers={_audio.BuffersSent} audio_peak={_audio.Peak.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)} errors={_host.World.ComponentErrorCount}");
        }
        return 0;
    }

    private int RunBench()
    {
        int warm = Math.Min(60, _options.BenchFrames / 5);
        var times = new double[_options.BenchFrames];
        long drawCalls = 0, triangles = 0;
        var sw = new Stopwatch();
        int frame = 0;
        for (int i = 0; i < warm; i++) { _input.Frame = ++frame; Frame(1f / 60f, null); }
        Array.Clear(AllocBySection);
        Array.Clear(TicksBySection);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        // CPU over all threads (Mesa's software renderer draws on several), read from /proc by the runtime.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < times.Length; i++)
        {
            _input.Frame = ++frame;
            sw.Restart();
            Frame(1f / 60f, null);
            times[i] = sw.Elapsed.TotalMilliseconds;
            drawCalls += LastStats.DrawCalls;
            triangles += LastStats.Triangles;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / times.Length;
        double wallMs = wall.Elapsed.TotalMilliseconds / times.Length;
        Array.Sort(times);
        double median = times[times.Length / 2], p95 = times[(int)(times.Length * 0.95)];
        var proc = Process.GetCurrentProcess();
        if (Environment.GetEnvironmentVariable("QUILLBY_ALLOC_DEBUG") == "1") Console.WriteLine($"alloc input={AllocBySection[0]} game={AllocBySection[1]} scene={AllocBySection[2]} ui={AllocBySection[3]} end={AllocBySection[4]}");
        double Ms(int i) => TicksBySection[i] * 1000.0 / Stopwatch.Frequency / times.Length;
        Console.WriteLine($"BENCH_SECTIONS mean_ms input={Ms(0):F2} game={Ms(1):F2} scene={Ms(2):F2} ui={Ms(3):F2} present={Ms(4):F2}");
        Console.WriteLine($"BENCH frames={times.Length} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} msaa={_options.Msaa} median_ms={median:F2} p95_ms={p95:F2} " +
                          $"cpu_ms_per_frame={cpuMs:F1} mean_ms={wallMs:F2} drawcalls={drawCalls / times.Length} triangles={triangles / times.Length} alloc_bytes_per_frame={allocated / times.Length} peak_working_set_mb={proc.PeakWorkingSet64 / (1024.0 * 1024.0):F0}");
        return 0;
    }

    private static string NumberedShot(string path, int frame)
    {
        var dir = Path.GetDirectoryName(path);
        var name = Path.GetFileNameWithoutExtension(path) + "-" + frame + Path.GetExtension(path);
        return string.IsNullOrEmpty(dir) ? name : Path.Combine(dir, name);
    }

    /// <summary>One frame of the window: input, game, 3D, interface, sound.</summary>
    internal readonly long[] AllocBySection = new long[5];
    /// <summary>Stopwatch ticks spent per section (input, game, scene, interface, present) during a benchmark.</summary>
    internal readonly long[] TicksBySection = new long[5];

    private void Frame(float dt, string? screenshot)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
        var uiSystem = UiSystem.Of(_host.World);
        bool helpWas = _showHelp;
        _input.HelpOpen = _showHelp;
        _input.Poll(_host.Input, uiSystem?.KeyboardFocus != null);
        if (_input.CloseHelp) _showHelp = false;
        _input.Drive(_host.World, dt);
        if (uiSystem != null)
            uiSystem.SetHoverPosition(Raylib.IsCursorOnScreen() && !Raylib.IsMouseButtonDown(MouseButton.Left) ? Raylib.GetMousePosition() : null);
        long a1 = GC.GetAllocatedBytesForCurrentThread(), t1 = Stopwatch.GetTimestamp();
        if (_input.HelpToggled) _showHelp = !_showHelp;
        if (_showHelp != helpWas) PauseForHelp(_showHelp);
        if (_input.FullscreenToggled) ToggleFullscreen();
        if (_input.FocusLost) PauseForFocus();
        if (_input.FocusGained) ResumeFromFocus();
        _host.RunFrame(dt);
        long a2 = GC.GetAllocatedBytesForCurrentThread(), t2 = Stopwatch.GetTimestamp();

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        _renderer!.Render(_host.World, w, h);
        LastStats = _renderer.Stats;
        long a3 = GC.GetAllocatedBytesForCurrentThread(), t3 = Stopwatch.GetTimestamp();
        _uiRenderer!.Draw(_host.World, _clock.Elapsed.TotalSeconds);
        LastStats = LastStats with { DrawCalls = LastStats.DrawCalls + _uiRenderer.DrawCalls };
        var frame = new UiScreen(w, h);
        if (_showHelp) HelpOverlay.Draw(_ui!, frame);
        if (screenshot != null) SaveScreenshot(screenshot);
        long a4 = GC.GetAllocatedBytesForCurrentThread(), t4 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _audio.Pump();
        long a5 = GC.GetAllocatedBytesForCurrentThread(), t5 = Stopwatch.GetTimestamp();
        AllocBySection[0] += a1 - a0; AllocBySection[1] += a2 - a1; AllocBySection[2] += a3 - a2; AllocBySection[3] += a4 - a3; AllocBySection[4] += a5 - a4;
        TicksBySection[0] += t1 - t0; TicksBySection[1] += t2 - t1; TicksBySection[2] += t3 - t2; TicksBySection[3] += t4 - t3; TicksBySection[4] += t5 - t4;
    }

    /// <summary>A flight (a scene with touch controls) pauses while the window is in the background, unless the player turned that off.</summary>
    private void PauseForFocus()
    {
        bool scripted = _options.Frames > 0 || _options.BenchFrames > 0;
        bool flight = Quillby.Platform.Touch.TouchSystem.Of(_host.World) is { Controls.Count: > 0 };
        if (_focusPause.Lost(_host.World.Time, _settings.PauseOnFocusLoss && !scripted, flight))
            Log.Info("The window lost focus: the flight is paused.");
    }

    private void ResumeFromFocus() => _focusPause.Gained(_host.World.Time);

    /// <summary>The controls overlay holds a flight still and gives back the time scale it found.</summary>
    private void PauseForHelp(bool open)
    {
        bool flight = Quillby.Platform.Touch.TouchSystem.Of(_host.World) is { Controls.Count: > 0 };
        if (open) _helpPause.Lost(_host.World.Time, true, flight);
        else _helpPause.Gained(_host.World.Time);
    }

    private void ToggleFullscreen()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) == false)
        {
            Raylib.ToggleBorderlessWindowed();
            _settings.Fullscreen = true;
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            _settings.Fullscreen = false;
        }
        if (_settingsPath != null && _options.Frames == 0) SettingsFile.Save(_settingsPath, _settings);
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Could not save the screenshot to {path}");
    }

    public void Dispose()
    {
        _audio.Dispose();
        _uiRenderer?.Dispose();
        _renderer?.Dispose();
        _font.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
