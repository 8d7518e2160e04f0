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
    }

    [Fact]
    public void Smoke_runs_a_fixed_number_of_frames_at_a_fixed_step()
    {
        var o = DesktopOptions.Parse(new[] { "--smoke" }, out _)!;
        Assert.Equal(300, o.Frames);
        Assert.Equal(1f / 60f, o.FixedDt);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--width", "10")]
    [InlineData("--fixed-dt", "1")]
    [InlineData("--shot-at", "3,x")]
    [InlineData("--bogus")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}

public class KeyScriptTests
{
    [Fact]
    public void A_key_script_holds_keys_over_its_frames()
    {
        var s = Quillby.Desktop.Input.KeyScript.Parse("Space:10-20, c@5", out var error)!;
        Assert.Null(error);
        Assert.False(s.IsDown(Raylib_cs.KeyboardKey.Space, 9));
        Assert.True(s.IsDown(Raylib_cs.KeyboardKey.Space, 10));
        Assert.True(s.IsDown(Raylib_cs.KeyboardKey.Space, 20));
        Assert.False(s.IsDown(Raylib_cs.KeyboardKey.Space, 21));
        Assert.True(s.IsDown(Raylib_cs.KeyboardKey.C, 5));
        Assert.False(s.IsDown(Raylib_cs.KeyboardKey.C, 6));
    }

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
