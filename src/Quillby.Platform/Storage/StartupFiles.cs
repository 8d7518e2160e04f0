namespace Quillby.Platform.Storage;

/// <summary>Why start-up stopped, as one line for the player, and the exit code to stop with.</summary>
public sealed record StartupFailure(string Message, int ExitCode);

/// <summary>
/// Everything one run holds on disk, opened in the order that keeps a second copy or a broken file
/// harmless: the folders, then the data folder's lock (a second copy stops here, having touched
/// nothing), then the log, the settings and the progress store. Every step says in the log what it
/// found; no failure here throws.
/// </summary>
public sealed class StartupFiles : IDisposable
{
    public const int ExitFolderProblem = 5;
    public const int ExitAlreadyRunning = 6;
    public const int ExitNewerProgress = 7;
    public const int ExitCrashed = 4;

    private readonly DataFolderLock _lock;
    private bool _disposed;

    private StartupFiles(DataPaths paths, DataFolderLock folderLock, Settings settings, string? settingsSavePath, SqliteKeyValueStore store)
    {
        Paths = paths;
        _lock = folderLock;
        Settings = settings;
        SettingsSavePath = settingsSavePath;
        Store = store;
    }

    public DataPaths Paths { get; }
    public Settings Settings { get; }

    /// <summary>Where the settings may be saved; null when the file found must be left as it is.</summary>
    public string? SettingsSavePath { get; }

    public SqliteKeyValueStore Store { get; }

    /// <summary>Opens the files of this user, with <paramref name="dataDirectory"/> (when given) as the data folder.</summary>
    public static StartupFiles? Open(string? dataDirectory, out StartupFailure? failure)
    {
        Log.HoldUntilAttached();
        var paths = DataPaths.ForCurrentUser(dataDirectory, out var problem);
        if (paths == null) return Stop(problem!, ExitFolderProblem, out failure);
        return Open(paths, SqliteKeyValueStore.DefaultStartupWait, out failure);
    }

    public static StartupFiles? Open(DataPaths paths, TimeSpan storeWait, out StartupFailure? failure)
    {
        Log.HoldUntilAttached();
        DataFolderLock? folderLock = null;
        SqliteKeyValueStore? store = null;
        try
        {
            if (!paths.EnsureCreated(out var problem)) return Stop(problem!, ExitFolderProblem, out failure);

            folderLock = DataFolderLock.TryAcquire(paths.LockFilePath, out var heldBy, out problem);
            if (folderLock == null)
            {
                if (problem != null) return Stop($"Quillby cannot claim its data folder {paths.DataDirectory}: {problem}", ExitFolderProblem, out failure);
                var who = heldBy is > 0 ? $" (process {heldBy})" : "";
                return Stop($"Quillby is already running with the data folder {paths.DataDirectory}{who}. Close that copy first, or give this one another folder with --data-dir.", ExitAlreadyRunning, out failure);
            }

            if (Log.AttachFile(paths.LogFilePath) is { } logProblem) Log.Warning($"{logProblem}; log lines go to the terminal only.");
            Log.Info($"Quillby starting (process {Environment.ProcessId}); data folder {paths.DataDirectory}");

            var settings = SettingsFile.Load(paths.SettingsFilePath, out var outcome, out var detail);
            if (outcome == SettingsOutcome.NotAFile)
                return Stop($"Quillby will not read its settings: {detail}.", ExitFolderProblem, out failure, folderLock);
            if (outcome is SettingsOutcome.Read or SettingsOutcome.Created) Log.Info($"Settings: {detail}");
            else if (outcome == SettingsOutcome.NotCreated) Log.Warning($"Settings: {detail}");
            var savePath = outcome == SettingsOutcome.LeftInPlace ? null : paths.SettingsFilePath;

            if (SqliteKeyValueStore.Refusal(paths.ProgressDbPath) is { } refused)
                return Stop($"Quillby will not open its progress file: {refused}; it is left as it is. Put the progress file itself in the data folder, or give the game another folder with --data-dir.", ExitFolderProblem, out failure, folderLock);

            store = new SqliteKeyValueStore(paths.ProgressDbPath, storeWait);
            switch (store.State)
            {
                case StoreState.Saving:
                    Log.Info(store.IsNew ? $"Progress: a new progress file, {store.FilePath}" : $"Progress: read from {store.FilePath}");
                    break;
                case StoreState.Newer:
                    var message = $"Quillby will not start: {store.Problem}. Run the newer version, or give this one another folder with --data-dir.";
                    store.Dispose();
                    store = null;
                    return Stop(message, ExitNewerProgress, out failure, folderLock);
                // The store has said why it does not save (read-only, busy, unusable) and where an unreadable file went.
            }

            failure = null;
            return new StartupFiles(paths, folderLock, settings, savePath, store);
        }
        catch (Exception e)
        {
            store?.Dispose();
            return Stop(Crashed("start", e), ExitCrashed, out failure, folderLock);
        }
    }

    /// <summary>One clear line for an exception that ends the program; the full trace goes to the log file only.</summary>
    public static string Crashed(string during, Exception e)
    {
        var message = $"Quillby could not {during}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
        Log.Debug(e.ToString());
        return message;
    }

    private static StartupFiles? Stop(string message, int exitCode, out StartupFailure failure, DataFolderLock? folderLock = null)
    {
        Log.Error(message);
        // A copy that never claimed the folder leaves its log alone; the held lines are dropped.
        Log.DetachFile();
        folderLock?.Dispose();
        failure = new StartupFailure(message, exitCode);
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Store.Dispose();
        Log.Info("Quillby closed");
        Log.DetachFile();
        _lock.Dispose();
    }
}
