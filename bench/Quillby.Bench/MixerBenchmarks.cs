using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Quillby.Platform.Audio;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;

namespace Quillby.Bench;

/// <summary>
/// The software mixer with 16 looping sources at different pitches, as a busy flight has them
/// (engines, wind, wheels, horn, music). One call mixes one 60 Hz frame of sound (735 frames at
/// 44.1 kHz); the "Core %" column is the share of one core that mixing in real time costs.
/// The memory diagnoser must report no allocation per call.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class MixerBenchmarks
{
    public const int SampleRate = 44100;
    public const int FramesPerCall = SampleRate / 60;
    private const int Sources = 16;

    private GameHost _host = null!;
    private AudioMixer _mixer = null!;
    private readonly float[] _mono = new float[FramesPerCall];
    private readonly float[] _stereo = new float[FramesPerCall * 2];

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new CorePercentColumn());
    }

    [GlobalSetup]
    public void Setup()
    {
        string[] clips = { "EngineRun", "Wind", "WheelRoll", "StallHorn", "Sounds/sound_1", "GearMotor", "EngineStart", "EngineRun" };
        _host = new GameHost(new GameHostOptions());
        _host.RegisterScene("Mix", _ =>
        {
            for (int i = 0; i < Sources; i++)
            {
                var source = new GameObject("Source " + i).AddComponent<AudioSource>();
                source.Clip = ClipLibrary.Get(clips[i % clips.Length]);
                source.Loop = true;
                source.Volume = 0.3f;
                source.Pitch = 0.6f + 1.8f * i / (Sources - 1);
                source.PlayOnAwake = true;
            }
        });
        _host.Boot("Mix");
        _host.RunFrame(1f / 60f);
        _mixer = AudioMixer.For(_host.World);
        if (_mixer.PlayingCount != Sources) throw new InvalidOperationException($"{_mixer.PlayingCount} sources play, not {Sources}.");
    }

    [Benchmark(Description = "Mix 16 sources, mono, one frame")]
    public void MixMono() => _mixer.Mix(_mono, SampleRate);

    [Benchmark(Description = "Mix 16 sources, stereo, one frame")]
    public void MixStereo() => _mixer.Mix(_stereo, SampleRate, channels: 2);

    [Benchmark(Description = "Advance 16 source clocks")]
    public void AdvanceClocks() => _mixer.AfterUpdate();

    /// <summary>Mean time of one call over the real time it renders (735 frames = 1/60 s), in percent of one core.</summary>
    private sealed class CorePercentColumn : IColumn
    {
        public string Id => nameof(CorePercentColumn);
        public string ColumnName => "Core % at 44.1 kHz";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Share of one core that mixing in real time takes (time per call / 16.7 ms)";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(AdvanceClocks)) return "-";
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null) return "?";
            double realNs = FramesPerCall * 1e9 / SampleRate;
            return (stats.Mean / realNs * 100.0).ToString("0.000");
        }
    }
}
