using Microsoft.Data.Sqlite;
using Quillby.Platform.Storage;

/// <summary>
/// Turns a plain run of this test assembly into a child process that a test needs: a writer that
/// waits to be killed (QUILLBY_CRASH_STORE), or another program holding a lock on a progress file
/// until its input closes (QUILLBY_LOCK_STORE). It runs only when the test that starts the child
/// sets DOTNET_STARTUP_HOOKS to this assembly. The runtime finds it by this exact name, outside any namespace.
/// </summary>
internal static class StartupHook
{
    public const string StoreVariable = "QUILLBY_CRASH_STORE";
    public const string CountVariable = "QUILLBY_CRASH_COUNT";
    public const string ReadyLine = "written";
    public const string LockVariable = "QUILLBY_LOCK_STORE";
    /// <summary>"write" holds the write lock only; "all" keeps readers out as well.</summary>
    public const string LockKindVariable = "QUILLBY_LOCK_KIND";
    public const string LockedLine = "locked";

    public static void Initialize()
    {
        var lockPath = Environment.GetEnvironmentVariable(LockVariable);
        if (!string.IsNullOrEmpty(lockPath)) HoldLock(lockPath, Environment.GetEnvironmentVariable(LockKindVariable) ?? "write");

        var path = Environment.GetEnvironmentVariable(StoreVariable);
        if (string.IsNullOrEmpty(path)) return;
        var count = int.Parse(Environment.GetEnvironmentVariable(CountVariable) ?? "100");

        var store = new SqliteKeyValueStore(path);
        for (var i = 0; i < count; i++) store.SetInt($"key_{i}", i * 7 - 3);
        store.SetFloat("EngineBarGreenPercentage_4", 0.25f);
        store.SetString("MissionArray_1", "AQEAAAA=");
        store.SetInt("overwritten", 1);
        store.SetInt("overwritten", 2);
        store.DeleteKey("key_0");

        Console.Out.WriteLine(ReadyLine);
        Console.Out.Flush();
        // Never disposed: the parent kills this process here.
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(store);
    }

    private static void HoldLock(string path, string kind)
    {
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = kind == "all"
                ? "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM sqlite_schema;"
                : "BEGIN IMMEDIATE;";
            cmd.ExecuteNonQuery();
            Console.Out.WriteLine(LockedLine);
            Console.Out.Flush();
            Console.In.ReadLine();
            cmd.CommandText = "ROLLBACK;";
            cmd.ExecuteNonQuery();
        }
        Environment.Exit(0);
    }
}
