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
        var home = Path.Combine(Path.GetTempPath(), "quillby-signal-" + Guid.NewGuid().ToString("N")[..8]);
        var data = Path.Combine(home, "data-dir");
        Directory.CreateDirectory(data);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillby.Desktop.dll"));
            foreach (var a in new[] { "--mute", "--no-msaa", "--width", "800", "--height", "480", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["DISPLAY"] = display;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            using var game = Process.Start(psi)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            try
            {
                FirstRunTests.FindWindow(xdotool, display, game.Id, TimeSpan.FromSeconds(60));
                Thread.Sleep(2000);
                Assert.False(game.HasExited, "the game is still running after a few seconds");
                using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!)
                    kill.WaitForExit();
                Assert.True(game.WaitForExit(30_000), "the game ends on the signal");
            }
            finally
            {
                if (!game.HasExited) { game.Kill(true); game.WaitForExit(); }
            }
            _out.WriteLine(stdout.Result);
            _out.WriteLine(stderr.Result);
            Assert.Equal(0, game.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "quillby.log"));
            Assert.Contains($"SIG{signal} received: closing.", log);
            Assert.Contains("Quillby closed", log);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
