using System.Numerics;
using Quillby.Desktop.Ui;

namespace Quillby.Desktop.Tests;

public class UiFrameTests
{
    [Theory]
    [InlineData(800, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 480)]
    [InlineData(200, 120)]
    [InlineData(480, 800)]
    public void The_whole_reference_screen_fits_the_window_with_its_aspect_kept(int w, int h)
    {
        var f = new UiFrame(w, h);
        var tl = f.ToScreen(Vector2.Zero);
        var br = f.ToScreen(new Vector2(800, 480));
        Assert.InRange(tl.X, -0.01f, w + 0.01f); Assert.InRange(tl.Y, -0.01f, h + 0.01f);
        Assert.InRange(br.X, -0.01f, w + 0.01f); Assert.InRange(br.Y, -0.01f, h + 0.01f);
        Assert.Equal(800f / 480f, (br.X - tl.X) / (br.Y - tl.Y), 3);
        // It touches two opposite edges (letterbox or pillarbox, never both smaller).
        Assert.True(MathF.Abs(br.X - tl.X - w) < 0.5f || MathF.Abs(br.Y - tl.Y - h) < 0.5f);
        var back = f.ToReference(f.ToScreen(new Vector2(123, 45)));
        Assert.Equal(123f, back.X, 2); Assert.Equal(45f, back.Y, 2);
    }

    [Fact]
    public void Widget_coordinates_have_their_origin_at_the_centre_and_y_up()
    {
        var f = new UiFrame(1600, 960);
        Assert.Equal(new Vector2(800, 480), f.CentredToScreen(Vector2.Zero));
        var footer = f.CentredToScreen(new Vector2(0, -182));
        Assert.True(footer.Y > 480 && footer.Y < 960);
    }
}
