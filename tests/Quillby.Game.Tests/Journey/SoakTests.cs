using Quillby.Platform;
using Quillby.Platform.Storage;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Journey;

/// <summary>
/// A short soak: twenty loads between the hangar and the mission scenes and ten minutes of flight
/// in one program, with no error in the log, no scene left reachable and no growth of the heap.
/// The long run (a hundred loads, two hours) is the bench's "soak" command.
/// </summary>
[Collection("Runtime")]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Twenty_loads_and_ten_minutes_of_flight_leave_no_error_no_old_scene_and_no_heap_growth()
    {
        string log = Path.Combine(Path.GetTempPath(), "quillby-soak-" + Guid.NewGuid().ToString("N") + ".log");
        Assert.Null(Log.AttachFile(log));
        SceneSoak soak;
        try
        {
            soak = new SceneSoak(new MemoryKeyValueStore());
            soak.Run(20, 600f);
        }
        finally { Log.DetachFile(); }
        var lines = File.ReadAllLines(log);
        File.Delete(log);
        foreach (var (load, bytes, objects) in soak.Heap) output.WriteLine($"after load {load}: {bytes / 1024} KiB, {objects} objects");
        output.WriteLine($"{soak.Loads} loads, {soak.FlownSeconds:0} s flown, {soak.Crashes} crashes");

        var errors = Array.FindAll(lines, l => l.Contains("[error]"));
        Assert.True(errors.Length == 0, "errors in the log:\n" + string.Join('\n', errors));
        Assert.Equal(20, soak.Loads);
        Assert.InRange(soak.FlownSeconds, 599f, 601f);
        Assert.Equal(0, soak.Crashes);
        Assert.Equal(0, soak.LeakedScenes());
        // The hangar after the fourth load and after the last: the same objects, the same heap within 5 %.
        var early = soak.Heap.Find(h => h.Load == 4);
        var last = soak.Heap[^1];
        Assert.Equal(early.Objects, last.Objects);
        Assert.InRange(last.Bytes, early.Bytes * 0.95, early.Bytes * 1.05);
    }
}
