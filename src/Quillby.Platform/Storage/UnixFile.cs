using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillby.Platform.Storage;

/// <summary>
/// The few POSIX calls .NET does not offer: opening only regular files, without following a symlink
/// and without waiting on a FIFO, asking who owns an open file, changing its mode through its
/// descriptor, and an advisory whole-file lock. Linux only; elsewhere the callers fall back to
/// plain .NET file access.
/// </summary>
internal static partial class UnixFile
{
    public static bool Supported => OperatingSystem.IsLinux();

    private const int O_RDONLY = 0, O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800,
        O_DIRECTORY = 0x10000, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;
    private const int F_GETFL = 3, F_SETFL = 4;
    private const int ENXIO = 6, EEXIST = 17, EWOULDBLOCK = 11, ELOOP = 40;
    private const int S_IFMT = 0xf000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xa000, S_IFIFO = 0x1000, S_IFSOCK = 0xc000, S_IFCHR = 0x2000, S_IFBLK = 0x6000;
    private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_TYPE = 0x1, STATX_MODE = 0x2, STATX_UID = 0x8;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(SafeFileHandle fd, int cmd, int arg);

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
    /// following a symlink in its last component, and only when it is a regular file the current user owns.
    /// A FIFO or device is refused without waiting on it.
    /// </summary>
    /// <exception cref="IOException">The path is a symlink, not a regular file, another user's file, or cannot be opened.</exception>
    public static SafeFileHandle OpenOwned(string path, bool append)
    {
        RefuseSpecial(path, followLinks: false);
        var handle = OpenChecked(path, (append ? O_WRONLY | O_APPEND : O_RDWR) | O_CREAT | O_NOFOLLOW, 0b110_000_000);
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

    /// <summary>
    /// Opens a regular file for reading (through symlinks when <paramref name="followLinks"/>), never
    /// waiting on a FIFO or device; null when it does not exist.
    /// </summary>
    /// <exception cref="IOException">The path is not a regular file or cannot be opened.</exception>
    public static SafeFileHandle? OpenRegularForRead(string path, bool followLinks)
    {
        if (KindOf(path, followLinks) == null) return null;
        return OpenChecked(path, O_RDONLY | (followLinks ? 0 : O_NOFOLLOW), 0);
    }

    /// <summary>Creates a missing file with owner-only rights (never through a symlink); false when it was already there.</summary>
    public static bool CreatePrivate(string path)
    {
        int fd = Open(path, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC, 0b110_000_000);
        if (fd >= 0)
        {
            new SafeFileHandle(fd, ownsHandle: true).Dispose();
            return true;
        }
        int errno = Marshal.GetLastPInvokeError();
        if (errno == EEXIST) return false;
        throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    /// <summary>
    /// Takes group and other rights off a regular file or folder of the current user, through a descriptor
    /// opened without following a symlink; false when there was nothing to take (or it is a link, left as it is).
    /// </summary>
    public static bool NarrowToOwner(string path, bool folder)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC | (folder ? O_DIRECTORY : 0), 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ELOOP) return false;
            throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var (owner, mode, kind) = StatFull(handle);
        if (owner != CurrentUser || kind != (folder ? S_IFDIR : S_IFREG)) return false;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                    UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((mode & others) == 0) return false;
        Chmod(handle, mode & ~others);
        return true;
    }

    /// <summary>What kind of file a path is, in words ("a FIFO", "a symbolic link"); null when it does not exist.</summary>
    public static string? KindOf(string path, bool followLinks)
    {
        var kind = StatKind(path, followLinks);
        return kind switch
        {
            null => null,
            S_IFREG => "a regular file",
            _ => KindName(kind.Value),
        };
    }

    /// <summary>Why a path that exists is not a regular file (as "X is a FIFO, not a regular file"), or null.</summary>
    public static string? NotRegular(string path, bool followLinks)
    {
        var kind = StatKind(path, followLinks);
        return kind is null or S_IFREG ? null : $"{path} is {KindName(kind.Value)}, not a regular file";
    }

    private static void RefuseSpecial(string path, bool followLinks)
    {
        var kind = StatKind(path, followLinks);
        if (kind == S_IFLNK) throw new IOException($"{path} is a symbolic link; it is not followed");
        if (kind is not null and not S_IFREG) throw new IOException($"{path} is {KindName(kind.Value)}, not a regular file");
    }

    /// <summary>Opens without blocking on a FIFO, checks it is a regular file, then makes the descriptor blocking again.</summary>
    private static SafeFileHandle OpenChecked(string path, int flags, int mode)
    {
        int fd = Open(path, flags | O_NONBLOCK | O_CLOEXEC, mode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno switch
            {
                ELOOP => $"{path} is a symbolic link; it is not followed",
                // A FIFO opened for writing with nobody reading it.
                ENXIO => $"{path} is not a regular file",
                _ => $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}",
            });
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (_, _, kind) = StatFull(handle);
            if (kind != S_IFREG) throw new IOException($"{path} is {KindName(kind)}, not a regular file");
            int fl = Fcntl(handle, F_GETFL, 0);
            if (fl >= 0) Fcntl(handle, F_SETFL, fl & ~O_NONBLOCK);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string KindName(int kind) => kind switch
    {
        S_IFDIR => "a folder",
        S_IFLNK => "a symbolic link",
        S_IFIFO => "a FIFO",
        S_IFSOCK => "a socket",
        S_IFCHR or S_IFBLK => "a device",
        _ => "a special file",
    };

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
    public static (uint Owner, UnixFileMode Mode) Stat(SafeFileHandle handle)
    {
        var (owner, mode, _) = StatFull(handle);
        return (owner, mode);
    }

    private static unsafe (uint Owner, UnixFileMode Mode, int Kind) StatFull(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[256];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_UID | STATX_MODE, buffer) != 0)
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
        if (Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_UID | STATX_MODE, buffer) != 0) return null;
        var (owner, mode, _) = Read(buffer);
        return (owner, mode);
    }

    private static unsafe int? StatKind(string path, bool followLinks)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0) return null;
        return Read(buffer).Kind;
    }

    /// <summary>Sets the permission bits of an open file (so a swapped path cannot redirect the change).</summary>
    public static void Chmod(SafeFileHandle handle, UnixFileMode mode)
    {
        if (Fchmod(handle, (int)mode) != 0)
            throw new IOException($"cannot change the permissions: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    // struct statx: stx_uid at offset 20, stx_mode (16 bits) at offset 28, the same on every Linux architecture.
    private static unsafe (uint Owner, UnixFileMode Mode, int Kind) Read(byte* buffer) =>
        (*(uint*)(buffer + 20), (UnixFileMode)(*(ushort*)(buffer + 28) & 0xfff), *(ushort*)(buffer + 28) & S_IFMT);
}
