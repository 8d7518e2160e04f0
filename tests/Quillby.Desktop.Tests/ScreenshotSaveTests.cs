using Quillby.Platform.Tests.Storage;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests;

/// <summary>The game's own <c>--screenshot</c> on a disk too small for the picture, and at a name that is a link.</summary>
[Collection("Window")]
public sealed class ScreenshotSaveTests : IDisposable
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillby-shotrun-" + Guid.NewGuid().ToString("N")[..8]);

    public ScreenshotSaveTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private (int Code, string Output) Shoot(string display, string shot)
    {
        var (code, stdout, stderr) = WindowSmokeTests.RunDesktop(display, "--mute", "--no-msaa", "--width", "800", "--height", "480",
            "--aircraft", "0", "--frames", "20", "--fixed-dt", "0.0166", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot);
        _out.WriteLine(stdout);
        _out.WriteLine(stderr);
        Assert.DoesNotContain("   at ", stderr);
        return (code, stdout + stderr);
    }

    [SkippableFact]
    public void A_screenshot_a_full_disk_cuts_short_fails_the_run_and_leaves_no_file()
    {
        var display = _display.Require();
        using var disk = SmallDisk.TryMount(16, out var whyNot);
        Skip.If(disk == null, whyNot);
        var shot = Path.Combine(disk!.Path, "shot.png");

        var (code, output) = Shoot(display, shot);

        Assert.Equal(1, code);
        Assert.DoesNotContain("Screenshot saved", output);
        Assert.Single(output.Split('\n'), l => l.Contains("Could not save the screenshot", StringComparison.Ordinal) && l.Contains(shot, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path));
    }

    [SkippableFact]
    public void A_screenshot_at_a_link_replaces_the_link_and_leaves_its_target_alone()
    {
        var display = _display.Require();
        var target = Path.Combine(_dir, "someone-elses.txt");
        File.WriteAllText(target, "keep me");
        var shot = Path.Combine(_dir, "shot.png");
        File.CreateSymbolicLink(shot, target);

        var (code, _) = Shoot(display, shot);

        Assert.Equal(0, code);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Null(new FileInfo(shot).LinkTarget);
        Assert.Null(Quillby.Desktop.Window.ScreenshotFile.Problem(shot));
    }
}
