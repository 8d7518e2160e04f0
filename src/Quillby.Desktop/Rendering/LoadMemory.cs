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

    public static void Return()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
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
