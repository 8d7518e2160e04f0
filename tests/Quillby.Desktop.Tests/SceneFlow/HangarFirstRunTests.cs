using System.Diagnostics;
using Quillby.Platform.Storage;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests.SceneFlow;

/// <summary>
/// The real executable on an empty data folder, as a player starts it: the privacy page is accepted
/// with a real Enter key, the hangar comes up, the window is closed by its close button, and the
/// progress file holds every first-run key with its default, the acceptance and the hangar's own
/// first mission array.
/// </summary>
[Collection("Window")]
public sealed class HangarFirstRunTests
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public HangarFirstRunTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    [SkippableFact]
    public void A_first_run_accepted_by_the_enter_key_reaches_the_hangar_and_keeps_every_first_run_key()
    {
        var display = _display.Require();
        var xdotool = DisplayFixture.RequireTool("xdotool");
        // No --scene: the run command's own way to the hangar.
        using var game = DesktopRun.StartWindow(display);
        var log = game.LogPath;
        try
        {
            ulong window = game.FindWindow(xdotool, display, TimeSpan.FromSeconds(60));
            Assert.True(game.WaitForLog("Scene \"MainMenu\" loaded", TimeSpan.FromSeconds(60)), "the hangar loads behind the splash");
            Assert.True(game.WaitForLog("Privacy page shown.", TimeSpan.FromSeconds(60)), "the privacy page comes up");
            Xdotool(xdotool, "windowfocus", "--sync", window.ToString());
            Xdotool(xdotool, "key", "--clearmodifiers", "Return");
            Assert.True(game.WaitForLog("Privacy page accepted.", TimeSpan.FromSeconds(30)), "Enter accepts the privacy page");
            Assert.False(game.HasExited, "the game runs on in the hangar");
            FirstRunTests.X11.SendClose(display, window);
            Assert.True(game.WaitForExit(30_000), "the game ends when its window is closed");
        }
        finally
        {
            game.Kill();
            _out.WriteLine(game.Stdout);
            _out.WriteLine(game.Stderr);
            if (File.Exists(log)) _out.WriteLine(File.ReadAllText(log));
        }
        Assert.Equal(0, game.ExitCode);

        using var store = new SqliteKeyValueStore(Path.Combine(game.DataDir, "progress.db"));
        Assert.Equal(1, store.GetInt("PrivacyPolicyAccepted", 0));
        foreach (var (key, value) in FirstRunTests.FirstRunInts()) Assert.True(store.HasKey(key) && store.GetInt(key, -99) == value, $"{key} = {value}");
        for (int n = 1; n <= 10; n++)
        {
            Assert.Equal(1f, store.GetFloat("EngineBarGreenPercentage_" + n, -1f));
            Assert.Equal(1f, store.GetFloat("FuelBarGreenPercentage_" + n, -1f));
        }
        // The hangar's set-up stores the first mode's missions: mission 1 open, the rest closed.
        var missions = store.GetIntArray("MissionArray_1");
        Assert.Equal(25, missions.Length);
        Assert.Equal(1, missions[0]);
        Assert.All(missions[1..], m => Assert.Equal(0, m));
        for (int m = 2; m <= 3; m++) Assert.False(store.HasKey("MissionArray_" + m));
    }

    private void Xdotool(string xdotool, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (err.Length > 0) _out.WriteLine($"xdotool {string.Join(' ', args)}: {err}");
    }
}
