using Microsoft.Data.Sqlite;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Progress;

/// <summary>
/// Broken settings and progress files through the real start-up path (folders, lock, log, settings,
/// store, then the first frame's reconciliation): the game reaches its first frame or stops with one
/// clear line, and the original file is byte-identical or kept aside; a file that is ours but holds
/// unreadable rows or impossible values is read, and what it held is checked value by value.
/// </summary>
[Collection("Runtime")]
public sealed class StartupFixtureTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillby-startup-" + Guid.NewGuid().ToString("N"));
    private readonly DataPaths _paths;

    public StartupFixtureTests()
    {
        _paths = new DataPaths(Path.Combine(_root, "data"), Path.Combine(_root, "config"));
        Directory.CreateDirectory(_paths.DataDirectory);
        Directory.CreateDirectory(_paths.ConfigDirectory);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool IsRoot() => File.ReadAllText("/proc/self/status").Contains("\nUid:\t0\t");

    private void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={_paths.ProgressDbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Progress(params (string Key, object Value)[] values)
    {
        using var store = new SqliteKeyValueStore(_paths.ProgressDbPath);
        store.SetInt(MainController.FirstRunKey, 1);
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else if (value is float f) store.SetFloat(key, f);
            else store.SetString(key, (string)value);
        }
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    public static TheoryData<string> Fixtures => new()
    {
        "settings-empty", "settings-random", "settings-truncated", "settings-wrong-types", "settings-out-of-range",
        "settings-broken-in-unwritable-folder",
        "progress-empty", "progress-random", "progress-truncated", "progress-wrong-types", "progress-nulls",
        "progress-out-of-range", "progress-newer", "progress-read-only", "progress-locked",
    };

    /// <summary>Writes the fixture; returns the file it damaged and what start-up must make of it.</summary>
    private (string File, Action<StartupFiles?> Check) Make(string fixture)
    {
        var settings = _paths.SettingsFilePath;
        var db = _paths.ProgressDbPath;
        switch (fixture)
        {
            case "settings-empty": File.WriteAllText(settings, ""); return (settings, Defaults);
            case "settings-random": File.WriteAllBytes(settings, RandomBytes(300)); return (settings, Defaults);
            case "settings-truncated": File.WriteAllText(settings, """{ "MasterVolume": 0.3, "InvertPi"""); return (settings, Defaults);
            case "settings-wrong-types": File.WriteAllText(settings, """{ "MasterVolume": "loud", "Mute": 3 }"""); return (settings, Defaults);
            case "settings-out-of-range":
                File.WriteAllText(settings, """{ "MasterVolume": 9, "StickSensitivity": -4, "SmtpPort": 70000, "InvertPitch": true }""");
                return (settings, f => { Assert.Equal(1f, f!.Settings.MasterVolume); Assert.Equal(0.2f, f.Settings.StickSensitivity); Assert.True(f.Settings.InvertPitch); });
            case "settings-broken-in-unwritable-folder":
                File.WriteAllText(settings, "{ broken");
                return (settings, f => { Defaults(f); Assert.Null(f!.SettingsSavePath); });
            case "progress-empty": File.WriteAllBytes(db, []); return (db, FreshGame);
            case "progress-random": File.WriteAllBytes(db, RandomBytes(8192)); return (db, FreshGame);
            case "progress-truncated":
                Progress(("ActualCash", 5));
                using (var s = new SqliteKeyValueStore(db)) for (int i = 0; i < 2000; i++) s.SetString($"pad_{i}", new string('p', 100));
                using (var fs = new FileStream(db, FileMode.Open)) fs.SetLength(fs.Length / 3);
                return (db, FreshGame);
            case "progress-wrong-types":
                Progress(("ActualCash", 4242), ("ActualMedal", 33));
                Sql("UPDATE kv SET kind = 2, value = 'many' WHERE key = 'ActualMedal'; INSERT INTO kv VALUES ('TutorialValue', 3, x'00ff');");
                return (db, f => { Assert.Equal(4242, MainController.ActualCash); Assert.Equal(10, MainController.ActualMedal); Assert.True(f!.Store.IsPersistent); });
            case "progress-nulls":
                Sql("CREATE TABLE kv (key, kind, value); INSERT INTO kv VALUES ('ActualCash', 1, NULL), (NULL, 1, 2); PRAGMA user_version = 1;");
                return (db, FreshGame);
            case "progress-out-of-range":
                Progress(("ActualCash", -5), ("ActualMedal", 33), ("SelectedModelNumber", 12), ("EngineBarGreenPercentage_2", 4f),
                         ("MissionArray_1", ArrayPrefs.EncodeIntArray(new[] { 1, 1, 1, 1 })));
                return (db, f =>
                {
                    Assert.Equal((0, 33, 0), (MainController.ActualCash, MainController.ActualMedal, MainController.SelectedModelNumber));
                    Assert.Equal(1f, MainController.EngineBarGreenPercentage_2);
                    Assert.Equal(4, MainController.Level);
                    Assert.Equal(25, f!.Store.GetIntArray("MissionArray_1").Length);
                });
            case "progress-newer":
                Progress(("ActualCash", 9));
                Sql("PRAGMA user_version = 3;");
                return (db, f => Assert.Null(f));
            case "progress-read-only":
                Progress(("ActualCash", 31337));
                return (db, f => { Assert.Equal(StoreState.ReadOnly, f!.Store.State); Assert.Equal(31337, MainController.ActualCash); });
            case "progress-locked":
                Progress(("ActualCash", 2024));
                return (db, f => Assert.Equal(StoreState.Busy, f!.Store.State));
            default: throw new ArgumentException(fixture);
        }
    }

    private static void Defaults(StartupFiles? f) => Assert.Equal(0.8f, f!.Settings.MasterVolume);

    private static void FreshGame(StartupFiles? f)
    {
        Assert.True(f!.Store.IsPersistent);
        Assert.Equal(100000, MainController.ActualCash);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_broken_file_never_stops_the_game_silently_nor_loses_what_it_held(string fixture)
    {
        var (damaged, check) = Make(fixture);
        var original = File.ReadAllBytes(damaged);

        IDisposable? unwritable = fixture switch
        {
            "settings-broken-in-unwritable-folder" => new Platform.Tests.Storage.ReadOnly(_paths.ConfigDirectory),
            "progress-read-only" => new Platform.Tests.Storage.ReadOnly(damaged),
            _ => null,
        };
        SqliteConnection? holder = null;
        if (fixture == "progress-locked")
        {
            holder = new SqliteConnection($"Data Source={damaged};Pooling=False");
            holder.Open();
            using var cmd = holder.CreateCommand();
            cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM kv;";
            cmd.ExecuteNonQuery();
        }

        StartupFiles? files;
        StartupFailure? failure;
        using (Log.Capture(out var lines))
        {
            try
            {
                files = StartupFiles.Open(_paths, TimeSpan.FromMilliseconds(500), out failure);
                if (files != null)
                {
                    using (files)
                    {
                        // The first frame: the record reconciles with the store.
                        var host = new GameHost(new GameHostOptions { Store = files.Store, ResetStatics = GameStatics.ResetAll });
                        host.RegisterScene("Boot", _ => new GameObject("MainController").AddComponent<MainController>());
                        host.Boot("Boot");
                        host.RunFrame();
                        check(files);
                    }
                }
                else check(null);
            }
            finally
            {
                holder?.Dispose();
                unwritable?.Dispose();
            }
            if (files == null)
            {
                Assert.NotEqual(0, failure!.ExitCode);
                Assert.DoesNotContain('\n', failure.Message);
                Assert.Contains(failure.Message, lines);
            }
        }

        var log = File.ReadAllText(_paths.LogFilePath);
        if (files == null) Assert.Contains(failure!.Message, log);
        else Assert.Contains("Quillby starting", log);

        // The original is where it was, byte for byte, or kept aside beside it.
        // A store that opened as ours is written by the game; what it held is checked value by value above.
        if (fixture is "progress-wrong-types" or "progress-out-of-range") return;
        var kept = File.Exists(damaged) && File.ReadAllBytes(damaged).AsSpan().SequenceEqual(original);
        var aside = Directory.GetFiles(Path.GetDirectoryName(damaged)!, Path.GetFileName(damaged) + ".*")
            .Where(p => p.Contains(".corrupt-") || p.Contains(".unreadable-"))
            .Any(p => File.ReadAllBytes(p).AsSpan().SequenceEqual(original));
        Assert.True(kept || aside || original.Length == 0, $"{fixture}: the original file is neither in place nor kept aside");
    }
}
