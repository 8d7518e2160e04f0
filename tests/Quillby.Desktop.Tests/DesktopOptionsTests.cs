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
