namespace Quillby.Platform.Storage;

/// <summary>The two families of rules for where a program keeps its files.</summary>
public enum FolderRules
{
    /// <summary>The XDG folders of Linux and the other Unix desktops.</summary>
    Xdg,
    /// <summary>The roaming and local application-data folders of a Windows user.</summary>
    Windows,
}

/// <summary>
/// Where the game keeps its files. On Linux: progress, the log and the run's lock in the XDG data
/// folder ($XDG_DATA_HOME/quillby, by default ~/.local/share/quillby), settings in the XDG config folder
/// ($XDG_CONFIG_HOME/quillby, by default ~/.config/quillby). On Windows: settings in %APPDATA%\Quillby
/// (they may roam with the user), progress, log and lock in %LOCALAPPDATA%\Quillby (they stay on this
/// machine). The command line may name another data folder. There is no fallback to a shared folder:
/// without a home folder the game says so and stops.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolderName = "quillby";
    public const string WindowsAppFolderName = "Quillby";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly char _separator;

    public DataPaths(string dataDirectory, string configDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        ConfigDirectory = Path.GetFullPath(configDirectory);
        _separator = Path.DirectorySeparatorChar;
    }

    // Folders worked out for the other system's rules stay as they are: only this system's paths can be made full here.
    private DataPaths(string dataDirectory, string configDirectory, FolderRules rules)
    {
        bool native = rules == NativeRules;
        DataDirectory = native ? Path.GetFullPath(dataDirectory) : dataDirectory;
        ConfigDirectory = native ? Path.GetFullPath(configDirectory) : configDirectory;
        _separator = rules == FolderRules.Windows ? '\\' : '/';
    }

    /// <summary>The rules of the system the game runs on.</summary>
    public static FolderRules NativeRules => OperatingSystem.IsWindows() ? FolderRules.Windows : FolderRules.Xdg;

    public string DataDirectory { get; }
    public string ConfigDirectory { get; }

    public string ProgressDbPath => Join(DataDirectory, "progress.db");
    public string LogFilePath => Join(DataDirectory, "quillby.log");
    public string LockFilePath => Join(DataDirectory, "quillby.lock");
    public string SettingsFilePath => Join(ConfigDirectory, "settings.json");

    private string Join(string dir, string name) =>
        dir.Length > 0 && (dir[^1] == _separator || dir[^1] == '/') ? dir + name : dir + _separator + name;

    /// <summary>The folders of this user, with <paramref name="dataDirectory"/> (when given) in place of the data folder.</summary>
    public static DataPaths? ForCurrentUser(string? dataDirectory, out string? problem) =>
        Resolve(dataDirectory, CurrentEnvironment, HomeDirectory(), NativeRules, out problem);

    /// <summary>Works out the folders by this system's rules without touching the disk; null (with the reason) when there is no private place for them.</summary>
    public static DataPaths? Resolve(string? dataDirectory, Func<string, string?> environment, string? home, out string? problem) =>
        Resolve(dataDirectory, environment, home, NativeRules, out problem);

    /// <summary>Works out the folders by the given rules without touching the disk; null (with the reason) when there is no private place for them.</summary>
    public static DataPaths? Resolve(string? dataDirectory, Func<string, string?> environment, string? home, FolderRules rules, out string? problem)
    {
        problem = null;
        string? data, config;
        if (rules == FolderRules.Windows)
        {
            data = WindowsFolder(environment("LOCALAPPDATA"), home, "Local");
            config = WindowsFolder(environment("APPDATA"), home, "Roaming");
        }
        else
        {
            data = XdgFolder(environment("XDG_DATA_HOME"), home, ".local", "share");
            config = XdgFolder(environment("XDG_CONFIG_HOME"), home, ".config");
        }
        if (!string.IsNullOrEmpty(dataDirectory)) data = dataDirectory;
        if (data != null && config != null) return new DataPaths(data, config, rules);
        problem = rules == FolderRules.Windows
            ? "Quillby cannot tell where to keep its files: APPDATA and LOCALAPPDATA are not set and this user has no profile folder. " +
              "Set APPDATA and LOCALAPPDATA to folders of your own."
            : "Quillby cannot tell where to keep its files: HOME is not set and this user has no home folder. " +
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
        // Windows: a user's application-data folders are closed to other users by their inherited
        // access lists, so there is no owner or mode to check as on Unix.
        if (!UnixFile.Supported) return null;
        if (UnixFile.Stat(dir, followLinks: true) is not var (owner, mode)) return "it cannot be read";
        if (owner != UnixFile.CurrentUser) return "it belongs to another user";
        if ((mode & UnixFileMode.OtherWrite) != 0) return "every user of this computer may write to it";
        return null;
    }

    // The XDG rules ignore an empty or relative base folder.
    private static string? XdgFolder(string? baseDir, string? home, params string[] fallback)
    {
        if (!string.IsNullOrEmpty(baseDir) && baseDir[0] == '/') return baseDir.TrimEnd('/') + "/" + AppFolderName;
        if (string.IsNullOrEmpty(home) || home[0] != '/') return null;
        return home.TrimEnd('/') + "/" + string.Join('/', fallback) + "/" + AppFolderName;
    }

    // An application-data folder that is not a full path (a drive or a share) is ignored, as a relative XDG one is.
    private static string? WindowsFolder(string? baseDir, string? profile, string fallback)
    {
        if (IsFullWindowsPath(baseDir)) return baseDir!.TrimEnd('\\', '/') + "\\" + WindowsAppFolderName;
        if (!IsFullWindowsPath(profile)) return null;
        return profile!.TrimEnd('\\', '/') + "\\AppData\\" + fallback + "\\" + WindowsAppFolderName;
    }

    /// <summary>"C:\..." or "\\server\share\...": a path that does not depend on the current drive or folder.</summary>
    internal static bool IsFullWindowsPath(string? path) =>
        path is { Length: >= 3 } && ((char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') ||
                                     (path[0] is '\\' && path[1] is '\\' && path[2] is not '\\' and not '?' and not '.'));

    private static string? CurrentEnvironment(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrEmpty(value) || !OperatingSystem.IsWindows()) return value;
        // Without the variables, the known folders of the account serve as well.
        var folder = name switch
        {
            "APPDATA" => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            "LOCALAPPDATA" => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            _ => "",
        };
        return folder.Length > 0 ? folder : null;
    }

    /// <summary>HOME (on Windows the profile folder), else the home folder of the user's account; null when neither exists.</summary>
    private static string? HomeDirectory()
    {
        // Under Wine HOME is the Unix home, not a Windows folder: Windows programs go by the profile.
        var home = OperatingSystem.IsWindows() ? null : Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : home;
    }
}
