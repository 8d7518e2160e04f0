namespace Quillby.Platform.Storage;

/// <summary>
/// Where the game keeps its files: progress and the log in the XDG data folder
/// ($XDG_DATA_HOME/quillby, by default ~/.local/share/quillby), settings in the XDG config folder
/// ($XDG_CONFIG_HOME/quillby, by default ~/.config/quillby). "--data-dir &lt;path&gt;" (or
/// "--data-dir=&lt;path&gt;") on the command line replaces the data folder.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolderName = "quillby";
    public const string DataDirOption = "--data-dir";

    public DataPaths(string dataDirectory, string configDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        ConfigDirectory = Path.GetFullPath(configDirectory);
    }

    public string DataDirectory { get; }
    public string ConfigDirectory { get; }

    public string ProgressDbPath => Path.Combine(DataDirectory, "progress.db");
    public string LogFilePath => Path.Combine(DataDirectory, "quillby.log");
    public string SettingsFilePath => Path.Combine(ConfigDirectory, "settings.json");

    /// <summary>The folders for this run, created if missing; other arguments are left to their owners.</summary>
    public static DataPaths FromArgs(string[] args)
    {
        var paths = Resolve(args, Environment.GetEnvironmentVariable, HomeDirectory());
        paths.EnsureCreated();
        return paths;
    }

    /// <summary>Works out the folders without touching the disk.</summary>
    public static DataPaths Resolve(string[] args, Func<string, string?> environment, string home)
    {
        var data = XdgFolder(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"));
        var config = XdgFolder(environment("XDG_CONFIG_HOME"), Path.Combine(home, ".config"));
        var overridden = DataDirFromArgs(args);
        return new DataPaths(overridden ?? data, config);
    }

    /// <summary>The value of "--data-dir", or null when the option is not given.</summary>
    public static string? DataDirFromArgs(string[] args)
    {
        string? result = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == DataDirOption)
            {
                if (i + 1 < args.Length && args[i + 1].Length > 0) result = args[++i];
                else Log.Warning($"{DataDirOption} needs a folder after it; using the default data folder");
            }
            else if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                var value = arg[(DataDirOption.Length + 1)..];
                if (value.Length > 0) result = value;
                else Log.Warning($"{DataDirOption}= needs a folder; using the default data folder");
            }
        }
        return result;
    }

    /// <summary>Creates both folders; a folder that cannot be made is logged, and its users cope on their own.</summary>
    public void EnsureCreated()
    {
        foreach (var dir in (ReadOnlySpan<string>)[DataDirectory, ConfigDirectory])
        {
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot create the folder {dir}: {e.Message}");
            }
        }
    }

    // The XDG rules ignore an empty or relative base folder.
    private static string XdgFolder(string? baseDir, string fallback) =>
        Path.Combine(!string.IsNullOrEmpty(baseDir) && Path.IsPathRooted(baseDir) ? baseDir : fallback, AppFolderName);

    private static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
