/*
 * Pins down three steps a desktop launch relies on: turning the command line into options, judging
 * a screenshot path before any frame is drawn, and reading a key script. DesktopOptions.Parse and
 * KeyScript.Parse share one contract, checked from both sides: a good text gives an object and a
 * null error, a bad one gives null and a reason. ScreenshotProblem is asked afterwards on the
 * parsed options and works against real folders, so its tests build a temporary directory and
 * remove it again.
 */
namespace Quillby.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Scripted_options_parse()
    {
        var o = DesktopOptions.Parse(new[] { "--screenshot", "/tmp/a.png", "--frames", "120", "--width", "640", "--height", "360", "--shot-at", "10,20", "--fixed-dt", "0.02" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/a.png", o!.Screenshot);
        Assert.Equal(120, o.Frames);
        Assert.Equal((640, 360), (o.Width, o.Height));
        Assert.Equal(new[] { 10, 20 }, o.ShotFrames);
        Assert.Equal(0.02f, o.FixedDt);
        // An option left out stays null, so "no seed" differs from any given number. The -42 below
        // also shows that a single leading dash still counts as a value.
        Assert.Null(o.Seed);
        Assert.Equal(-42, DesktopOptions.Parse(new[] { "--seed", "-42" }, out _)!.Seed);
        Assert.Equal("/tmp/x.qreplay", DesktopOptions.Parse(new[] { "--replay=/tmp/x.qreplay" }, out _)!.Replay);
        Assert.Null(o.Hour);
        Assert.Equal(3.95f, DesktopOptions.Parse(new[] { "--hour", "3.95" }, out _)!.Hour);
    }

    [Fact]
    public void Smoke_runs_a_fixed_number_of_frames_at_a_fixed_step()
    {
        var o = DesktopOptions.Parse(new[] { "--smoke" }, out _)!;
        // 300 frames of 1/60 s make 5 seconds of game time.
        Assert.Equal(300, o.Frames);
        Assert.Equal(1f / 60f, o.FixedDt);
    }

    /// <summary>
    /// Each row is one whole command line, spread into args. NaN has rows of its own because every
    /// ordered comparison with it is false, so a check for "too small or too large" alone would let
    /// it through. 99999999999 does not fit an int and must end in a reason, not an overflow
    /// exception. One bad element, as in "3,x", refuses the whole list.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--width", "10")]
    [InlineData("--fixed-dt", "1")]
    [InlineData("--shot-at", "3,x")]
    [InlineData("--bogus")]
    [InlineData("--fixed-dt", "nan")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--fixed-dt", "infinity")]
    [InlineData("--fixed-dt", "-0.01")]
    [InlineData("--width", "100000")]
    [InlineData("--height", "100000")]
    [InlineData("--width", "99999999999")]
    [InlineData("--keys", "32:1-5")]
    [InlineData("--keys", "-1:1-5")]
    [InlineData("--keys", ":1-5")]
    [InlineData("--keys", "")]
    [InlineData("--keys", ",,")]
    [InlineData("--keys", "999@3")]
    [InlineData("--shot-at", ",")]
    [InlineData("--aircraft", "10")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "1.5")]
    [InlineData("--demo-view", "2")]
    [InlineData("--hour", "24")]
    [InlineData("--hour", "-1")]
    [InlineData("--hour", "nan")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir=")]
    [InlineData("--mute=yes")]
    // A value that looks like an option is a missing value, not the value.
    [InlineData("--scene", "--data-dir=/x")]
    [InlineData("--data-dir", "--mute")]
    [InlineData("--replay")]
    [InlineData("--replay", "--mute")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// A repeated option takes its last value, so /a then /b gives /b; without the option the
    /// folder is null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/q" }, "/tmp/q")]
    [InlineData(new[] { "--data-dir=/tmp/q2", "--mute" }, "/tmp/q2")]
    [InlineData(new[] { "--data-dir", "/a", "--data-dir", "/b" }, "/b")]
    [InlineData(new[] { "--scene", "MainMenu", "--data-dir=/x" }, "/x")]
    [InlineData(new[] { "--mute" }, null)]
    public void The_data_folder_is_read_by_the_one_parser(string[] args, string? expected)
    {
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.DataDir);
    }

    [Fact]
    public void Every_option_takes_its_value_after_an_equals_sign_too()
    {
        var o = DesktopOptions.Parse(new[] { "--width=800", "--scene=MainMenu", "--keys=Space:1-2", "--fixed-dt=0.02" }, out var error)!;
        Assert.Null(error);
        Assert.Equal(800, o.Width);
        Assert.Equal("MainMenu", o.Scene);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.NotNull(o.Keys);
    }
}

/// <summary>
/// xUnit never runs tests of one collection in parallel with each other.
/// </summary>
[Collection("Runtime")]
public sealed class ScreenshotTargetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row gets its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillby-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTargetTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Null means the path can be used. Parse itself accepts even "shot.jpeg"; the refusal comes
    /// from ScreenshotProblem.
    /// </summary>
    private static string? Problem(string path) => DesktopOptions.Parse(new[] { "--screenshot", path }, out _)!.ScreenshotProblem();

    [Fact]
    public void A_good_target_passes_and_leaves_no_trace()
    {
        // The folder "new" does not exist yet, and that alone is no problem.
        Assert.Null(Problem(Path.Combine(_dir, "new", "shot.png")));
        Assert.Empty(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("shot", "must end in .png")]
    [InlineData("shot.jpeg", "must end in .png")]
    [InlineData("blocker/shot.png", "is a file")]
    [InlineData("blocker/deeper/shot.png", "is a file")]
    [InlineData("folder.png", "is a folder")]
    public void A_target_that_cannot_take_the_file_is_refused_before_any_frame(string name, string why)
    {
        // A file standing where the path needs a folder, directly or one level further up.
        // "folder.png" has the right ending, so only its being a folder can refuse it.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        Assert.Contains(why, Problem(Path.Combine(_dir, name)));
    }

    [Fact]
    public void A_read_only_folder_is_refused_before_any_frame()
    {
        var locked = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(locked);
        using (new Quillby.Platform.Tests.Storage.ReadOnly(locked))
            Assert.Contains("cannot save", Problem(Path.Combine(locked, "shot.png")));
    }
}

public class KeyScriptTests
{
    [Fact]
    public void A_key_script_holds_keys_over_its_frames()
    {
        // A colon gives a range with both ends included, so 10-20 holds for 21 frames; @ gives a
        // single frame. The blank after the comma and the lower-case c are accepted.
        var s = Quillby.Desktop.Input.KeyScript.Parse("Space:10-20, c@5", out var error)!;
        Assert.Null(error);
        Assert.False(s.IsDown(Raylib_cs.KeyboardKey.Space, 9));
        Assert.True(s.IsDown(Raylib_cs.KeyboardKey.Space, 10));
        Assert.True(s.IsDown(Raylib_cs.KeyboardKey.Space, 20));
        Assert.False(s.IsDown(Raylib_cs.KeyboardKey.Space, 21));
        Assert.True(s.IsDown(Raylib_cs.KeyboardKey.C, 5));
        Assert.False(s.IsDown(Raylib_cs.KeyboardKey.C, 6));
    }

    /// <summary>
    /// In order: an unknown key, a range that runs backwards, frame 0, and a key without frames.
    /// </summary>
    [Theory]
    [InlineData("Banana:1-2")]
    [InlineData("Space:5-2")]
    [InlineData("Space@0")]
    [InlineData("Space")]
    public void A_bad_key_script_is_refused_with_a_reason(string text)
    {
        Assert.Null(Quillby.Desktop.Input.KeyScript.Parse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
