using System.Diagnostics;
using Quillby.Game.Progress;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Progress;

/// <summary>Two copies of the game started at once on one empty data folder: one runs, the other says why it does not.</summary>
public sealed class TwoCopiesTests
{
    private static Process StartCopy(string data, string config)
    {
        var testAssembly = typeof(StartupHook).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
        start.Environment[StartupHook.DataVariable] = data;
        start.Environment[StartupHook.ConfigVariable] = config;
        return Process.Start(start)!;
    }

    private static IEnumerable<string> FirstRunKeys()
    {
        yield return MainController.FirstRunKey;
        foreach (var k in new[] { "SelectedModelNumber", "DontShowPromptGuide", "TutorialValue", "ActualCash", "ActualMedal" }) yield return k;
        for (int n = 1; n <= MainController.AircraftCount; n++)
        {
            if (n > 1) yield return MainController.ModelLockKey(n);
            yield return MainController.EngineKey(n);
            yield return MainController.FuelKey(n);
        }
        for (int m = 1; m <= 3; m++) yield return MainController.ModeKey(m);
    }

    [Fact]
    public async Task Exactly_one_of_two_copies_started_at_once_runs_ten_times_over()
    {
        var root = Path.Combine(Path.GetTempPath(), "quillby-two-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int round = 0; round < 10; round++)
            {
                var data = Path.Combine(root, $"round{round}", "data");
                var config = Path.Combine(root, $"round{round}", "config");
                var copies = new[] { StartCopy(data, config), StartCopy(data, config) };
                var errors = copies.Select(c => c.StandardError.ReadToEndAsync()).ToArray();
                try
                {
                    var first = await Task.WhenAll(copies.Select(c => c.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))));
                    Assert.Equal(1, first.Count(l => l == StartupHook.RunningLine));
                    Assert.Equal(1, first.Count(l => l == StartupHook.RefusedLine));
                    var runner = copies[Array.IndexOf(first, StartupHook.RunningLine)];
                    var loser = copies[Array.IndexOf(first, StartupHook.RefusedLine)];

                    await loser.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    Assert.Equal(StartupFiles.ExitAlreadyRunning, loser.ExitCode);
                    var loserErrors = await errors[Array.IndexOf(copies, loser)];
                    Assert.Contains("already running with the data folder", loserErrors);

                    runner.StandardInput.WriteLine();
                    await runner.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    Assert.Equal(0, runner.ExitCode);
                    var runnerErrors = await errors[Array.IndexOf(copies, runner)];
                    Assert.DoesNotContain("[error]", runnerErrors);
                }
                finally
                {
                    foreach (var c in copies) if (!c.HasExited) c.Kill(entireProcessTree: true);
                }

                using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
                {
                    Assert.True(store.IsPersistent);
                    foreach (var key in FirstRunKeys()) Assert.True(store.HasKey(key), $"round {round}: {key} is missing");
                    Assert.Equal(100000, store.GetInt("ActualCash"));
                }
                var log = File.ReadAllText(Path.Combine(data, "quillby.log"));
                Assert.Single(log.Split('\n'), l => l.Contains("Quillby starting"));
                Assert.Contains("a new progress file", log);
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
