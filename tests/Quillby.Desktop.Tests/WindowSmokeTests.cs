using System.Diagnostics;
using System.Numerics;
using Quillby.Desktop.Ui;
using Raylib_cs;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the session's own DISPLAY, else a private Xvfb started
/// here (and stopped when the tests end), else none, and the window tests pass with a note.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing)) { Display = existing; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { Why = "no DISPLAY is set and Xvfb is not installed"; return; }
        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { _xvfb = p; Display = $":{n}"; return; }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Why = "Xvfb could not be started on a free display";
    }

    public string? Display { get; }
    public string? Why { get; }

    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb?.Dispose();
    }
}

public sealed class WindowSmokeTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public WindowSmokeTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    internal static (int code, string stdout, string stderr) RunDesktop(string? display, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quillby.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the desktop run did not finish in two minutes"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error()
    {
        var (code, _, stderr) = RunDesktop(null, "--smoke");
        Assert.Equal(1, code);
        Assert.Contains("DISPLAY is not set", stderr);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 300)]
    [InlineData(320, 200)]
    public unsafe void The_window_draws_the_scene_and_the_interface(int width, int height)
    {
        if (_display.Display == null)
        {
            _out.WriteLine($"Window smoke test not run: {_display.Why}. Install Xvfb (see .ci/run) to run it.");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "quillby-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "smoke.png");
        var (code, stdout, stderr) = RunDesktop(_display.Display, "--smoke", "--demo", "--mute", "--no-msaa", "--width", width.ToString(), "--height", height.ToString(), "--screenshot", shot);
        _out.WriteLine(stdout);
        _out.WriteLine(stderr);
        Assert.Equal(0, code);
        Assert.Contains("SMOKE ok", stdout);
        Assert.Contains("errors=0", stdout);
        Assert.True(File.Exists(shot), "the screenshot was written");

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(width, img.Width);
            Assert.Equal(height, img.Height);
            // The 3D scene: the upper half (sky, clouds, hills) is not one flat colour, nor black.
            double sum = 0, sumSq = 0; int n = 0; int dark = 0;
            for (int y = 0; y < height / 2; y += 3)
                for (int x = 0; x < width; x += 3)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    double l = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
                    sum += l; sumSq += l * l; n++;
                    if (l < 8) dark++;
                }
            double mean = sum / n, variance = sumSq / n - mean * mean;
            Assert.True(variance > 30, $"the top of the frame is nearly uniform (variance {variance:F1})");
            Assert.True(dark < n / 2, "the frame is mostly black");
            // The lower half shows ground (greens) somewhere.
            int green = 0;
            for (int y = height / 2; y < height; y += 3)
                for (int x = 0; x < width; x += 3)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.G > c.R + 20 && c.G > c.B + 10) green++;
                }
            Assert.True(green > 20, "no ground was drawn");
            // The interface: the accent-coloured FLY button at its place on the 800 × 480 reference.
            var frame = new Quillby.Platform.Ui.UiScreen(width, height);
            var p = frame.TopLeft(new Vector2(660, 420));
            var ui = Raylib.GetImageColor(img, (int)p.X, (int)p.Y);
            Assert.True(ui.R > 200 && ui.G > 120 && ui.G < 200 && ui.B < 90, $"expected the accent button at {p}, found {ui.R},{ui.G},{ui.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
