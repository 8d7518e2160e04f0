using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

[Collection("Runtime")]
public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string DbPath => _folder.File("progress.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveClosingAndReopening()
    {
        using (var store = new SqliteKeyValueStore(DbPath))
        {
            store.SetInt("ActualCash", 98500);
            store.SetFloat("FuelBarGreenPercentage_1", 0.35f);
            store.SetString("MissionArray_1", "AQEAAAA=");
            store.SetString("retyped", "old");
            store.SetInt("retyped", 5);
            store.SetInt("deleted", 1);
            store.DeleteKey("deleted");
        }

        using (var store = new SqliteKeyValueStore(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(98500, store.GetInt("ActualCash"));
            Assert.Equal(0.35f, store.GetFloat("FuelBarGreenPercentage_1"));
            Assert.Equal("AQEAAAA=", store.GetString("MissionArray_1"));
            Assert.Equal(5, store.GetInt("retyped"));
            Assert.False(store.HasKey("deleted"));
            store.DeleteAll();
        }

        using (var store = new SqliteKeyValueStore(DbPath))
            Assert.False(store.HasKey("ActualCash"));
    }

    [Fact]
    public void TheFileRunsInWalModeAndIsReleasedOnDispose()
    {
        var store = new SqliteKeyValueStore(DbPath);
        store.SetInt("TutorialValue", 1);
        using (var probe = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            probe.Open();
            using var cmd = probe.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode;";
            Assert.Equal("wal", cmd.ExecuteScalar());
        }
        store.Dispose();

        // Nothing holds the file any more: it can be moved like any other file.
        var moved = _folder.File("moved.db");
        File.Move(DbPath, moved);
        Assert.False(store.SetInt("TutorialValue", 0));
        using var reopened = new SqliteKeyValueStore(moved);
        Assert.Equal(1, reopened.GetInt("TutorialValue"));
    }

    public static TheoryData<string> Unreadable => new() { "garbage", "truncated", "empty-header", "foreign-schema", "nullable-columns", "other-key", "older-version", "extra-trigger" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsMovedAsideKeptAndReplacedByAFreshStore(string damage)
    {
        MakeDamagedFile(damage);
        var original = File.ReadAllBytes(DbPath);

        using (var capture = Log.Capture(out var lines))
        using (var store = new SqliteKeyValueStore(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
            Assert.StartsWith(DbPath + ".corrupt-", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!));
            Assert.Contains(lines, l => l.Contains(DbPath) && l.Contains("not a readable"));
            Assert.False(store.HasKey("ActualCash"));
            Assert.True(store.SetInt("ActualCash", 100000));
        }

        using (var store = new SqliteKeyValueStore(DbPath))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(100000, store.GetInt("ActualCash"));
        }
    }

    [Fact]
    public void ASecondDamagedFileDoesNotOverwriteTheFirst()
    {
        MakeDamagedFile("garbage");
        string first;
        using (var store = new SqliteKeyValueStore(DbPath)) first = store.MovedAsidePath!;
        File.WriteAllText(DbPath, "second damaged file, long enough to be read as a header by the database engine........");
        string second;
        using (var store = new SqliteKeyValueStore(DbPath)) second = store.MovedAsidePath!;

        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first));
        Assert.True(File.Exists(second));
    }

    [Fact]
    public void AStoreThatCannotMakeItsFileKeepsTheSessionInMemoryAndReportsUnsavedWrites()
    {
        // A file where the folder should be: nothing can be created under it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        using var capture = Log.Capture(out var lines);
        using var store = new SqliteKeyValueStore(Path.Combine(blocker, "progress.db"));

        Assert.False(store.IsPersistent);
        Assert.False(store.SetInt("ActualCash", 5));
        Assert.Equal(5, store.GetInt("ActualCash"));
        Assert.Contains(lines, l => l.Contains("\"ActualCash\"") && l.Contains("not saved"));
    }

    [Fact]
    public async Task CommittedWritesSurviveTheWriterBeingKilled()
    {
        const int count = 200;
        var testAssembly = typeof(StartupHook).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
        start.Environment[StartupHook.StoreVariable] = DbPath;
        start.Environment[StartupHook.CountVariable] = count.ToString();

        using (var child = Process.Start(start)!)
        {
            try
            {
                var errors = child.StandardError.ReadToEndAsync();
                var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (ready != StartupHook.ReadyLine)
                    Assert.Fail($"the writer never finished its writes: {(child.HasExited ? await errors : "")}");
                Assert.True(File.Exists(DbPath + "-wal"), "the writes should still sit in the write-ahead log");
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
        }

        using var store = new SqliteKeyValueStore(DbPath);
        Assert.Null(store.MovedAsidePath);
        Assert.False(store.HasKey("key_0"));
        for (var i = 1; i < count; i++) Assert.Equal(i * 7 - 3, store.GetInt($"key_{i}", int.MinValue));
        Assert.Equal(0.25f, store.GetFloat("EngineBarGreenPercentage_4"));
        Assert.Equal("AQEAAAA=", store.GetString("MissionArray_1"));
        Assert.Equal(2, store.GetInt("overwritten"));
    }

    private void MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[8192];
                new Random(42).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "truncated":
                WriteRealStore(rows: 2000);
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(f.Length / 3);
                break;
            case "empty-header":
                WriteRealStore(rows: 10);
                File.WriteAllBytes(DbPath, File.ReadAllBytes(DbPath)[..50]);
                break;
            case "foreign-schema":
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);";
                    cmd.ExecuteNonQuery();
                }
                break;
            // The right column names are not enough: a table that takes NULLs would fail on every start.
            case "nullable-columns":
                RunSql("CREATE TABLE kv (key, kind, value); INSERT INTO kv VALUES (NULL, 1, 5), ('ActualCash', NULL, NULL); PRAGMA user_version = 1;");
                break;
            case "other-key":
                RunSql("CREATE TABLE kv (key TEXT NOT NULL, kind INTEGER NOT NULL, value NOT NULL); INSERT INTO kv VALUES ('a', 1, 1), ('a', 1, 2); PRAGMA user_version = 1;");
                break;
            case "older-version":
                WriteRealStore(rows: 1);
                RunSql("PRAGMA user_version = 0;");
                break;
            case "extra-trigger":
                WriteRealStore(rows: 1);
                RunSql("CREATE TRIGGER no_writes BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'no'); END;");
                break;
        }
    }

    private void RunSql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void WriteRealStore(int rows)
    {
        using var store = new SqliteKeyValueStore(DbPath);
        for (var i = 0; i < rows; i++) store.SetString($"key_{i}", new string('x', 100) + i);
    }
}
