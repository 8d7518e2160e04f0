using System.Diagnostics;
using Quillby.Platform;
using Quillby.Platform.Hosting;

namespace Quillby.Desktop;

/// <summary>
/// Where a launch's time goes, as one log line once the hangar (or whatever scene follows the boot
/// scene) has been drawn twice: milliseconds since the process started at each step of the start-up.
/// </summary>
internal sealed class StartupTrace(Window.GameWindow? window = null) : IHostDevice
{
    private const int MaxFrames = 12;
    private static readonly int FramesAfter = int.TryParse(Environment.GetEnvironmentVariable("QUILLBY_TRACE_FRAMES"), out int n) ? n : 2;
    private static readonly List<(string What, double Ms)> Marks = new();
    private static readonly DateTime ProcessStart = SafeStart();
    private string? _firstScene;
    private int _framesAfter;
    private int _uploads;
    private bool _done;

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now() => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Mark(string what) => Marks.Add((what, Now()));

    /// <summary>Plugged before the window: marks the end of each early frame's update, before its drawing.</summary>
    public sealed class UpdateMark(StartupTrace trace) : IHostDevice
    {
        public void BeforeFrame(GameHost host, int frame, float dt) { }

        public void AfterFrame(GameHost host, int frame)
        {
            if (!trace._done) Mark($"frame {frame} updated");
        }

        public bool StopRequested => false;
    }

    public void BeforeFrame(GameHost host, int frame, float dt) { }

    public void AfterFrame(GameHost host, int frame)
    {
        if (_done) return;
        string scene = host.World.Scenes.Active?.Name ?? "";
        _firstScene ??= scene;
        Mark(window == null ? $"frame {frame} ({scene}) drawn"
            : !window.LastFrameDrawn ? $"frame {frame} ({scene}) kept the last picture"
            : $"frame {frame} ({scene}, {window.LastStats.DrawCalls} draws, {window.MeshUploads - _uploads} uploads) drawn");
        _uploads = window?.MeshUploads ?? 0;
        if (scene != _firstScene) _framesAfter++;
        if (_framesAfter == FramesAfter || frame >= MaxFrames)
        {
            _done = true;
            Write("Start-up");
        }
    }

    /// <summary>Logs the steps marked since the last line and forgets them.</summary>
    public static void Write(string title)
    {
        if (Marks.Count == 0) return;
        var line = new System.Text.StringBuilder($"{title} (ms since the process began):");
        foreach (var (what, ms) in Marks) line.Append($" {what} {ms:0};");
        Log.Info(line.ToString().TrimEnd(';'));
        Marks.Clear();
    }

    public bool StopRequested => false;

    private static DateTime SafeStart()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception) { return DateTime.Now; }
    }
}
