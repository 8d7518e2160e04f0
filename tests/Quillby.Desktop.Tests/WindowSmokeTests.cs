using System.Diagnostics;
using System.Numerics;
using Quillby.Desktop.Ui;
using Raylib_cs;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests;

[Collection("Window")]
public sealed class WindowSmokeTests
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
        using var run = DesktopRun.Start(display, env, args);
        return run.WaitForExit();
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(":987", null, "cannot reach the X display")]
    [InlineData(null, "wayland-0", "offers only Wayland")]
    public void Without_a_usable_display_the_game_says_so_and_exits_with_an_error(string? display, string? wayland, string message)
    {
        var env = wayland == null ? null : new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = wayland };
        var (code, stdout, stderr) = RunDesktop(display, env, "--smoke");
        Assert.Equal(1, code);
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("SMOKE", stdout);
        // One clear line, not a crash report.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_saved_at_the_end_fails_the_run_with_one_message()
    {
        var display = _display.Require();
        var dir = Path.Combine(Path.GetTempPath(), "quillby-shot-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        try
        {
            using var run = DesktopRun.Start(display, null, "--mute", "--no-msaa", "--aircraft", "0", "--frames", "240", "--fixed-dt", "0.0166",
                "--data-dir", dir, "--shot-at", "20", "--screenshot", Path.Combine(shots, "end.png"));
            // Once the early shot is saved, the folder turns into a file: the last shot has nowhere to go.
            var early = Path.Combine(shots, "end-20.png");
            var sw = Stopwatch.StartNew();
            while (!File.Exists(early) && !run.HasExited && sw.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
            Assert.True(File.Exists(early), "the early screenshot was saved");
            Thread.Sleep(100);
            Directory.Delete(shots, true);
            File.WriteAllText(shots, "not a folder");
            var (code, stdout, stderr) = run.WaitForExit();
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.NotEqual(0, code);
            var lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l.Contains("screenshot", StringComparison.OrdinalIgnoreCase) && l.Contains("end.png", StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", stderr);
        }
        finally
        {
            try { if (File.Exists(shots)) File.Delete(shots); Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Without_OpenGL_3_3_the_game_says_so_and_exits_with_an_error()
    {
        var display = _display.Require();
        // Mesa can be told to offer an older OpenGL; other drivers ignore this and open the window.
        var (code, stdout, stderr) = RunDesktop(display, new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, "--frames", "3", "--mute");
        Skip.If(code == 0, "This OpenGL driver is not Mesa; the old-OpenGL case cannot be staged here.");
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

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void Every_scene_draws_its_world_and_its_interface(string what, int width, int height)
    {
        var display = _display.Require();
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
        var (code, stdout, stderr) = RunDesktop(display, args.ToArray());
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
