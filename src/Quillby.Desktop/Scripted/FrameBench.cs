using System.Diagnostics;
using Quillby.Desktop.Window;
using Quillby.Platform.Hosting;

namespace Quillby.Desktop.Scripted;

/// <summary>
/// The frame benchmark as a device of the host's loop, plugged in after the window: it waits until
/// the launch scene is up (every start passes through the splash, which is not what is measured),
/// then after a short warm-up times every frame from one present to the next, adds up draw calls,
/// triangles and allocations, and prints one summary line (with the window's per-section times).
/// </summary>
internal sealed class FrameBench : IHostDevice
{
    /// <summary>Frames to wait at most for the launch scene; a start held longer is measured as it is.</summary>
    public const int MaxWait = 3000;

    private readonly GameWindow _window;
    private readonly double[] _times;
    private readonly int _warm;
    private readonly Func<bool>? _sceneUp;
    private long _last, _first, _allocBefore, _drawCalls, _triangles;
    private TimeSpan _cpuBefore;
    private int _measured, _start = -1, _upAt = -1;

    /// <param name="sceneUp">True once the scene to measure is on screen (the splash and loading pages gone).</param>
    public FrameBench(int frames, GameWindow window, Func<bool>? sceneUp = null)
    {
        _window = window;
        _times = new double[frames];
        _sceneUp = sceneUp;
        // At least one frame of warm-up, so the first measured frame has a start.
        _warm = Math.Clamp(frames / 5, 1, 60);
    }

    /// <summary>The loop's frame limit: the longest wait, the warm-up and the measured frames.</summary>
    public int TotalFrames => MaxWait + _warm + _times.Length;

    /// <summary>The frame the measurement began at (−1 before it did).</summary>
    public int StartFrame => _start;

    public bool StopRequested => _measured >= _times.Length;

    public void BeforeFrame(GameHost host, int frame, float dt) { }

    public void AfterFrame(GameHost host, int frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (_start < 0)
        {
            if (_upAt < 0 && (_sceneUp == null || _sceneUp() || frame >= MaxWait))
            {
                _upAt = frame;
                if (frame >= MaxWait && _sceneUp != null) Console.WriteLine($"BENCH_NOTE the launch scene was not up after {MaxWait} frames; measuring what is on screen");
            }
            if (_upAt >= 0 && frame >= _upAt + _warm) { _start = frame; Start(now); }
            return;
        }
        if (_measured >= _times.Length) return;
        _times[_measured++] = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        _drawCalls += _window.LastStats.DrawCalls;
        _triangles += _window.LastStats.Triangles;
    }

    private void Start(long now)
    {
        _window.ResetSections();
        _allocBefore = GC.GetAllocatedBytesForCurrentThread();
        // CPU over all threads (Mesa's software renderer draws on several), as the kernel counts it.
        _cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        _last = _first = now;
    }

    private static void StageLine(string what, long[]? nanoseconds, int frames)
    {
        if (nanoseconds == null) return;
        var line = new System.Text.StringBuilder("BENCH_STAGES ").Append(what);
        double total = 0;
        for (int i = 0; i < nanoseconds.Length; i++)
        {
            double ms = nanoseconds[i] / 1e6 / frames;
            total += ms;
            line.Append($" {Rendering.SceneRenderer.StageNames[i]}={ms:F2}");
        }
        Console.WriteLine(line.Append($" total={total:F2}").ToString());
    }

    public void Report()
    {
        int n = Math.Max(1, _measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocBefore;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpuBefore).TotalMilliseconds / n;
        double wallMs = (_last - _first) * 1000.0 / Stopwatch.Frequency / n;
        var times = _times.AsSpan(0, n);
        times.Sort();
        double median = times[n / 2], p95 = times[Math.Min(n - 1, (int)(n * 0.95))];
        var proc = Process.GetCurrentProcess();
        var alloc = _window.AllocBySection;
        var ticks = _window.TicksBySection;
        if (Environment.GetEnvironmentVariable("QUILLBY_ALLOC_DEBUG") == "1") Console.WriteLine($"alloc input={alloc[0]} game={alloc[1]} scene={alloc[2]} ui={alloc[3]} end={alloc[4]}");
        double Ms(int i) => ticks[i] * 1000.0 / Stopwatch.Frequency / n;
        Console.WriteLine($"BENCH_SECTIONS mean_ms input={Ms(0):F2} game={Ms(1):F2} scene={Ms(2):F2} ui={Ms(3):F2} present={Ms(4):F2}");
        if (Rendering.SceneRenderer.TimeStages && _window.StageTicks is { } stages)
        {
            var line = new System.Text.StringBuilder("BENCH_STAGES mean_ms (each stage finished before the next)");
            for (int i = 0; i < stages.Length; i++)
                line.Append($" {Rendering.SceneRenderer.StageNames[i]}={stages[i] * 1000.0 / Stopwatch.Frequency / n:F2}");
            Console.WriteLine(line.ToString());
            StageLine("cpu_ms (all threads)", _window.StageCpu, n);
            StageLine("main_thread_cpu_ms", _window.StageMainCpu, n);
        }
        Console.WriteLine($"BENCH frames={n} from_frame={_start} size={_window.Width}x{_window.Height} msaa={_window.Msaa} median_ms={median:F2} p95_ms={p95:F2} " +
                          $"cpu_ms_per_frame={cpuMs:F1} mean_ms={wallMs:F2} drawcalls={_drawCalls / n} triangles={_triangles / n} alloc_bytes_per_frame={allocated / n} peak_working_set_mb={proc.PeakWorkingSet64 / (1024.0 * 1024.0):F0} " +
                          $"gc_heap_mb={GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} gc_committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):F0}");
    }
}
