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
    private ReplayPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = FlightBenchmarks.FlightScene.BootMission(4, "Scene_1");
        scene.Fly(2f);
        _recorder = scene.Example.GetComponent<FlightRecorder>()!;
        _player = scene.Example.GetComponent<ReplayPlayer>()!;
        scene.Fly(8f);
        _player.Play(lastMinute: false);
    }

    [Benchmark(Description = "One minute of frames recorded")]
    public void RecordMinute()
    {
        for (int i = 0; i < FramesPerOperation; i++) _recorder.Record();
    }

    /// <summary>A minute of replay frames, a quarter through each view: the pose, the HUD's readings and the camera.</summary>
    [Benchmark(Description = "One minute of replay frames shown")]
    public void ShowMinute()
    {
        float start = _player.StartTime, span = _player.EndTime - _player.StartTime;
        for (int i = 0; i < FramesPerOperation; i++)
        {
            if (i % (FramesPerOperation / ReplayPlayer.RigCount) == 0) _player.WatchThrough((ReplayRig)(i * ReplayPlayer.RigCount / FramesPerOperation));
            _player.ShowAt(start + span * i / FramesPerOperation);
        }
    }
}
