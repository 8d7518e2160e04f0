using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillby.Platform.Storage;

/// <summary>
/// The Windows counterparts of <see cref="UnixFile"/>'s guards: a file opened without following a
/// reparse point (a symbolic link or junction put in its place), and only when it is a file on disk
/// (not a pipe or a device). Windows only; the share mode asked for is the lock (no flock there).
/// Owner checks and permission modes have no counterpart: a user's application-data folders are
/// closed to other users by the access lists they inherit.
/// </summary>
internal static partial class WindowsFile
{
    public static bool Supported => OperatingSystem.IsWindows();

    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000;
    private const uint OpenAlways = 4;
    private const uint FileAttributeNormal = 0x80, FileFlagOpenReparsePoint = 0x00200000;
    private const int FileTypeDisk = 1;
    private const int ErrorSharingViolation = 32, ErrorLockViolation = 33;

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("kernel32.dll", EntryPoint = "GetFileType")]
    private static partial int GetFileType(SafeFileHandle handle);

    /// <summary>
    /// Opens (creating if missing) a file for reading and writing with the given sharing, refusing a
    /// reparse point and anything that is not a file on disk. Null when another opener's sharing
    /// forbids it (for the lock: another copy holds it).
    /// </summary>
    /// <exception cref="IOException">The path is a link, not a file, or cannot be opened.</exception>
    public static SafeFileHandle? OpenNoReparse(string path, FileShare share)
    {
        if (!Supported) throw new PlatformNotSupportedException();
        var handle = CreateFile(path, GenericRead | GenericWrite, (uint)share, 0, OpenAlways, FileAttributeNormal | FileFlagOpenReparsePoint, 0);
        if (handle.IsInvalid)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (error is ErrorSharingViolation or ErrorLockViolation) return null;
            throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        try
        {
            if (GetFileType(handle) != FileTypeDisk) throw new IOException($"{path} is not a regular file");
            var attributes = File.GetAttributes(handle);
            if ((attributes & FileAttributes.ReparsePoint) != 0) throw new IOException($"{path} is a symbolic link; it is not followed");
            if ((attributes & FileAttributes.Directory) != 0) throw new IOException($"{path} is a folder, not a regular file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Opens a file that others may only read, for a copy that wants to know who holds the lock; null when it cannot.</summary>
    public static FileStream? OpenForPeek(string path)
    {
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether a path is a reparse point itself (a link), without following it; false when it does not exist.</summary>
    public static bool IsLink(string path)
    {
        try { return (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
