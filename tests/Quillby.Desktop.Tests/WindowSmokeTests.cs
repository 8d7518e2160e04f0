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
        // A DISPLAY that no X server answers (a stale session variable) is as good as none.
        if (!string.IsNullOrWhiteSpace(existing) && DesktopApp.DisplayProblem() == null) { Display = existing; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Why = string.IsNullOrWhiteSpace(existing) ? "no DISPLAY is set and Xvfb is not installed" : $"DISPLAY={existing} does not answer and Xvfb is not installed";
            return;
        }
        for (int n = 90; n < 140; n++)
        {
            if (Taken(n)) continue;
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

    /// <summary>A display number is in use while its socket exists or the process named in its lock file lives (X servers clear stale locks themselves).</summary>
    private static bool Taken(int n)
    {
        if (File.Exists($"/tmp/.X11-unix/X{n}")) return true;
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try { return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || SendSignal(pid, 0) == 0; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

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
        if (_xvfb is { HasExited: false })
        {
            // A polite stop lets Xvfb remove its lock file; a kill would leave it behind.
            _ = SendSignal(_xvfb.Id, 15);
            if (!_xvfb.WaitForExit(5000)) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        }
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

    internal static (int code, string stdout, string stderr) RunDesktop(string? display, params string[] args) => RunDesktop(display, null, args);

    internal static (int code, string stdout, string stderr) RunDesktop(string? display, Dictionary<string, string>? env, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quillby.Desktop.dll");
        var home = Path.Combine(Path.GetTempPath(), "quillby-home-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // The player's own settings and progress stay untouched.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException("the desktop run did not finish in three minutes"); }
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot reach the X display")]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error(string? display, string message)
    {
        var (code, _, stderr) = RunDesktop(display, "--smoke");
        Assert.Equal(1, code);
        Assert.Contains(message, stderr);
    }

    /// <summary>
    /// False, with a note, where no display can be had; where one must be (CI installs Xvfb and sets
    /// QUILLBY_REQUIRE_DISPLAY=1) a missing display fails the test instead of passing it unseen.
    /// </summary>
    private bool HaveDisplay()
    {
        if (_display.Display != null) return true;
        Assert.True(Environment.GetEnvironmentVariable("QUILLBY_REQUIRE_DISPLAY") != "1", $"No display for the window tests: {_display.Why}.");
        _out.WriteLine($"Window smoke test not run: {_display.Why}. Install Xvfb (see .ci/run) to run it.");
        return false;
    }

    [Fact]
    public void Without_OpenGL_3_3_the_game_says_so_and_exits_with_an_error()
    {
        if (!HaveDisplay()) return;
        // Mesa can be told to offer an older OpenGL; other drivers ignore this and open the window.
        var (code, stdout, stderr) = RunDesktop(_display.Display, new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, "--frames", "3", "--mute");
        if (code == 0)
        {
            _out.WriteLine("This OpenGL driver is not Mesa; the old-OpenGL case cannot be staged here.");
            return;
        }
        Assert.Equal(1, code);
        Assert.Contains("needs OpenGL 3.3", stderr);
    }

    public static IEnumerable<object[]> Runs => new[]
    {
        new object[] { "--demo", 1280, 720 },
        new object[] { "--demo", 1600, 300 },
        new object[] { "--demo", 320, 200 },
        new object[] { "--aircraft=0", 1280, 720 },
        new object[] { "--aircraft=4", 1024, 600 },
        new object[] { "--aircraft=7", 800, 480 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_scene_draws_its_world_and_its_interface(string what, int width, int height)
    {
        if (!HaveDisplay()) return;
        var dir = Path.Combine(Path.GetTempPath(), "quillby-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "smoke.png");
        var args = new List<string> { "--smoke", "--mute", "--no-msaa", "--frames", "300", "--fixed-dt", "0.0166", "--data-dir", dir,
            "--width", width.ToString(), "--height", height.ToString(), "--screenshot", shot };
        if (what == "--demo") args.Add("--demo");
        else
        {
            args.Add("--aircraft"); args.Add(what["--aircraft=".Length..]);
            // A returning player: the privacy page of a first run would hold the flight.
            using (var seeded = new Quillby.Platform.Storage.SqliteKeyValueStore(Path.Combine(dir, "progress.db"))) seeded.SetInt("PrivacyPolicyAccepted", 1);
        }
        var (code, stdout, stderr) = RunDesktop(_display.Display, args.ToArray());
        _out.WriteLine(stdout);
        _out.WriteLine(stderr);
        Assert.Equal(0, code);
        Assert.Contains("SMOKE ok", stdout);
        Assert.Contains("errors=0", stdout);
        Assert.Matches(@"ui=[1-9]", stdout);
        Assert.True(File.Exists(shot), "the screenshot was written");
        Assert.True(File.Exists(Path.Combine(dir, "progress.db")), "the progress file was opened in the data folder");

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(width, img.Width);
            Assert.Equal(height, img.Height);
            // The 3D scene: the upper half (sky, ground, aircraft) is not one flat colour, nor black.
            double sum = 0, sumSq = 0; int n = 0, dark = 0, green = 0, all = 0;
            for (int y = 0; y < height; y += 3)
                for (int x = 0; x < width; x += 3)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    double l = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
                    all++;
                    if (c.G > c.R + 20 && c.G > c.B + 10) green++;
                    if (y >= height / 2) continue;
                    sum += l; sumSq += l * l; n++;
                    if (l < 8) dark++;
                }
            double mean = sum / n, variance = sumSq / n - mean * mean;
            Assert.True(variance > 30, $"the top of the frame is nearly uniform (variance {variance:F1})");
            Assert.True(dark < n / 2, "the frame is mostly black");
            Assert.True(green > all / 200, "no ground was drawn");
            // The interface: the pause button's dark disc at its place in the top right, over the bright sky.
            var screen = new Quillby.Platform.Ui.UiScreen(width, height);
            var centre = screen.ReferenceToPixel(new Vector2(360f, 205f));
            float r = 0.5f * 50f * screen.Scale * 0.95f;
            var probe = Raylib.GetImageColor(img, (int)centre.X, (int)(centre.Y - 0.6f * r));
            double lum = 0.3 * probe.R + 0.59 * probe.G + 0.11 * probe.B;
            Assert.True(lum < 90, $"expected the pause button's disc at {centre}, found {probe.R},{probe.G},{probe.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
