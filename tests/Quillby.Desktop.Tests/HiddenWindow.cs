using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillby.Desktop.Tests;

/// <summary>A hidden raylib window of this process for tests that draw, and the pixels they draw into a target.</summary>
internal static class HiddenWindow
{
    public static void Open(DisplayFixture display, string title)
    {
        // raylib reads the display from the process's own environment, not .NET's copy of it.
        Assert.Equal(0, setenv("DISPLAY", display.Require(), 1));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(160, 120, title);
        Assert.True(Raylib.IsWindowReady(), "a hidden window opens");
    }

    /// <summary>What <paramref name="draw"/> paints into the cleared square target, read back.</summary>
    public static Color[] Paint(RenderTexture2D target, int side, Action draw)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        draw();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var px = new Color[side * side];
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++) px[y * side + x] = Raylib.GetImageColor(img, x, y);
            return px;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
