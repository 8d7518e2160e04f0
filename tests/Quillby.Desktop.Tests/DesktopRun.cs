using System.Diagnostics;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The desktop executable started as a player would start it, with its own settings and data
/// folders, so that the player's files stay untouched; the folders go when the run is disposed.
/// </summary>
internal sealed class DesktopRun : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout, _stderr;
    private readonly string _home;

    private DesktopRun(Process process, string home)
    {
        _process = process;
        _home = home;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public static DesktopRun Start(string? display, Dictionary<string, string>? env, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quillby.Desktop.dll");
        var home = Path.Combine(Path.GetTempPath(), "quillby-home-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return new DesktopRun(Process.Start(psi)!, home);
    }

    public bool HasExited => _process.HasExited;
    public int ProcessId => _process.Id;

    /// <summary>Waits for the run to end (three minutes at most) and returns its exit code and output.</summary>
    public (int code, string stdout, string stderr) WaitForExit()
    {
        if (!_process.WaitForExit(180_000)) { _process.Kill(true); throw new TimeoutException("the desktop run did not finish in three minutes"); }
        return (_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) { _process.Kill(true); _process.WaitForExit(10_000); }
        _process.Dispose();
        try { Directory.Delete(_home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
