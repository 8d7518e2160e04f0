using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillby.Platform.Storage;

/// <summary>
/// The few POSIX calls .NET does not offer: opening a file without following a symlink, asking who
/// owns an open file, and an advisory whole-file lock. Linux only; elsewhere the callers fall back to
/// plain .NET file access.
/// </summary>
internal static partial class UnixFile
{
    public static bool Supported => OperatingSystem.IsLinux();

    private const int O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_APPEND = 0x400, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;
    private const int EWOULDBLOCK = 11, ELOOP = 40;
    private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_MODE = 0x2, STATX_UID = 0x8;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    private static partial int Fchmod(SafeFileHandle fd, int mode);

    /// <summary>The effective user of this process.</summary>
    public static uint CurrentUser => GetEuid();

    /// <summary>
    /// Opens (creating with owner-only rights if missing) a file for appending or writing without ever
    /// following a symlink in its last component, and only when the current user owns it.
    /// </summary>
    /// <exception cref="IOException">The path is a symlink, another user's file, or cannot be opened.</exception>
    public static SafeFileHandle OpenOwned(string path, bool append)
    {
        int flags = (append ? O_WRONLY | O_APPEND : O_RDWR) | O_CREAT | O_NOFOLLOW | O_CLOEXEC;
        int fd = Open(path, flags, 0b110_000_000);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == ELOOP ? $"{path} is a symbolic link; it is not followed" : $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (owner, _) = Stat(handle);
            if (owner != CurrentUser) throw new IOException($"{path} belongs to another user; it is not written");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Takes the exclusive advisory lock on the whole file without waiting; false when another holder has it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        if (Flock(handle, LOCK_EX | LOCK_NB) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == EWOULDBLOCK) return false;
        throw new IOException($"cannot lock: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    public static void Unlock(SafeFileHandle handle) => Flock(handle, LOCK_UN);

    /// <summary>Owner and permission bits of an open file.</summary>
    public static unsafe (uint Owner, UnixFileMode Mode) Stat(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[256];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_UID | STATX_MODE, buffer) != 0)
                throw new IOException($"cannot inspect an open file: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return Read(buffer);
    }

    /// <summary>Owner and permission bits of a path (of the link itself when <paramref name="followLinks"/> is false); null when it does not exist.</summary>
    public static unsafe (uint Owner, UnixFileMode Mode)? Stat(string path, bool followLinks)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_UID | STATX_MODE, buffer) != 0) return null;
        return Read(buffer);
    }

    /// <summary>Sets the permission bits of an open file (so a swapped path cannot redirect the change).</summary>
    public static void Chmod(SafeFileHandle handle, UnixFileMode mode)
    {
        if (Fchmod(handle, (int)mode) != 0)
            throw new IOException($"cannot change the permissions: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    // struct statx: stx_uid at offset 20, stx_mode (16 bits) at offset 28, the same on every Linux architecture.
    private static unsafe (uint, UnixFileMode) Read(byte* buffer) =>
        (*(uint*)(buffer + 20), (UnixFileMode)(*(ushort*)(buffer + 28) & 0xfff));
}
