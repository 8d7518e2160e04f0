using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Tests.Storage;

namespace Quillby.Game.Tests.Progress;

/// <summary>
/// The data folder on a tiny disk that fills up, through the real start-up path: the game plays on
/// without saving, nothing throws (not the log, not the store's retry), the log says a failure once
/// rather than at every retry, and what was saved before the disk filled is there once space is back.
/// </summary>
[Collection("Runtime")]
public sealed class FullDiskTests : IDisposable
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), "quillby-fulldisk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.DetachFile();
        try { Directory.Delete(_config, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One run: start-up, a few frames of the game, the given writes, then the close.</summary>
    private static (StartupFiles Files, List<string> Lines, string Stderr) Run(DataPaths paths, Action<StartupFiles> play)
    {
        var stderr = new StringWriter();
        var was = Console.Error;
        Console.SetError(stderr);
        try
        {
            using (Log.Capture(out var lines))
            {
                var files = StartupFiles.Open(paths, TimeSpan.FromMilliseconds(500), out var failure);
                Assert.True(files != null, failure?.Message);
                using (files)
                {
                    var host = new GameHost(new GameHostOptions { Store = files.Store, ResetStatics = GameStatics.ResetAll });
                    host.RegisterScene("Boot", _ => new GameObject("MainController").AddComponent<MainController>());
                    host.Boot("Boot");
                    for (int i = 0; i < 3; i++) host.RunFrame();
                    play(files);
                }
                return (files, lines, stderr.ToString());
            }
        }
        finally
        {
            Console.SetError(was);
        }
    }

    [SkippableFact]
    public void A_full_data_disk_never_stops_the_game_and_loses_nothing_it_had_saved()
    {
        using var disk = SmallDisk.TryMount(512, out var whyNot);
        Skip.If(disk == null, whyNot);
        var paths = new DataPaths(Path.Combine(disk!.Path, "quillby"), _config);
        string? filler = null;

        var first = Run(paths, files =>
        {
            MainController.ActualCash = 4321;
            files.Store.SetInt("ActualCash", 4321);
            Assert.Equal(0, files.Store.PendingWrites);
            filler = disk.Fill();
            for (int i = 0; i < 40; i++) files.Store.SetInt("ActualMedal", i);
            for (int i = 0; i < 300; i++) Log.Info($"a line the full disk cannot take {i}");
            // Several retries meet the full disk on the timer's thread.
            Thread.Sleep(1500);
        });
        Assert.True(first.Files.Store.LostWrites > 0, "the writes after the disk filled were reported lost");
        Assert.Single(first.Stderr.Split('\n'), l => l.Contains("cannot take more lines", StringComparison.Ordinal));

        // Started again with the disk still full: it opens, plays and closes without a word of a crash.
        var second = Run(paths, files =>
        {
            for (int i = 0; i < 40; i++) files.Store.SetInt("ActualMedal", 100 + i);
            Thread.Sleep(1500);
        });
        // Every failure is said once, not at each retry.
        foreach (var group in first.Lines.Concat(second.Lines).Where(l => l.StartsWith("Store: could not save", StringComparison.Ordinal)).GroupBy(l => l))
            Assert.True(group.Count() <= 2, $"said {group.Count()} times: {group.Key}");

        File.Delete(filler!);
        Run(paths, files =>
        {
            Assert.Equal(4321, files.Store.GetInt("ActualCash"));
            Assert.Equal(4321, MainController.ActualCash);
            Assert.True(files.Store.IsPersistent);
        });
        Assert.Contains("Quillby closed", File.ReadAllText(paths.LogFilePath));
    }
}
