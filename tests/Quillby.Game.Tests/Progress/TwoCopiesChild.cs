using Quillby.Game;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

/// <summary>
/// Turns a plain run of this test assembly into one copy of the game's start-up on a data folder
/// (QUILLBY_COPY_DATA, QUILLBY_COPY_CONFIG): the real start-up files, then the first frame's
/// reconciliation. It prints "running" and holds the folder until its input closes, or prints
/// "refused" and exits with start-up's code. Only a test that sets DOTNET_STARTUP_HOOKS to this
/// assembly starts it; the runtime finds it by this exact name, outside any namespace.
/// </summary>
internal static class StartupHook
{
    public const string DataVariable = "QUILLBY_COPY_DATA";
    public const string ConfigVariable = "QUILLBY_COPY_CONFIG";
    public const string RunningLine = "running";
    public const string RefusedLine = "refused";

    public static void Initialize()
    {
        var data = Environment.GetEnvironmentVariable(DataVariable);
        var config = Environment.GetEnvironmentVariable(ConfigVariable);
        if (string.IsNullOrEmpty(data) || string.IsNullOrEmpty(config)) return;

        var files = StartupFiles.Open(new DataPaths(data, config), SqliteKeyValueStore.DefaultStartupWait, out var failure);
        if (files == null)
        {
            Console.Out.WriteLine(RefusedLine);
            Console.Out.Flush();
            Environment.Exit(failure!.ExitCode);
        }
        using (files)
        {
            var host = new GameHost(new GameHostOptions { Store = files.Store, ResetStatics = GameStatics.ResetAll });
            host.RegisterScene("Boot", _ => new GameObject("MainController").AddComponent<MainController>());
            host.Boot("Boot");
            host.RunFrame();
            Console.Out.WriteLine(RunningLine);
            Console.Out.Flush();
            Console.In.ReadLine();
        }
        Environment.Exit(0);
    }
}
