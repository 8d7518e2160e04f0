using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;

namespace Quillby.Bench;

/// <summary>
/// Plain timed runs with figures that are easy to quote: physics steps per second and simulated
/// flight seconds per wall-clock second, each the median of several runs on one thread, with the
/// managed bytes allocated in steady state and the process's peak memory.
/// </summary>
internal static class MeasuredRuns
{
    public const float PhysicsTarget = 50_000f;
    public const float FlightTarget = 1_700f;
    private const double WarmUpSeconds = 2.0;

    public static bool Handles(string command) => command is "physics" or "flight" or "report";

    public static int Run(string[] args)
    {
        string command = args[0];
        int runs = IntOption(args, "--runs", 7);
        int aircraft = IntOption(args, "--aircraft", 4);
        int fps = Math.Clamp(IntOption(args, "--fps", 60), 10, 240);
        bool all = args.Contains("--all-aircraft");
        Console.WriteLine($"Quillby bench, .NET {Environment.Version}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC, {runs} runs each, median quoted");
        bool ok = true;
        if (command is "physics" or "report") ok &= Physics(runs);
        if (command is "flight" or "report")
        {
            if (all)
                for (int i = 0; i < Game.Content.AircraftCatalogue.Count; i++) ok &= Flight(i, runs, fps);
            else ok &= Flight(aircraft, runs, fps);
            Memory();
        }
        return ok ? 0 : 1;
    }

    private static bool Physics(int runs)
    {
        const int steps = 50_000;
        var scene = PhysicsBenchmarks.PhysicsScene.Build();
        // Long enough in wall time for the JIT to finish its tiers: the runs measure steady state.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmUpSeconds) scene.Run(5_000);
        ThreadClock.Seconds(); // its first call builds the interop stub, which allocates
        var rates = new double[runs];
        var cpuRates = new double[runs];
        long bytes = 0;
        for (int r = 0; r < runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadClock.Seconds();
            long start = Stopwatch.GetTimestamp();
            scene.Run(steps);
            var elapsed = Stopwatch.GetElapsedTime(start);
            cpu = ThreadClock.Seconds() - cpu;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            rates[r] = steps / elapsed.TotalSeconds;
            cpuRates[r] = steps / cpu;
        }
        double median = Median(rates);
        double perStep = (double)bytes / (steps * (long)runs);
        Console.WriteLine();
        Console.WriteLine("Physics: one body on three wheels over a 1025 x 1025 heightfield (4 km), 200 static colliders (one a trigger volume round the field)");
        Console.WriteLine($"  steps/s        {median,12:N0}   (min {rates.Min():N0}, max {rates.Max():N0}; target {PhysicsTarget:N0})");
        Console.WriteLine($"  steps/cpu-s    {Median(cpuRates),12:N0}   (per second of this thread's own CPU time)");
        Console.WriteLine($"  bytes/step     {perStep,12:0.###}   (over {steps * (long)runs:N0} steps)");
        Console.WriteLine($"  wheels grounded {scene.Grounded()}/3, speed {scene.Body.Velocity.Length():0.0} m/s, {scene.Physics.ColliderCount} colliders");
        return median >= PhysicsTarget && bytes == 0;
    }

    private static bool Flight(int index, int runs, int fps)
    {
        const float seconds = 300f;
        var scene = FlightBenchmarks.FlightScene.Boot(index, fps);
        scene.Cruise();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmUpSeconds) scene.Fly(5f);
        ThreadClock.Seconds();
        var rates = new double[runs];
        var cpuRates = new double[runs];
        long bytes = 0;
        long frames = 0, steps = 0;
        for (int r = 0; r < runs; r++)
        {
            long stepsBefore = scene.Physics.StepCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadClock.Seconds();
            long start = Stopwatch.GetTimestamp();
            scene.Fly(seconds);
            var elapsed = Stopwatch.GetElapsedTime(start);
            cpu = ThreadClock.Seconds() - cpu;
            cpuRates[r] = seconds / cpu;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            steps += scene.Physics.StepCount - stepsBefore;
            frames += (long)MathF.Round(seconds / scene.FrameTime);
            rates[r] = seconds / elapsed.TotalSeconds;
        }
        double median = Median(rates);
        Console.WriteLine();
        Console.WriteLine($"Flight: {scene.Design.Name} (aircraft {index}) in the practice field, {fps} frames and 50 physics steps per simulated second");
        Console.WriteLine($"  sim-s/s        {median,12:N0}   (min {rates.Min():N0}, max {rates.Max():N0}; target {FlightTarget:N0})");
        Console.WriteLine($"  sim-s/cpu-s    {Median(cpuRates),12:N0}   (per second of this thread's own CPU time)");
        Console.WriteLine($"  bytes/frame    {(double)bytes / frames,12:0.###}   (over {frames:N0} frames)");
        Console.WriteLine($"  bytes/step     {(double)bytes / steps,12:0.###}   (over {steps:N0} physics steps)");
        Console.WriteLine($"  airspeed {scene.AirspeedKnots:0} kt, altitude {scene.Altitude:0} m, {(scene.Aircraft.GetRateOfClimbFPM()):0} ft/min, {scene.Physics.ColliderCount} colliders");
        return median >= FlightTarget && bytes == 0;
    }

    private static void Memory()
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine();
        Console.WriteLine("Memory of this process");
        Console.WriteLine($"  peak working set {process.PeakWorkingSet64 / 1048576.0,8:0.0} MB   (target under 150 MB)");
        Console.WriteLine($"  working set      {process.WorkingSet64 / 1048576.0,8:0.0} MB");
        Console.WriteLine($"  GC heap          {GC.GetTotalMemory(false) / 1048576.0,8:0.0} MB   (committed {info.TotalCommittedBytes / 1048576.0:0.0} MB)");
        Console.WriteLine($"  collections      gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
    }

    /// <summary>CPU time of the calling thread; on a busy machine it shows the cost without the waits.</summary>
    private static class ThreadClock
    {
        private const int ThreadCpuClock = 3;

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static double Seconds()
        {
            if (!OperatingSystem.IsLinux()) return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;
        }
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
