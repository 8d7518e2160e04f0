using System.Diagnostics;
using Quillby.Game.Tests.Journey;
using Quillby.Platform;
using Quillby.Platform.Storage;

namespace Quillby.Bench;

/// <summary>
/// "soak [--loads N] [--hours H]": a hundred loads between the hangar and the mission scenes and two
/// hours of flight at full speed in one program (the game's own soak driver, shared with the short
/// soak test). Exit code 0 only with no error in the log, no old scene still reachable and the heap
/// after the last load within 5 % of the heap after the tenth.
/// </summary>
internal static class Soak
{
    public static bool Handles(string command) => command == "soak";

    public static int Run(string[] args)
    {
        int loads = 100;
        float hours = 2f;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--loads") loads = int.Parse(args[i + 1]);
            else if (args[i] == "--hours") hours = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        string log = Path.Combine(Path.GetTempPath(), "quillby-soak-" + Environment.ProcessId + ".log");
        File.Delete(log);
        Log.MinimumConsoleLevel = LogLevel.Warning;
        if (Log.AttachFile(log) is { } problem) { Console.Error.WriteLine(problem); return 1; }
        var clock = Stopwatch.StartNew();
        SceneSoak soak;
        try
        {
            soak = new SceneSoak(new MemoryKeyValueStore());
            soak.Run(loads, hours * 3600f);
        }
        finally { Log.DetachFile(); }
        double wall = clock.Elapsed.TotalSeconds;
        var errors = Array.FindAll(File.ReadAllLines(log), l => l.Contains("[error]"));
        int leaked = soak.LeakedScenes();

        Console.WriteLine($"soak: {soak.Loads} loads, {soak.FlownSeconds:0} s flown ({soak.FlownSeconds / wall:0} sim-s/s), {soak.Crashes} crashes, {wall:0.0} s wall");
        foreach (var (load, bytes, objects) in soak.Heap)
            if (load <= 12 || load % 10 == 0) Console.WriteLine($"  after load {load,3}: {bytes / 1024.0 / 1024.0,8:0.00} MiB managed, {objects} objects");
        var tenth = soak.Heap.Find(h => h.Load == 10);
        var last = soak.Heap[^1];
        double growth = tenth.Bytes > 0 ? (last.Bytes - tenth.Bytes) * 100.0 / tenth.Bytes : 0;
        Console.WriteLine($"  managed after load 10: {tenth.Bytes / 1024.0 / 1024.0:0.00} MiB, after load {last.Load}: {last.Bytes / 1024.0 / 1024.0:0.00} MiB ({growth:+0.00;-0.00} %)");
        Console.WriteLine($"  old scenes still reachable: {leaked}; error lines in the log: {errors.Length}");
        foreach (var e in errors) Console.WriteLine("    " + e);
        bool ok = errors.Length == 0 && leaked == 0 && Math.Abs(growth) <= 5.0 && tenth.Objects == last.Objects;
        File.Delete(log);
        return ok ? 0 : 1;
    }
}
