using System.Diagnostics;
using Quillby.Desktop.Window;
using Quillby.Platform.Hosting;

namespace Quillby.Desktop.Scripted;

/// <summary>
/// The frame benchmark as a device of the host's loop, plugged in after the window: after a short
/// warm-up it times every frame from one present to the next, adds up draw calls, triangles and
/// allocations, and prints one summary line (with the window's per-section times).
/// </summary>
internal sealed class FrameBench : IHostDevice
{
    private readonly GameWindow _window;
    private readonly double[] _times;
    private readonly int _warm;
    private long _last, _first, _allocBefore, _drawCalls, _triangles;
    private TimeSpan _cpuBefore;
    private int _measured;

    public FrameBench(int frames, GameWindow window)
    {
        _window = window;
        _times = new double[frames];
        // At least one frame of warm-up, so the first measured frame has a start.
        _warm = Math.Clamp(frames / 5, 1, 60);
    }

    /// <summary>Warm-up and measured frames together: the loop's frame limit.</summary>
    public int TotalFrames => _warm + _times.Length;

    public bool StopRequested => false;

    public void BeforeFrame(GameHost host, int frame, float dt) { }

    public void AfterFrame(GameHost host, int frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (frame == _warm) { Start(now); return; }
        if (frame < _warm || _measured >= _times.Length) return;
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
        Console.WriteLine($"BENCH frames={n} size={_window.Width}x{_window.Height} msaa={_window.Msaa} median_ms={median:F2} p95_ms={p95:F2} " +
                          $"cpu_ms_per_frame={cpuMs:F1} mean_ms={wallMs:F2} drawcalls={_drawCalls / n} triangles={_triangles / n} alloc_bytes_per_frame={allocated / n} peak_working_set_mb={proc.PeakWorkingSet64 / (1024.0 * 1024.0):F0}");
    }
}
