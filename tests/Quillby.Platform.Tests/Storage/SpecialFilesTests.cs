/*
 * Puts FIFOs, symbolic links and loose permissions in the data and settings folders, then runs
 * StartupFiles.Open on them. The main test builds one fixture per case, records the state of an
 * outside folder, opens on another thread with a time limit, and compares the result, the log and
 * the outside folder afterwards. The other two tests start normally and check the permission bits
 * of the data folder, the progress database and its journal files. External setup relies on the
 * mkfifo tool and Unix file modes.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

/// <summary>
/// FIFOs, links and loose permissions where the game keeps its files, through the real start-up path:
/// start-up never waits on a FIFO, never changes a file outside the player's folders (checked by
/// hash), and either plays on or stops with one line and its exit code.
/// </summary>
[Collection("Runtime")]
public sealed class SpecialFilesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly DataPaths _paths;
    /// <summary>
    /// Stands for a place that is not the game's; links lead here, and nothing in it may change.
    /// </summary>
    private readonly string _outside;

    public SpecialFilesTests()
    {
        _paths = new DataPaths(_root.File("data"), _root.File("config"));
        _outside = _root.File("outside");
        // The folders must exist before start-up, because the fixtures plant their files in them
        // first.
        foreach (var dir in new[] { _paths.DataDirectory, _paths.ConfigDirectory, _outside }) Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // Log is shared by the whole process, so its file is released before the folder that may
        // hold it is deleted.
        Log.DetachFile();
        _root.Dispose();
    }

    private static void MakeFifo(string path)
    {
        // .NET has no call of its own to create a FIFO, hence the outside tool. ArgumentList
        // passes the path as one argument, whatever characters it holds.
        var psi = new ProcessStartInfo("mkfifo") { UseShellExecute = false, RedirectStandardError = true };
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"mkfifo {path}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>A progress database of someone else's, outside the data folder.</summary>
    private string ForeignDatabase()
    {
        var db = Path.Combine(_outside, "other.db");
        // Without pooling, disposing the connection really closes the file, so no open handle can
        // alter it after its hash is taken.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID; PRAGMA user_version = 1;";
        cmd.ExecuteNonQuery();
        return db;
    }

    /// <summary>
    /// Each entry joins the content hash with the file mode, so a changed permission counts as well
    /// as a changed byte; added or removed files change the set of keys.
    /// </summary>
    private Dictionary<string, string> OutsideHashes() =>
        Directory.GetFiles(_outside).ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) + " " + File.GetUnixFileMode(f));

    /// <summary>
    /// A linked settings file is accepted while a linked progress file or journal is refused, and a
    /// bad log file alone does not stop the game.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        // case, exit code (0: the game starts), what the one line (or the log) says
        { "settings-fifo", StartupFiles.ExitFolderProblem, "settings.json is a FIFO, not a regular file" },
        { "lock-fifo", StartupFiles.ExitFolderProblem, "quillby.lock is a FIFO, not a regular file" },
        { "log-fifo", 0, "quillby.log is a FIFO, not a regular file; log lines go to the terminal only" },
        { "progress-link", StartupFiles.ExitFolderProblem, "progress.db is a symbolic link, not a regular file" },
        { "progress-wal-link", StartupFiles.ExitFolderProblem, "progress.db-wal is a symbolic link, not a regular file" },
        { "progress-fifo", StartupFiles.ExitFolderProblem, "progress.db is a FIFO, not a regular file" },
        { "settings-link", 0, "Settings: read from" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_file_is_never_waited_on_nor_written_through(string fixture, int exitCode, string said)
    {
        // Every case sets this to the planted path, which is needed later to free a stuck opener
        // and to check that the file is still there.
        string special;
        switch (fixture)
        {
            case "settings-fifo": MakeFifo(special = _paths.SettingsFilePath); break;
            case "lock-fifo": MakeFifo(special = _paths.LockFilePath); break;
            case "log-fifo": MakeFifo(special = _paths.LogFilePath); break;
            case "progress-fifo": MakeFifo(special = _paths.ProgressDbPath); break;
            case "progress-link": File.CreateSymbolicLink(special = _paths.ProgressDbPath, ForeignDatabase()); break;
            case "progress-wal-link":
                // A symbolic link may be created before its target, which the next line writes.
                File.CreateSymbolicLink(special = _paths.ProgressDbPath + "-wal", Path.Combine(_outside, "other-wal"));
                File.WriteAllText(Path.Combine(_outside, "other-wal"), "not a journal");
                break;
            case "settings-link":
                var real = Path.Combine(_outside, "shared-settings.json");
                File.WriteAllText(real, """{ "MasterVolume": 0.3 }""");
                // The bits are rw-r--r--. Tightening them through the link would alter the mode
                // recorded by OutsideHashes and fail the test.
                File.SetUnixFileMode(real, (UnixFileMode)0b110_100_100);
                File.CreateSymbolicLink(special = _paths.SettingsFilePath, real);
                break;
            default: throw new ArgumentException(fixture);
        }
        var before = OutsideHashes();

        StartupFiles? files = null;
        StartupFailure? failure = null;
        using (Log.Capture(out var lines))
        {
            // A blocked open cannot be cancelled from here, so it runs as a task and the test
            // thread waits with a limit. An exception inside Open surfaces from Wait and fails the
            // test.
            var open = Task.Run(() => files = StartupFiles.Open(_paths, TimeSpan.FromMilliseconds(500), out failure));
            bool finished = open.Wait(TimeSpan.FromSeconds(20));
            if (!finished)
            {
                // Free the stuck opener: a FIFO opened for both reading and writing never waits.
                using (new FileStream(special, FileMode.Open, FileAccess.ReadWrite)) { }
                // Gives the freed opener time to end, so that it is not still at work during
                // clean-up; the assertion below fails all the same.
                open.Wait(TimeSpan.FromSeconds(10));
            }
            Assert.True(finished, $"{fixture}: start-up waited on {special}");
            try
            {
                if (exitCode == 0)
                {
                    Assert.NotNull(files);
                    Assert.Contains(lines, l => l.Contains(said, StringComparison.Ordinal));
                    // 0.3 comes from the linked file, which shows that the link was followed for
                    // reading.
                    if (fixture == "settings-link") Assert.Equal(0.3f, files!.Settings.MasterVolume);
                }
                else
                {
                    Assert.Null(files);
                    Assert.Equal(exitCode, failure!.ExitCode);
                    Assert.Contains(said, failure.Message);
                    Assert.DoesNotContain('\n', failure.Message);
                    Assert.DoesNotContain("Exception", failure.Message);
                }
            }
            finally
            {
                // Closing happens even after a failed assertion, and before the outside folder is
                // compared, so writes made while shutting down are covered too.
                files?.Dispose();
            }
        }

        Assert.Equal(before, OutsideHashes());
        Assert.True(File.Exists(special) || new FileInfo(special).LinkTarget != null, $"{fixture}: {special} was removed");
        // A link target proves that the link itself survived and was not replaced by a regular
        // file of the same name.
        if (fixture.Contains("link")) Assert.NotNull(new FileInfo(special).LinkTarget);
    }

    [Fact]
    public void A_first_start_keeps_progress_and_its_journal_files_private()
    {
        using (var files = StartupFiles.Open(_paths, TimeSpan.FromMilliseconds(500), out _)!)
        {
            // A write comes first so that SQLite has its -wal and -shm files open. They are
            // checked inside the using block because SQLite normally removes them when the last
            // connection closes.
            files.Store.SetInt("ActualCash", 5);
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                var file = _paths.ProgressDbPath + suffix;
                Assert.True(File.Exists(file), $"{file} exists while the game runs");
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_paths.ProgressDbPath));
    }

    [Fact]
    public void A_data_folder_and_progress_others_could_read_are_closed_with_a_log_line()
    {
        // Leaves an existing database with a known value, closed again before its permissions are
        // loosened.
        using (var store = new SqliteKeyValueStore(_paths.ProgressDbPath)) store.SetInt("ActualCash", 5);
        File.SetUnixFileMode(_paths.ProgressDbPath, (UnixFileMode)0b110_100_100);
        // The bits are rwxr-xr-x: others may read but not write. Such a folder is closed to them
        // and used, unlike one that everyone may write to, which EnsureCreated refuses.
        File.SetUnixFileMode(_paths.DataDirectory, (UnixFileMode)0b111_101_101);

        using (Log.Capture(out var lines))
        using (var files = StartupFiles.Open(_paths, TimeSpan.FromMilliseconds(500), out _)!)
        {
            // Tightening the permissions must not cost the player the saved value.
            Assert.Equal(5, files.Store.GetInt("ActualCash"));
            Assert.Contains(lines, l => l.Contains(_paths.DataDirectory, StringComparison.Ordinal) && l.Contains("open to you only", StringComparison.Ordinal));
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_paths.DataDirectory));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_paths.ProgressDbPath));
    }
}
