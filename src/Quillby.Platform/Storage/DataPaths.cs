namespace Quillby.Platform.Storage;

/// <summary>
/// Where the game keeps its files: progress, the log and the run's lock in the XDG data folder
/// ($XDG_DATA_HOME/quillby, by default ~/.local/share/quillby), settings in the XDG config folder
/// ($XDG_CONFIG_HOME/quillby, by default ~/.config/quillby). The command line may name another data
/// folder. There is no fallback to a shared folder: without a home folder the game says so and stops.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolderName = "quillby";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public DataPaths(string dataDirectory, string configDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        ConfigDirectory = Path.GetFullPath(configDirectory);
    }

    public string DataDirectory { get; }
    public string ConfigDirectory { get; }

    public string ProgressDbPath => Path.Combine(DataDirectory, "progress.db");
    public string LogFilePath => Path.Combine(DataDirectory, "quillby.log");
    public string LockFilePath => Path.Combine(DataDirectory, "quillby.lock");
    public string SettingsFilePath => Path.Combine(ConfigDirectory, "settings.json");

    /// <summary>The folders of this user, with <paramref name="dataDirectory"/> (when given) in place of the data folder.</summary>
    public static DataPaths? ForCurrentUser(string? dataDirectory, out string? problem) =>
        Resolve(dataDirectory, Environment.GetEnvironmentVariable, HomeDirectory(), out problem);

    /// <summary>Works out the folders without touching the disk; null (with the reason) when there is no private place for them.</summary>
    public static DataPaths? Resolve(string? dataDirectory, Func<string, string?> environment, string? home, out string? problem)
    {
        problem = null;
        var data = !string.IsNullOrEmpty(dataDirectory) ? dataDirectory : XdgFolder(environment("XDG_DATA_HOME"), home, ".local", "share");
        var config = XdgFolder(environment("XDG_CONFIG_HOME"), home, ".config");
        if (data != null && config != null) return new DataPaths(data, config);
        problem = "Quillby cannot tell where to keep its files: HOME is not set and this user has no home folder. " +
                  "Set HOME (or XDG_DATA_HOME and XDG_CONFIG_HOME) to a folder of your own.";
        return null;
    }

    /// <summary>
    /// Creates missing folders readable by their owner only, checks that both belong to this user and
    /// cannot be written by others, and closes one that others may read; false (with the reason) otherwise.
    /// </summary>
    public bool EnsureCreated(out string? problem)
    {
        foreach (var dir in (ReadOnlySpan<string>)[DataDirectory, ConfigDirectory])
        {
            try
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
                else Directory.CreateDirectory(dir, OwnerOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = $"Quillby cannot create the folder {dir}: {e.Message}";
                return false;
            }
            if (FolderProblem(dir) is { } why)
            {
                problem = $"Quillby will not keep its files in {dir}: {why}. Choose a folder of your own.";
                return false;
            }
            Narrow(dir);
        }
        problem = null;
        return true;
    }

    /// <summary>A folder of ours that others may read or enter is made private, as the folders the game creates.</summary>
    private static void Narrow(string dir)
    {
        if (!UnixFile.Supported) return;
        try
        {
            if (UnixFile.NarrowToOwner(dir, folder: true)) Log.Info($"Other users could look into {dir}; it is now open to you only");
        }
        catch (IOException e)
        {
            Log.Warning($"Other users may look into {dir} and its permissions could not be narrowed: {e.Message}");
        }
    }

    /// <summary>Why a folder is not a private place for the game's files, or null when it is.</summary>
    internal static string? FolderProblem(string dir)
    {
        if (!UnixFile.Supported) return null;
        if (UnixFile.Stat(dir, followLinks: true) is not var (owner, mode)) return "it cannot be read";
        if (owner != UnixFile.CurrentUser) return "it belongs to another user";
        if ((mode & UnixFileMode.OtherWrite) != 0) return "every user of this computer may write to it";
        return null;
    }

    // The XDG rules ignore an empty or relative base folder.
    private static string? XdgFolder(string? baseDir, string? home, params string[] fallback)
    {
        if (!string.IsNullOrEmpty(baseDir) && Path.IsPathRooted(baseDir)) return Path.Combine(baseDir, AppFolderName);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
        return Path.Combine(home, Path.Combine(fallback), AppFolderName);
    }

    /// <summary>HOME, else the home folder of the user's account; null when neither exists.</summary>
    private static string? HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : home;
    }
}
