using System.Diagnostics;

namespace Quillby.Platform.Tests.Storage;

/// <summary>
/// Makes a file or folder unwritable for this process until disposed: by its permission bits, or,
/// for a root user whom those do not stop, by the immutable attribute.
/// </summary>
public sealed class ReadOnly : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    public ReadOnly(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        if (Environment.UserName != "root" && Environment.GetEnvironmentVariable("USER") != "root" && !IsRoot())
        {
            File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            return;
        }
        var (code, error) = Chattr("+i");
        if (code != 0) Assert.Fail($"cannot make {path} read-only for the root user here (chattr: {error})");
        _immutable = true;
    }

    private static bool IsRoot() => File.ReadAllText("/proc/self/status").Contains("\nUid:\t0\t");

    private (int, string) Chattr(string flag) => SmallDisk.Run("chattr", flag, _path);

    public void Dispose()
    {
        if (_immutable) Chattr("-i");
        else File.SetUnixFileMode(_path, _mode);
    }
}
