using System.Globalization;
using System.Numerics;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Raylib_cs;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests;

/// <summary>The options page in the real window: clicked open from the hangar, a toggle clicked, the file written.</summary>
[Collection("Window")]
public sealed class OptionsWindowTests
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public OptionsWindowTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    [SkippableFact]
    public void Clicking_options_then_mute_in_the_hangar_shows_the_tick_and_saves_the_file()
    {
        var display = _display.Require();
        var xdotool = DisplayFixture.RequireTool("xdotool");
        var dir = Path.Combine(Path.GetTempPath(), "quillby-options-" + Guid.NewGuid().ToString("N")[..8]);
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(dir);
        using (var seeded = new SqliteKeyValueStore(Path.Combine(dir, "progress.db"))) seeded.SetInt("PrivacyPolicyAccepted", 1);
        var shot = Path.Combine(dir, "options.png");
        try
        {
            using var run = DesktopRun.Start(display, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config },
                "--mute", "--no-msaa", "--scene", "MainMenu", "--frames", "1500", "--shot-at", "700", "--fixed-dt", "0.0166",
                "--width", "1280", "--height", "720", "--data-dir", dir, "--screenshot", shot);
            var window = WindowResizeTests.Xdo(xdotool, display, 60, "search", "--sync", "--pid", run.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Quillby$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            var early = Path.Combine(dir, "options-700.png");
            for (int i = 0; i < 900 && !File.Exists(early) && !run.HasExited; i++) Thread.Sleep(100);
            Assert.True(File.Exists(early), "the run never reached the hangar");
            var geometry = WindowResizeTests.Xdo(xdotool, display, 10, "getwindowgeometry", "--shell", window);
            int x0 = WindowResizeTests.ShellValue(geometry, "X"), y0 = WindowResizeTests.ShellValue(geometry, "Y");
            var screen = new UiScreen(WindowResizeTests.ShellValue(geometry, "WIDTH"), WindowResizeTests.ShellValue(geometry, "HEIGHT"));

            void Click(Vector2 reference)
            {
                var at = screen.ReferenceToPixel(reference);
                WindowResizeTests.Xdo(xdotool, display, 10, "mousemove", ((int)(x0 + at.X)).ToString(CultureInfo.InvariantCulture), ((int)(y0 + at.Y)).ToString(CultureInfo.InvariantCulture));
                WindowResizeTests.Xdo(xdotool, display, 10, "mousedown", "1");
                Thread.Sleep(150);
                WindowResizeTests.Xdo(xdotool, display, 10, "mouseup", "1");
                Thread.Sleep(500);
            }

            // The hangar's OPTIONS button, then the tick box of mute, the left column's fourth row (the page is centred).
            Click(new Vector2(112f, 212f));
            var mute = new Vector2(-185f + 175f - 18f, 132f - 3 * 62f);
            Click(mute);
            WindowResizeTests.Xdo(xdotool, display, 10, "mousemove", (x0 + 2).ToString(CultureInfo.InvariantCulture), (y0 + 2).ToString(CultureInfo.InvariantCulture));
            var (code, stdout, stderr) = run.WaitForExit();
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.Equal(0, code);

            var saved = SettingsFile.Load(Path.Combine(config, "quillby", "settings.json"));
            Assert.True(saved.Mute, "the click on mute reached the settings file");
            Assert.False(saved.InvertPitch);

            var img = Raylib.LoadImage(shot);
            try
            {
                // The ticked box is drawn in the accent colour where the click landed.
                var at = screen.ReferenceToPixel(mute);
                int lit = 0;
                for (int y = (int)at.Y - 10; y <= (int)at.Y + 10; y++)
                    for (int x = (int)at.X - 10; x <= (int)at.X + 10; x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        if (c.R > 200 && c.G > 110 && c.G < 200 && c.B < 110) lit++;
                    }
                Assert.True(lit > 40, $"the mute tick at {at} is not drawn ticked ({lit} accent pixels)");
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
}
