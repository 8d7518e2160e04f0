using System.Runtime.InteropServices;
using Quillby.Platform.Storage;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests.SceneFlow;

/// <summary>
/// The real executable on an empty data folder: it runs a few seconds, the window's close button is
/// pressed (the message a window manager sends), and the progress file holds every first-run key.
/// </summary>
[Collection("Window")]
public sealed class FirstRunTests
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public FirstRunTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    [SkippableFact]
    public void A_first_run_closed_by_its_window_button_exits_cleanly_with_every_first_run_key_stored()
    {
        var display = _display.Require();
        var xdotool = DisplayFixture.RequireTool("xdotool");
        using var game = DesktopRun.StartWindow(display);
        try
        {
            ulong window = game.FindWindow(xdotool, display, TimeSpan.FromSeconds(60));
            Assert.True(game.WaitForLog("Privacy page shown.", TimeSpan.FromSeconds(60)), "a first run reaches its privacy page");
            Assert.False(game.HasExited, "the game is still running");
            X11.SendClose(display, window);
            Assert.True(game.WaitForExit(30_000), "the game ends when its window is closed");
        }
        finally
        {
            game.Kill();
        }
        _out.WriteLine(game.Stdout);
        _out.WriteLine(game.Stderr);
        Assert.Equal(0, game.ExitCode);

        using var store = new SqliteKeyValueStore(Path.Combine(game.DataDir, "progress.db"));
        Assert.True(store.IsPersistent);
        foreach (var (key, value) in FirstRunInts()) Assert.True(store.HasKey(key) && store.GetInt(key, -99) == value, $"{key} = {value}");
        for (int n = 1; n <= 10; n++)
        {
            Assert.Equal(1f, store.GetFloat("EngineBarGreenPercentage_" + n, -1f));
            Assert.Equal(1f, store.GetFloat("FuelBarGreenPercentage_" + n, -1f));
        }
        // Modes 2 and 3 are locked: their mission arrays appear only when they are bought.
        for (int m = 2; m <= 3; m++) Assert.False(store.HasKey("MissionArray_" + m));
        Assert.False(store.HasKey("PrivacyPolicyAccepted"), "nobody accepted the privacy page");
    }

    internal static IEnumerable<(string, int)> FirstRunInts()
    {
        yield return ("AllModelLocked", 1);
        yield return ("SelectedModelNumber", 0);
        yield return ("DontShowPromptGuide", 0);
        for (int n = 2; n <= 10; n++) yield return ($"Model_{n}_Locked_Or_Not", 0);
        yield return ("Mode_1_Locked_Or_Not", 1);
        yield return ("Mode_2_Locked_Or_Not", 0);
        yield return ("Mode_3_Locked_Or_Not", 0);
        yield return ("TutorialValue", 0);
        yield return ("ActualCash", 100000);
        yield return ("ActualMedal", 10);
    }

    /// <summary>Sends the close request a window manager sends when its close button is pressed.</summary>
    internal static class X11
    {
        private const int ClientMessage = 33;

        [StructLayout(LayoutKind.Sequential)]
        private struct XClientMessageEvent
        {
            public int type;
            public nuint serial;
            public int send_event;
            public nint display;
            public nuint window;
            public nuint message_type;
            public int format;
            public nint l0, l1, l2, l3, l4;
        }

        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, nint ev);
        [DllImport("libX11.so.6")] private static extern int XFlush(nint display);

        public static void SendClose(string display, ulong window)
        {
            var d = XOpenDisplay(display);
            Assert.True(d != 0, "the display answers");
            // XEvent is a union of 24 longs; XSendEvent reads all of it.
            var buffer = Marshal.AllocHGlobal(24 * 8);
            try
            {
                for (int i = 0; i < 24 * 8; i++) Marshal.WriteByte(buffer, i, 0);
                var ev = new XClientMessageEvent
                {
                    type = ClientMessage,
                    send_event = 1,
                    display = d,
                    window = (nuint)window,
                    message_type = XInternAtom(d, "WM_PROTOCOLS", 0),
                    format = 32,
                    l0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0),
                };
                Marshal.StructureToPtr(ev, buffer, false);
                Assert.NotEqual(0, XSendEvent(d, (nuint)window, 0, 0, buffer));
                XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(buffer);
                XCloseDisplay(d);
            }
        }
    }
}
