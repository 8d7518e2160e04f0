using System.Diagnostics;
using Quillby.Game;
using Quillby.Game.Content;
using Quillby.Game.Hangar;
using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Bench;

/// <summary>
/// Building the hangar ("MainMenu") headless: from asking for the scene until its set-up has run
/// (the ten display models, the apron, the scenery, every page and prompt), the first load apart
/// (it pays for the JIT and the shared meshes) and then again and again. Target: under 0.5 s after
/// the first load.
/// </summary>
internal static class HangarBuild
{
    public const double TargetMs = 500.0;

    public static bool Handles(string command) => command == "hangar";

    public static int Run(string[] args)
    {
        int runs = Array.IndexOf(args, "--runs") is int i and >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int r) && r > 0 ? r : 9;
        var host = new GameHost(new GameHostOptions { Store = new MemoryKeyValueStore(), ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("Boot", _ => new GameObject("MainController").AddComponent<MainController>());
        host.RegisterScene("Empty", _ => new GameObject("Nothing"));
        MainMenuScene.Register(host);
        host.Boot("Boot");
        host.RunFrame();

        double first = Load(host);
        var times = new double[runs];
        for (int k = 0; k < runs; k++)
        {
            host.World.Scenes.LoadScene("Empty");
            host.RunFrame();
            times[k] = Load(host);
        }
        Array.Sort(times);
        double median = times[runs / 2];
        Console.WriteLine($"hangar build: first load {first:F0} ms; after it median {median:F1} ms over {runs} (min {times[0]:F1}, max {times[^1]:F1}); target < {TargetMs:F0} ms");
        return median < TargetMs ? 0 : 1;
    }

    /// <summary>Milliseconds from the load request until the hangar has set itself up.</summary>
    private static double Load(GameHost host)
    {
        var sw = Stopwatch.StartNew();
        host.World.Scenes.LoadScene(MainMenuScene.Name);
        for (int f = 0; f < 10; f++)
        {
            host.RunFrame();
            if (host.World.Scenes.FindComponent<MainMenuScript>() is { IsSetUp: true }) return sw.Elapsed.TotalMilliseconds;
        }
        throw new InvalidOperationException("the hangar did not set itself up within ten frames");
    }
}
