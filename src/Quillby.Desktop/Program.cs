using Quillby.Platform;
using Quillby.Platform.Storage;

namespace Quillby.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Quillby: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        var problem = Window.DisplayProbe.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        var paths = DataPaths.FromArgs(args);
        Log.AttachFile(paths.LogFilePath);
        var settings = LoadSettings(paths.SettingsFilePath);
        using var store = new SqliteKeyValueStore(paths.ProgressDbPath);
        if (!store.IsPersistent) Log.Warning($"Progress cannot be saved to {paths.ProgressDbPath}; this session keeps it in memory only.");
        else Log.Info($"Progress: {store.FilePath}");
        if (store.MovedAsidePath != null) Log.Warning($"The progress file was unreadable and was moved to {store.MovedAsidePath}; starting afresh.");

        DesktopApp.ConfigureGame ??= Game.QuillbyGame.Register;
        DesktopApp.ResetGameStatics ??= Game.GameStatics.ResetAll;
        try
        {
            using var app = new DesktopApp(options, store, settings, paths.SettingsFilePath);
            return app.Run();
        }
        catch (Exception e)
        {
            Log.Error($"Quillby stopped: {e}");
            return 4;
        }
        finally
        {
            Log.DetachFile();
        }
    }

    private static Settings LoadSettings(string path)
    {
        bool existed = File.Exists(path);
        // A missing file is written with the defaults; a broken one is set aside (and logged) by the loader.
        var settings = SettingsFile.Load(path);
        if (!existed) Log.Info($"Settings: none found; using the defaults, written to {path}");
        else if (!File.Exists(path)) Log.Info("Settings: the file was unreadable; using the defaults.");
        else Log.Info($"Settings: read from {path}");
        return settings;
    }
}
