using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using Raylib_cs;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The real window is resized (or made fullscreen with F11) while a flight runs; the last frame
/// must fill the new size, and a click held on the engine button where it is drawn must press it.
/// </summary>
[Collection("Window")]
public sealed class WindowResizeTests
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public WindowResizeTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    [SkippableTheory]
    [InlineData(640, 720, false)]
    [InlineData(1600, 900, false)]
    [InlineData(800, 480, false)]
    [InlineData(0, 0, true)]
    public void After_a_resize_the_frame_fills_the_window_and_the_buttons_are_where_clicks_land(int width, int height, bool f11)
    {
        var display = _display.Require();
        var xdotool = DisplayFixture.RequireTool("xdotool");
        var dir = Path.Combine(Path.GetTempPath(), "quillby-resize-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "resized.png");
        // A returning player: the privacy page of a first run would hold the flight.
        using (var seeded = new Quillby.Platform.Storage.SqliteKeyValueStore(Path.Combine(dir, "progress.db"))) seeded.SetInt("PrivacyPolicyAccepted", 1);
        try
        {
            using var run = DesktopRun.Start(display, null, "--mute", "--no-msaa", "--aircraft", "0", "--frames", "560", "--shot-at", "320", "--fixed-dt", "0.0166",
                "--width", "1280", "--height", "720", "--data-dir", dir, "--screenshot", shot);
            var window = Xdo(xdotool, display, 60, "search", "--sync", "--pid", run.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Quillby$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            Xdo(xdotool, display, 10, "windowfocus", "--sync", window);
            if (f11)
            {
                Xdo(xdotool, display, 10, "key", "F11");
            }
            else
            {
                Xdo(xdotool, display, 10, "windowmove", window, "0", "0");
                Xdo(xdotool, display, 10, "windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            }
            Thread.Sleep(1000);
            var geometry = Xdo(xdotool, display, 10, "getwindowgeometry", "--shell", window);
            int w = ShellValue(geometry, "WIDTH"), h = ShellValue(geometry, "HEIGHT");
            int x0 = ShellValue(geometry, "X"), y0 = ShellValue(geometry, "Y");
            _out.WriteLine($"window {w}×{h} at {x0},{y0}");
            if (!f11) Assert.Equal((width, height), (w, h));
            else Assert.True(w > 1280 && h > 720, $"F11 should fill the screen, the window is {w}×{h}");

            // Hold the mouse on the engine button as laid out for the new size until the run ends, once
            // the splash that every start shows has let go of the pointer: the early screenshot says
            // when that frame has passed, whatever the machine's speed.
            var early = Path.Combine(dir, "resized-320.png");
            for (int i = 0; i < 600 && !File.Exists(early); i++) Thread.Sleep(100);
            Assert.True(File.Exists(early), "the run never reached the flight");
            var screen = new UiScreen(w, h);
            var engine = FlightTouch.AddFlightLayout(new TouchControls()).Zone(FlightTouch.EngineZone).Center;
            var at = screen.ReferenceToPixel(engine);
            Xdo(xdotool, display, 10, "mousemove", ((int)(x0 + at.X)).ToString(CultureInfo.InvariantCulture), ((int)(y0 + at.Y)).ToString(CultureInfo.InvariantCulture));
            Xdo(xdotool, display, 10, "mousedown", "1");
            var (code, stdout, stderr) = run.WaitForExit();
            Xdo(xdotool, display, 10, "mouseup", "1");
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.Equal(0, code);

            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((w, h), (img.Width, img.Height));
                // The 3D view reaches every corner: sky at the top, ground at the bottom, nothing black.
                foreach (var (cx, cy) in new[] { (4, 4), (w - 5, 4), (4, h - 5), (w - 5, h - 5) })
                {
                    var c = Raylib.GetImageColor(img, cx, cy);
                    Assert.True(c.R + c.G + c.B > 120, $"the corner {cx},{cy} is not drawn ({c.R},{c.G},{c.B})");
                }
                // The held button lights up in the accent colour where it is drawn.
                float half = 0.5f * FlightTouch.AddFlightLayout(new TouchControls()).Zone(FlightTouch.EngineZone).Size.Y * screen.Scale;
                int lit = 0;
                for (int y = (int)(at.Y - half); y <= (int)(at.Y + half); y++)
                    for (int x = (int)(at.X - half); x <= (int)(at.X + half); x++)
                    {
                        if (x < 0 || y < 0 || x >= w || y >= h) continue;
                        var c = Raylib.GetImageColor(img, x, y);
                        if (c.R > 200 && c.G > 110 && c.G < 200 && c.B < 110) lit++;
                    }
                Assert.True(lit > half, $"the engine button at {at} does not show the press ({lit} accent pixels)");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    internal static string Xdo(string xdotool, string display, int seconds, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish"); }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    internal static int ShellValue(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=", StringComparison.Ordinal)) return int.Parse(line[(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"xdotool gave no {name}: {shell}");
    }
}
