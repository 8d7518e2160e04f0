using System.Globalization;
using Quillby.Desktop.Audio;
using Quillby.Desktop.Window;
using Quillby.Platform;
using Quillby.Platform.Hosting;

namespace Quillby.Desktop.Scripted;

/// <summary>
/// A scripted run as a device of the host's loop: asks the window for a screenshot at the chosen
/// frames and the last one, and at the end prints the smoke summary and says whether every
/// screenshot was saved (the run fails when one was not). The keys of <c>--keys</c> are held by the
/// window's input, which knows the frame.
/// </summary>
internal sealed class ScriptedRun : IHostDevice
{
    /// <summary>Exit code of a run whose screenshot could not be saved.</summary>
    public const int ScreenshotFailed = 1;

    private readonly DesktopOptions _options;
    private readonly GameWindow _window;
    private readonly AudioOutput _audio;
    private readonly HashSet<int> _shots;

    public ScriptedRun(DesktopOptions options, GameWindow window, AudioOutput audio)
    {
        _options = options;
        _window = window;
        _audio = audio;
        _shots = new HashSet<int>(options.ShotFrames);
    }

    public bool StopRequested => false;

    public void BeforeFrame(GameHost host, int frame, float dt)
    {
        if (_options.Screenshot == null) return;
        if (_options.Frames > 0 && frame == _options.Frames) _window.ScreenshotPath = _options.Screenshot;
        else if (_shots.Contains(frame)) _window.ScreenshotPath = NumberedShot(_options.Screenshot, frame);
    }

    public void AfterFrame(GameHost host, int frame) { }

    /// <summary>The run's exit code after <paramref name="frames"/> frames: 0, or <see cref="ScreenshotFailed"/> with one log line.</summary>
    public int Finish(GameHost host, int frames)
    {
        if (_options.Smoke)
        {
            var s = _window.LastStats;
            Console.WriteLine($"SMOKE ok frames={frames} drawcalls={s.DrawCalls} triangles={s.Triangles} cameras={s.Cameras} ui={_window.UiItemsDrawn} scene={host.World.Scenes.Active.Name} size={_window.Width}x{_window.Height} font={_window.FontSource} audio={(_audio.Active ? "device" : "silent")} audio_buffers={_audio.BuffersSent} audio_peak={_audio.Peak.ToString("F3", CultureInfo.InvariantCulture)} errors={host.World.ComponentErrorCount}");
        }
        if (_window.ScreenshotFailures == 0) return 0;
        string more = _window.ScreenshotFailures > 1 ? $" ({_window.ScreenshotFailures} screenshots failed)" : "";
        Log.Error($"Could not save the screenshot {_window.ScreenshotError}{more}");
        return ScreenshotFailed;
    }

    public static string NumberedShot(string path, int frame)
    {
        var dir = Path.GetDirectoryName(path);
        var name = Path.GetFileNameWithoutExtension(path) + "-" + frame.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path);
        return string.IsNullOrEmpty(dir) ? name : Path.Combine(dir, name);
    }
}
