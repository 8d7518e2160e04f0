using System.Diagnostics;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests.SceneFlow;

/// <summary>Ctrl+C, a logout or a kill end the real executable as its close button does.</summary>
[Collection("Window")]
public sealed class SignalTests
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public SignalTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_closes_the_game_cleanly_with_its_store(string signal)
    {
        var display = _display.Require();
        var xdotool = DisplayFixture.RequireTool("xdotool");
        using var game = DesktopRun.StartWindow(display);
        try
        {
            game.FindWindow(xdotool, display, TimeSpan.FromSeconds(60));
            Assert.True(game.WaitForLog("Scene \"MainMenu\" loaded", TimeSpan.FromSeconds(60)), "the game reaches the hangar");
            Assert.False(game.HasExited, "the game is still running");
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, game.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!)
                kill.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game ends on the signal");
        }
        finally
        {
            game.Kill();
        }
        _out.WriteLine(game.Stdout);
        _out.WriteLine(game.Stderr);
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllText(Path.Combine(game.DataDir, "quillby.log"));
        Assert.Contains($"SIG{signal} received: closing.", log);
        Assert.Contains("Quillby closed", log);
    }
}
