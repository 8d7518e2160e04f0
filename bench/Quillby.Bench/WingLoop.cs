using System.Diagnostics;
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Scene;

namespace Quillby.Bench;

/// <summary>
/// The wings alone: one aircraft's wings computing their forces again and again on a frozen flight
/// state, aloft and just above the runway (where every ground-effect probe hits), in nanoseconds per
/// physics step of the whole aircraft.
/// </summary>
internal static class WingLoop
{
    public static bool Handles(string command) => command == "wings";

    public static int Run(string[] args)
    {
        int index = Array.IndexOf(args, "--aircraft") is int i and >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int a) ? a : 4;
        var scene = FlightBenchmarks.FlightScene.Boot(index, 60);
        scene.Cruise();
        scene.Fly(5f);
        var wings = scene.Example.GetComponentsInChildren<Wing>();
        Console.WriteLine($"{scene.Design.Name}: {wings.Count} wings");
        Measure("aloft", wings);
        var t = scene.Example.Transform;
        t.Position = new Vector3(0f, scene.Design.RideHeight + 1.5f, 0f);
        Measure("low", wings);
        return 0;
    }

    private static void Measure(string name, IReadOnlyList<Wing> wings)
    {
        const int steps = 50_000;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0) Step(wings, 10_000);
        var times = new double[7];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < times.Length; r++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(wings, steps);
            times[r] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / steps;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"  {name,-6} {times[3],8:0} ns/step (min {times[0]:0}, max {times[^1]:0}), {bytes} bytes");
    }

    private static void Step(IReadOnlyList<Wing> wings, int steps)
    {
        for (int s = 0; s < steps; s++)
            for (int w = 0; w < wings.Count; w++) ((Component)wings[w]).FixedUpdate();
    }
}
