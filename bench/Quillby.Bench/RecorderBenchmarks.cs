using BenchmarkDotNet.Attributes;
using Quillby.Game.Replay;

namespace Quillby.Bench;

/// <summary>
/// The flight recorder of a mission aircraft (mission 1, aircraft 4, in flight), headless. One
/// operation records one minute of frames (3600), so a frame costs the mean over 3600.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class RecorderBenchmarks
{
    public const int FramesPerOperation = 3600;
    private FlightRecorder _recorder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = FlightBenchmarks.FlightScene.BootMission(4, "Scene_1");
        scene.Fly(2f);
        _recorder = scene.Example.GetComponent<FlightRecorder>()!;
    }

    [Benchmark(Description = "One minute of frames recorded")]
    public void RecordMinute()
    {
        for (int i = 0; i < FramesPerOperation; i++) _recorder.Record();
    }
}
