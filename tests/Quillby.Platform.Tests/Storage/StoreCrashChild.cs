using Quillby.Platform.Storage;

/// <summary>
/// Turns a plain run of this test assembly into a child that writes to a store and then waits to
/// be killed, so a test can end a writer abruptly. It runs only when the test that starts the child
/// sets DOTNET_STARTUP_HOOKS to this assembly and names the store in QUILLBY_CRASH_STORE.
/// The runtime finds it by this exact name, outside any namespace.
/// </summary>
internal static class StartupHook
{
    public const string StoreVariable = "QUILLBY_CRASH_STORE";
    public const string CountVariable = "QUILLBY_CRASH_COUNT";
    public const string ReadyLine = "written";

    public static void Initialize()
    {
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
}
