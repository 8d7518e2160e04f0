using System.Diagnostics;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The play-test script, run as a developer runs it: the real window on a private Xvfb, real clicks
/// and keys from the privacy page to the tutorial's climb, the pause page, home and quit.
/// </summary>
[Collection("Window")]
public sealed class PlaytestTests
{
    private static readonly string[] Tools = { "bash", "Xvfb", "xdotool", "import", "convert", "compare" };
    private readonly ITestOutputHelper _out;

    public PlaytestTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void A_new_player_plays_the_first_minutes_with_real_mouse_and_keys()
    {
        foreach (var tool in Tools) DisplayFixture.RequireTool(tool);
        var script = Path.Combine(RepositoryRoot(), "tools", "playtest.sh");
        Assert.True(File.Exists(script), $"{script} exists");
        var shots = Path.Combine(Path.GetTempPath(), "quillby-playtest-" + Guid.NewGuid().ToString("N")[..8]);

        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(shots);
        // The game this test project was built with, not a second build.
        psi.Environment["QUILLBY_DLL"] = Path.Combine(AppContext.BaseDirectory, "Quillby.Desktop.dll");
        psi.Environment.Remove("PLAYTEST_DISPLAY");
        using var run = Process.Start(psi)!;
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        bool ended = run.WaitForExit(300_000);
        if (!ended) { run.Kill(true); run.WaitForExit(10_000); }
        _out.WriteLine(stdout.Result);
        _out.WriteLine(stderr.Result);
        Assert.True(ended, "the play-test ended within five minutes");
        Assert.True(run.ExitCode == 0, $"the play-test failed (exit code {run.ExitCode}); its screenshots are in {shots}:\n{stderr.Result}");

        var pictures = Directory.GetFiles(shots, "*.png").Select(Path.GetFileName).Order().ToArray();
        foreach (var step in new[] { "privacy", "hangar", "carousel-next", "mission-grid", "briefing", "tutorial", "engine-start", "climb", "gate-caption", "pause", "home", "exit-prompt" })
            Assert.Contains(pictures, p => p!.EndsWith("-" + step + ".png", StringComparison.Ordinal));
        Assert.Contains("played through", stdout.Result);
        try { Directory.Delete(shots, true); } catch (IOException) { }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillby.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository (Quillby.slnx) above " + AppContext.BaseDirectory);
    }
}
