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

    public static bool Handles(string command) => command is "physics" or "flight" or "report" or "missions";

    /// <summary>Targets for a mission scene: later loads reuse the world, the first builds it.</summary>
    public const double LaterLoadTargetSeconds = 0.5, FirstLoadTargetSeconds = 2.0;
    /// <summary>A mission scene's flight may be this much slower than the practice field's.</summary>
    public const double MissionFlightShare = 0.8;

    public static int Run(string[] args)
    {
        string command = args[0];
        int runs = IntOption(args, "--runs", 7);
        int aircraft = IntOption(args, "--aircraft", 4);
        int fps = Math.Clamp(IntOption(args, "--fps", 60), 10, 240);
        bool all = args.Contains("--all-aircraft");
        int sceneAt = Array.IndexOf(args, "--scene");
        string? scene = sceneAt >= 0 && sceneAt + 1 < args.Length ? args[sceneAt + 1] : null;
        Console.WriteLine($"Quillby bench, .NET {Environment.Version}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC, {runs} runs each, median quoted");
        bool ok = true;
        // The first mission load must be the program's first use of the world: it comes before anything else.
        if (command is "missions") ok &= MissionLoads(runs);
        if (command is "physics" or "report") ok &= Physics(runs);
        if (command is "flight" or "report")
        {
            if (all)
                for (int i = 0; i < Game.Content.AircraftCatalogue.Count; i++) ok &= Flight(i, runs, fps, scene).Ok;
            else ok &= Flight(aircraft, runs, fps, scene).Ok;
            Memory(FlightMemoryTarget);
        }
        if (command is "missions")
        {
            var field = Flight(aircraft, runs, fps, null);
            var mission = Flight(aircraft, runs, fps, scene ?? "Scene_9");
            double share = mission.Median / field.Median;
            Console.WriteLine();
            Console.WriteLine($"Mission flight against the practice field: {share:P0} of its sim-s/s (target at least {MissionFlightShare:P0}), " +
                $"cpu {mission.CpuMedian / field.CpuMedian:P0}");
            ok &= field.Ok && mission.Ok && (share >= MissionFlightShare || mission.CpuMedian / field.CpuMedian >= MissionFlightShare);
            Memory(MissionsMemoryTarget);
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Loading the flight scenes headless: the first (which builds the shared world), then every other
    /// one in turn and again, each from the request to the end of its first frame.
    /// </summary>
    private static bool MissionLoads(int runs)
    {
        var host = new Platform.Hosting.GameHost(new Platform.Hosting.GameHostOptions
        {
            Store = new Platform.Storage.MemoryKeyValueStore(),
            ResetStatics = () =>
            {
                Game.GameStatics.ResetAll();
                Game.Progress.MainController.SelectMode = 1;
                Game.Progress.MainController.Level = 1;
                Game.Progress.MainController.TutorialValue = 1;
            },
        });
        Game.QuillbyGame.Register(host);
        long start = Stopwatch.GetTimestamp();
        host.Boot(Game.SceneFlow.SceneNames.Mission(1));
        host.RunFrame();
        double first = Stopwatch.GetElapsedTime(start).TotalSeconds;

        var names = new List<string>();
        for (int m = 2; m <= Game.Missions.MissionTables.MissionCount; m++) names.Add(Game.SceneFlow.SceneNames.Mission(m));
        names.Add(Game.SceneFlow.SceneNames.Tutorial);
        names.Add(Game.SceneFlow.SceneNames.Mission(1));
        var times = new List<double>();
        double firstOfRest = 0;
        for (int r = 0; r < Math.Max(1, runs / 3); r++)
            foreach (var name in names)
            {
                bool tutorial = name == Game.SceneFlow.SceneNames.Tutorial;
                Game.Progress.MainController.Level = tutorial ? 1 : int.Parse(name.AsSpan(Game.SceneFlow.SceneNames.MissionPrefix.Length), CultureInfo.InvariantCulture);
                Game.Progress.MainController.TutorialValue = tutorial ? 0 : 1;
                long t0 = Stopwatch.GetTimestamp();
                host.World.Scenes.LoadScene(name);
                host.RunFrame(); // the load happens once this frame is over
                host.RunFrame(); // the new scene's first frame
                double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                if (times.Count == 0) firstOfRest = seconds;
                times.Add(seconds);
                if (host.World.Scenes.Active.Name != name) throw new InvalidOperationException($"{name} did not load.");
            }
        var all = times.ToArray();
        double median = Median(all), max = all.Max();
        Console.WriteLine();
        Console.WriteLine("Mission scene loads, headless (request to the end of the scene's first frame)");
        Console.WriteLine($"  first (builds the world)  {first * 1000,8:0} ms   (target under {FirstLoadTargetSeconds * 1000:0} ms)");
        Console.WriteLine($"  the next one              {firstOfRest * 1000,8:0} ms");
        Console.WriteLine($"  later loads, median       {median * 1000,8:0} ms   (max {max * 1000:0} ms over {all.Length} loads; target under {LaterLoadTargetSeconds * 1000:0} ms)");
        return first < FirstLoadTargetSeconds && max < LaterLoadTargetSeconds;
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

    private static (bool Ok, double Median, double CpuMedian) Flight(int index, int runs, int fps, string? sceneName)
    {
        const float seconds = 300f;
        var scene = sceneName == null ? FlightBenchmarks.FlightScene.Boot(index, fps) : FlightBenchmarks.FlightScene.BootMission(index, sceneName, fps);
        scene.LoadEverySound();
        scene.Cruise();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmUpSeconds) { scene.Fly(5f); scene.BackOverTheStart(); }
        ThreadClock.Seconds();
        var rates = new double[runs];
        var cpuRates = new double[runs];
        long bytes = 0;
        long frames = 0, steps = 0;
        for (int r = 0; r < runs; r++)
        {
            scene.BackOverTheStart();
            long stepsBefore = scene.Physics.StepCount;
            double cpu = ThreadClock.Seconds();
            long start = Stopwatch.GetTimestamp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Fly(seconds);
            long runBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var elapsed = Stopwatch.GetElapsedTime(start);
            cpu = ThreadClock.Seconds() - cpu;
            cpuRates[r] = seconds / cpu;
            bytes += runBytes;
            if (runBytes != 0) Console.WriteLine($"  run {r + 1}: {runBytes:N0} bytes allocated");
            steps += scene.Physics.StepCount - stepsBefore;
            frames += (long)MathF.Round(seconds / scene.FrameTime);
            rates[r] = seconds / elapsed.TotalSeconds;
        }
        double median = Median(rates);
        Console.WriteLine();
        string where = sceneName == null ? "the practice field" : $"mission scene \"{sceneName}\"";
        Console.WriteLine($"Flight: {scene.Design.Name} (aircraft {index}) in {where}, {fps} frames and 50 physics steps per simulated second");
        Console.WriteLine($"  sim-s/s        {median,12:N0}   (min {rates.Min():N0}, max {rates.Max():N0}; target {FlightTarget:N0})");
        Console.WriteLine($"  sim-s/cpu-s    {Median(cpuRates),12:N0}   (per second of this thread's own CPU time)");
        Console.WriteLine($"  bytes/frame    {(double)bytes / frames,12:0.###}   (over {frames:N0} frames)");
        Console.WriteLine($"  bytes/step     {(double)bytes / steps,12:0.###}   (over {steps:N0} physics steps)");
        Console.WriteLine($"  airspeed {scene.AirspeedKnots:0} kt, altitude {scene.Altitude:0} m, {(scene.Aircraft.GetRateOfClimbFPM()):0} ft/min, {scene.Physics.ColliderCount} colliders");
        if (bytes != 0) Console.WriteLine($"  FAIL: {bytes:N0} bytes allocated in flight (the runs above say which); a flight allocates nothing");
        return (median >= FlightTarget && bytes == 0, median, Median(cpuRates));
    }

    /// <summary>
    /// Peak working set, MB. One flight holds one scene; the missions suite has built the shared world
    /// (its heights, meshes and scenery stay for every later mission) and loaded all of them in turn.
    /// </summary>
    private const double FlightMemoryTarget = 150, MissionsMemoryTarget = 200;

    private static void Memory(double targetMb)
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine();
        Console.WriteLine("Memory of this process");
        Console.WriteLine($"  peak working set {process.PeakWorkingSet64 / 1048576.0,8:0.0} MB   (target under {targetMb:0} MB)");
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
