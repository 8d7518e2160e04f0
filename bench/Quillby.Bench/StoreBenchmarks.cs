using BenchmarkDotNet.Attributes;
using Quillby.Platform.Storage;

namespace Quillby.Bench;

/// <summary>
/// Single-key writes to the SQLite progress store in a temp folder, each its own committed
/// transaction, as the game writes them. Writes per second = 1 / the reported time per write.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int WritesPerInvoke = 1000;

    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private string[] _keys = [];
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillby-bench", Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(Path.Combine(_folder, "progress.db"));
        // About as many keys as the game keeps.
        _keys = new string[64];
        for (var i = 0; i < _keys.Length; i++) _keys[i] = "Key_" + i;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = WritesPerInvoke)]
    public void SetIntSameKey()
    {
        for (var i = 0; i < WritesPerInvoke; i++) _store.SetInt("ActualCash", _counter++);
    }

    [Benchmark(OperationsPerInvoke = WritesPerInvoke)]
    public void SetIntManyKeys()
    {
        for (var i = 0; i < WritesPerInvoke; i++) _store.SetInt(_keys[i & 63], _counter++);
    }

    [Benchmark(OperationsPerInvoke = WritesPerInvoke)]
    public void SetFloatManyKeys()
    {
        for (var i = 0; i < WritesPerInvoke; i++) _store.SetFloat(_keys[i & 63], _counter++ * 0.001f);
    }
}
