using System.Diagnostics;

namespace Quillby.Platform.Tests.Storage;

/// <summary>
/// A tiny tmpfs mounted on a fresh temp folder, to run out of space on purpose; unmounted and removed
/// on dispose. Mounting needs the right to mount (root here and in CI); <see cref="TryMount"/> says why
/// not otherwise, so the test can skip with that reason.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? TryMount(int kilobytes, out string? whyNot)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillby-disk-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", path);
        if (code == 0)
        {
            whyNot = null;
            return new SmallDisk(path);
        }
        Directory.Delete(path);
        whyNot = $"a small tmpfs cannot be mounted here (mount: {error.Trim()}); run as a user who may mount";
        return null;
    }

    /// <summary>Fills what space is left with one file, so the next write meets a full disk.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[512];
        try { while (true) stream.Write(block); }
        catch (IOException) { }
        return filler;
    }

    /// <summary>Runs an outside tool with an argument list (no shell): its exit code and what it wrote on stderr, or −1 when it is missing.</summary>
    internal static (int, string) Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
