using System.Runtime;
using System.Runtime.InteropServices;
using Quillby.Platform;

namespace Quillby.Desktop.Rendering;

/// <summary>
/// Hands back what a scene load leaves behind once its meshes are on the GPU. A steady frame
/// allocates nothing, so no collection would ever run again to free the load's garbage: the
/// builders' outgrown lists and the upload's scratch arrays would stand as the program's working
/// set for as long as the scene lasts. One compacting collection that also returns the freed
/// memory to the system, and on Linux a trim of the native heap the driver's uploads churned.
/// </summary>
internal static partial class LoadMemory
{
    private static bool _trimUnavailable = !OperatingSystem.IsLinux();
    // Frames since the last load's return, and the frames after it at which the native heap is
    // trimmed again: the driver compiles its shader variants over the scene's first frames (each
    // new state, the interface, the sky) and leaves megabytes of freed compiler memory standing.
    private static int _framesSince = int.MaxValue;
    private static readonly int[] SettleFrames = { 10, 30, 90, 300 };

    /// <summary>Once a frame: trims the native heap again at a few frames after a load, then never.</summary>
    public static void AfterFrame()
    {
        if (_framesSince == int.MaxValue) return;
        _framesSince++;
        var settle = SettleFrames;
        for (int i = 0; i < settle.Length; i++)
            if (settle[i] == _framesSince) { Trim(); break; }
        if (_framesSince > settle[^1]) _framesSince = int.MaxValue;
    }

    public static void Return()
    {
        _framesSince = 0;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trim();
    }

    private static void Trim()
    {
        if (_trimUnavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): the native heap keeps its pages, nothing else changes.
            _trimUnavailable = true;
            Log.Info("Native heap trim not available here: " + e.Message);
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
