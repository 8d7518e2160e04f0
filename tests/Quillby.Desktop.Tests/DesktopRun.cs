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

    public static DesktopRun Start(string? display, Dictionary<string, string>? env, params string[] args) =>
        Launch(NewHome(), display, env, args);

    /// <summary>
    /// A silent 800×480 window without multisampling on an empty data folder inside the run's own
    /// home (<see cref="DataDir"/>), as the scene-flow tests start the game.
    /// </summary>
    public static DesktopRun StartWindow(string display)
    {
        var home = NewHome();
        var data = Path.Combine(home, "data-dir");
        Directory.CreateDirectory(data);
        return Launch(home, display, null, ["--mute", "--no-msaa", "--width", "800", "--height", "480", "--data-dir", data]);
    }

    private static string NewHome() => Path.Combine(Path.GetTempPath(), "quillby-home-" + Guid.NewGuid().ToString("N")[..8]);

    private static DesktopRun Launch(string home, string? display, Dictionary<string, string>? env, string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quillby.Desktop.dll");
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
    public int ExitCode => _process.ExitCode;

    /// <summary>The data folder a <see cref="StartWindow"/> run was given.</summary>
    public string DataDir => Path.Combine(_home, "data-dir");

    /// <summary>What the run wrote; whole only once it has ended.</summary>
    public string Stdout => _stdout.Result;
    public string Stderr => _stderr.Result;

    /// <summary>Whether the run ended within the given time.</summary>
    public bool WaitForExit(int milliseconds) => _process.WaitForExit(milliseconds);

    /// <summary>Ends the run at once if it still goes, so that its output can be read after a failed step.</summary>
    public void Kill()
    {
        if (!_process.HasExited) { _process.Kill(true); _process.WaitForExit(); }
    }

    /// <summary>The id of the run's "Quillby" window, looked up with xdotool until it appears.</summary>
    public ulong FindWindow(string xdotool, string display, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "search", "--all", "--pid", _process.Id.ToString(), "--name", "^Quillby$" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (ulong.TryParse(line, out var id)) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game's window did not appear");
    }

    /// <summary>The run's log in its data folder.</summary>
    public string LogPath => Path.Combine(DataDir, "quillby.log");

    /// <summary>
    /// Waits until the run's log holds that text (a scene loaded, a page shown), instead of a fixed
    /// sleep; false when the time ran out or the run ended first.
    /// </summary>
    public bool WaitForLog(string text, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            try
            {
                using var f = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var r = new StreamReader(f);
                if (r.ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            catch (IOException) { }
            if (_process.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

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
