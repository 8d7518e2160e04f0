using Quillby.Desktop.Window;

namespace Quillby.Desktop.Tests;

[Collection("Window")]
public sealed class StartupTests
{
    private readonly DisplayFixture _display;

    public StartupTests(DisplayFixture display) => _display = display;

    [Theory]
    [InlineData(false, true, false, true)]   // an ordinary frame
    [InlineData(true, true, false, false)]   // a scene just loaded, not yet set up: the last picture stays
    [InlineData(true, false, false, true)]   // nothing shown yet: better the new scene than an empty window
    [InlineData(true, true, true, true)]     // a screenshot asked for this frame gets its picture
    public void A_frame_is_drawn_unless_its_scene_has_only_just_loaded(bool loaded, bool shownBefore, bool screenshot, bool drawn) =>
        Assert.Equal(drawn, GameWindow.ShouldDraw(loaded, shownBefore, screenshot));

    [SkippableFact]
    public void The_hangar_is_first_drawn_once_it_is_set_up_and_the_log_says_where_the_launch_went()
    {
        var display = _display.Require();
        var dir = Path.Combine(Path.GetTempPath(), "quillby-start-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var (code, _, stderr) = WindowSmokeTests.RunDesktop(display, "--mute", "--no-msaa", "--frames", "4", "--data-dir", dir);
            Assert.True(code == 0, stderr);
            var line = File.ReadAllLines(Path.Combine(dir, "quillby.log")).Single(l => l.Contains("Start-up"));
            // The splash is drawn at once; the frame that loads the hangar keeps it; the next draws the hangar.
            Assert.Matches(@"frame 1 \(SplashPage, \d+ draws, \d+ uploads\) drawn \d+", line);
            Assert.Contains("frame 2 (MainMenu) kept the last picture", line);
            var third = System.Text.RegularExpressions.Regex.Match(line, @"frame 3 \(MainMenu, (\d+) draws, (\d+) uploads\) drawn");
            Assert.True(third.Success, line);
            // Set up, the hangar shows one aircraft, not the ten it was built with.
            Assert.InRange(int.Parse(third.Groups[1].Value), 1, 120);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
