using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Quillby.Platform.Storage;

/// <summary>
/// One run's claim on a data folder: an exclusive advisory lock (flock; on Windows a file opened for
/// no other writer) on "quillby.lock" in it, held until disposed or until the process ends in any way
/// (the system drops it). The file holds
/// the owner's process id so a second copy can say who has the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock without waiting. Null when it cannot be had: <paramref name="heldBy"/> is then the
    /// holder's process id (0 when unknown) if another run holds it, and <paramref name="problem"/> is
    /// set instead when the lock file itself cannot be used.
    /// </summary>
    public static DataFolderLock? TryAcquire(string lockPath, out int? heldBy, out string? problem)
    {
        heldBy = null;
        problem = null;
        FileStream? stream = null;
        try
        {
            if (UnixFile.Supported)
            {
                SafeFileHandle handle = UnixFile.OpenOwned(lockPath, append: false);
                if (!UnixFile.TryLockExclusive(handle))
                {
                    using var held = new FileStream(handle, FileAccess.ReadWrite);
                    heldBy = ReadOwner(held);
                    return null;
                }
                stream = new FileStream(handle, FileAccess.ReadWrite);
            }
            else if (WindowsFile.Supported)
            {
                // No flock on Windows: the open file itself is the lock, shared for reading only (so a
                // second copy can read who holds it), and the system drops it with the process.
                var handle = WindowsFile.OpenNoReparse(lockPath, FileShare.Read);
                if (handle == null)
                {
                    using var held = WindowsFile.OpenForPeek(lockPath);
                    heldBy = held == null ? 0 : ReadOwner(held);
                    return null;
                }
                stream = new FileStream(handle, FileAccess.ReadWrite);
            }
            else
            {
                try { stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
                catch (IOException) when (File.Exists(lockPath))
                {
                    heldBy = 0;
                    return null;
                }
            }
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            problem = $"cannot use the lock file {lockPath}: {e.Message}";
            return null;
        }
    }

    private static int ReadOwner(FileStream stream)
    {
        try
        {
            var buffer = new byte[16];
            int n = stream.Read(buffer);
            return int.TryParse(System.Text.Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        // The lock goes with the descriptor; the file stays (removing it would race a starting copy).
        _stream.Dispose();
    }
}
