using System.Runtime.InteropServices;

namespace Quillby.Desktop.Window;

/// <summary>
/// What the window needs before raylib may touch it: an X display that answers with OpenGL 3.3
/// (raylib crashes the process without one, so the game asks first and says why), and whether a
/// GPU or a software renderer will draw.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when the window can open; else one line saying what is missing.</summary>
    public static string? Problem() => Reach(out var gl) ?? gl?.GetAwaiter().GetResult();

    /// <summary>
    /// The quick half of <see cref="Problem"/> (a display set and answering), at once; the slow half,
    /// whether that display gives OpenGL 3.3 (the driver loads for it), left running in
    /// <paramref name="openGl"/>, so the start can open its files meanwhile.
    /// </summary>
    public static string? Reach(out Task<string?>? openGl)
    {
        openGl = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            // The window library is built for X11: a Wayland session serves it only through XWayland, which sets DISPLAY.
            if (!string.IsNullOrWhiteSpace(wayland))
                return $"Quillby draws through X11, but this session offers only Wayland (WAYLAND_DISPLAY={wayland}, DISPLAY is not set). Turn on XWayland in the session (it sets DISPLAY), or start a virtual X server (for example: Xvfb :99 & DISPLAY=:99 dotnet run --project src/Quillby.Desktop).";
            return "Quillby needs a graphical display, but DISPLAY is not set. Start it from a desktop session, or under a virtual X server (for example: Xvfb :99 & DISPLAY=:99 dotnet run --project src/Quillby.Desktop).";
        }
        nint x;
        try
        {
            x = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Quillby needs the X11 client library (libX11.so.6) to open its window; install it (for example: apt-get install libx11-6).";
        }
        if (x == 0) return $"Quillby cannot reach the X display \"{display}\" (no X server answers there). Start one, or fix DISPLAY.";
        // This connection is used by the check's thread alone, and the window is opened only after it.
        openGl = Task.Run(() =>
        {
            var gl = GlxProbe.Problem(x);
            XCloseDisplay(x);
            return gl == null ? null : $"Quillby needs OpenGL 3.3 to draw, but on the display \"{display}\" {gl}. Install Mesa (for example: apt-get install libgl1-mesa-dri libglx-mesa0) or update the graphics driver.";
        });
        return null;
    }

    /// <summary>A GPU the OpenGL driver can use (a DRM render node or an NVIDIA device), unless software rendering is asked for.</summary>
    public static bool HasGpuDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        try
        {
            if (File.Exists("/dev/nvidia0")) return true;
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The renderer's name when OpenGL runs on the CPU (Mesa's llvmpipe, softpipe or swrast), else null. Needs a current context.</summary>
    public static string? SoftwareRenderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            const int GlRenderer = 0x1F01;
            var name = Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) ? name : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint GlGetString(int name);
}
