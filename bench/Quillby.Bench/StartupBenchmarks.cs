using BenchmarkDotNet.Attributes;
using Quillby.Game;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Bench;

/// <summary>
/// Cost of the first-run reconciliation of the progress record on an empty SQLite store:
/// about fifty keys written, each its own committed transaction. Target: under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore? _store;
    private GameHost? _host;

    [IterationSetup]
    public void FreshStore()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillby-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new SqliteKeyValueStore(Path.Combine(_folder, "progress.db"));
        _host = new GameHost(new GameHostOptions { Store = _store, ResetStatics = GameStatics.ResetAll });
        _host.RegisterScene("Boot", _ => new GameObject("MainController").AddComponent<MainController>());
        _host.Boot("Boot");
    }

    [Benchmark]
    public int FirstRunReconciliation()
    {
        _host!.RunFrame(); // the record reconciles before its first frame
        return MainController.ActualCash;
    }

    [IterationCleanup]
    public void RemoveStore()
    {
        _store?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
