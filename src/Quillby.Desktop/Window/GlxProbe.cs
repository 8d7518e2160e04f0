using System.Runtime.InteropServices;

namespace Quillby.Desktop.Window;

/// <summary>
/// Asks the X server for an OpenGL 3.3 core context before the window is opened: the window
/// library crashes the process when it cannot get one, so the game checks first and says why.
/// </summary>
internal static unsafe class GlxProbe
{
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 1;
    private static int _errors;

    /// <summary>Null when a 3.3 core context can be made on the display; else the reason.</summary>
    public static string? Problem(nint display)
    {
        try
        {
            int screen = XDefaultScreen(display);
            int* fbAttribs = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            int count;
            nint configs = glXChooseFBConfig(display, screen, fbAttribs, &count);
            if (configs == 0 || count <= 0) return "the X server offers no OpenGL (GLX) framebuffer";
            try
            {
                nint create;
                fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = glXGetProcAddressARB(name);
                if (create == 0) return "the OpenGL driver cannot create versioned contexts";
                var make = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)create;
                int* ctxAttribs = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
                // A refused context is an X error, which by default ends the process: catch it instead.
                _errors = 0;
                var old = XSetErrorHandler(&OnXError);
                nint ctx = make(display, *(nint*)configs, 0, 1, ctxAttribs);
                XSync(display, 0);
                XSetErrorHandler(old);
                if (ctx == 0 || _errors > 0) return "the OpenGL driver offers no OpenGL 3.3 core context";
                glXDestroyContext(display, ctx);
                return null;
            }
            finally
            {
                XFree(configs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is missing";
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint error)
    {
        _errors++;
        return 0;
    }

    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport("libGL.so.1")] private static extern nint glXChooseFBConfig(nint display, int screen, int* attribs, int* count);
    [DllImport("libGL.so.1")] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] private static extern void glXDestroyContext(nint display, nint context);
}
