using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

/// <summary>The progress store against files it must not damage: newer, read-only, half-readable, held by another program.</summary>
[Collection("Runtime")]
public sealed class StoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string DbPath => _folder.File("progress.db");

    public void Dispose() => _folder.Dispose();

    private void RunSql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void WriteStore(params (string Key, int Value)[] values)
    {
        using var store = new SqliteKeyValueStore(DbPath);
        foreach (var (key, value) in values) store.SetInt(key, value);
    }

    /// <summary>The value under the key as another program sees it in the file.</summary>
    private long? ReadFromFile(string key)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM kv WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as long?;
    }

    [Fact]
    public void AFileFromANewerVersionIsLeftUntouchedAndNothingIsSaved()
    {
        WriteStore(("ActualCash", 777));
        RunSql("PRAGMA user_version = 2;");
        var before = File.ReadAllBytes(DbPath);

        using (var store = new SqliteKeyValueStore(DbPath))
        {
            Assert.Equal(StoreState.Newer, store.State);
            Assert.Null(store.MovedAsidePath);
            Assert.Contains("newer version", store.Problem);
            Assert.False(store.SetInt("ActualCash", 1));
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "progress.db.corrupt-*"));
    }

    [Fact]
    public void AReadOnlyFileIsReadAndReportedAsRunningWithoutSaving()
    {
        WriteStore(("ActualCash", 4321));
        var before = File.ReadAllBytes(DbPath);

        using (new ReadOnly(DbPath))
        using (var capture = Log.Capture(out var lines))
        using (var store = new SqliteKeyValueStore(DbPath))
        {
            Assert.Equal(StoreState.ReadOnly, store.State);
            Assert.False(store.IsPersistent);
            Assert.Equal(4321, store.GetInt("ActualCash"));
            Assert.False(store.SetInt("ActualCash", 1));
            Assert.Contains(lines, l => l.Contains("read-only") && l.Contains("without saving"));
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void UnreadableRowsAreSkippedAndTheRestIsRead()
    {
        WriteStore(("ActualCash", 5000), ("ActualMedal", 12));
        // Rows a foreign tool could leave: a float that is text, a kind nobody knows, a kind that is text.
        RunSql("INSERT INTO kv VALUES ('EngineBarGreenPercentage_1', 2, 'x'), ('odd', 9, 1), ('odd2', 'int', 1);");

        using var capture = Log.Capture(out var lines);
        using var store = new SqliteKeyValueStore(DbPath);
        Assert.Equal(StoreState.Saving, store.State);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(5000, store.GetInt("ActualCash"));
        Assert.Equal(12, store.GetInt("ActualMedal"));
        Assert.False(store.HasKey("EngineBarGreenPercentage_1"));
        Assert.Contains(lines, l => l.Contains("3 unreadable row"));
    }

    [Fact]
    public async Task StartUpGivesUpOnAFileAnotherProgramHoldsAndSaysWhy()
    {
        WriteStore(("ActualCash", 999));
        var before = File.ReadAllBytes(DbPath);
        var holder = await ChildProcess.HoldLockAsync(DbPath, "all");
        try
        {
            var clock = Stopwatch.StartNew();
            using var store = new SqliteKeyValueStore(DbPath, TimeSpan.FromSeconds(2));
            clock.Stop();
            Assert.Equal(StoreState.Busy, store.State);
            Assert.Contains("locked", store.Problem);
            // The old wait was 30 s; a generous bound shows that the start-up wait is the one honoured.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"start-up waited {clock.Elapsed}");
            Assert.False(store.SetInt("ActualCash", 1));
        }
        finally
        {
            await ChildProcess.Release(holder);
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        using var again = new SqliteKeyValueStore(DbPath);
        Assert.Equal(999, again.GetInt("ActualCash"));
    }

    [Fact]
    public async Task AWriteDuringPlayAgainstALockedFileDoesNotBlockAndIsSavedWhenTheLockGoes()
    {
        using var store = new SqliteKeyValueStore(DbPath);
        store.SetInt("ActualCash", 100000);
        var holder = await ChildProcess.HoldLockAsync(DbPath, "write");
        try
        {
            var clock = Stopwatch.StartNew();
            Assert.True(store.SetInt("ActualCash", 123456));
            store.SetInt("ActualMedal", 11);
            store.SetInt("ActualCash", 654321);
            clock.Stop();
            // One frame is 16 ms; the old write held the frame for 30 s.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the writes held the caller for {clock.Elapsed}");
            Assert.Equal(3, store.PendingWrites);
            Assert.Equal(654321, store.GetInt("ActualCash"));
        }
        finally
        {
            await ChildProcess.Release(holder);
        }

        // The retry runs in the background; give it a few of its rounds.
        var deadline = Stopwatch.StartNew();
        while (store.PendingWrites > 0 && deadline.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(50);
        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(654321, ReadFromFile("ActualCash"));
        Assert.Equal(11, ReadFromFile("ActualMedal"));
    }

    [Fact]
    public async Task ChangesStillWaitingAtCloseGetOneLastAttemptAndALogLine()
    {
        var store = new SqliteKeyValueStore(DbPath);
        store.SetInt("ActualCash", 1);
        var holder = await ChildProcess.HoldLockAsync(DbPath, "write");
        try
        {
            store.SetInt("ActualCash", 2);
            using var capture = Log.Capture(out var lines);
            store.Dispose();
            Assert.Equal(1, store.LostWrites);
            Assert.Contains(lines, l => l.Contains("could not be saved") && l.Contains("\"ActualCash\""));
        }
        finally
        {
            await ChildProcess.Release(holder);
        }
        Assert.Equal(1, ReadFromFile("ActualCash"));
    }
}
