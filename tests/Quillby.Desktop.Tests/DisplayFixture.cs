using System.Diagnostics;

namespace Quillby.Desktop.Tests;

/// <summary>The window tests share one display and run one at a time, so no test moves another's window.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>;

/// <summary>
/// An X display for the window tests: the session's own DISPLAY, else a private Xvfb started
/// here (and stopped when the tests end), else none, and the window tests report Skipped.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        // A DISPLAY that no X server answers (a stale session variable) is as good as none.
        if (!string.IsNullOrWhiteSpace(existing) && Quillby.Desktop.Window.DisplayProbe.Problem() == null) { Display = existing; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Why = string.IsNullOrWhiteSpace(existing) ? "no DISPLAY is set and Xvfb is not installed" : $"DISPLAY={existing} does not answer and Xvfb is not installed";
            return;
        }
        for (int n = 90; n < 140; n++)
        {
            if (Taken(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { _xvfb = p; Display = $":{n}"; return; }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Why = "Xvfb could not be started on a free display";
    }

    public string? Display { get; }
    public string? Why { get; }

    /// <summary>Set by CI, which installs Xvfb: a window test that cannot run there fails instead of skipping.</summary>
    public static bool Required => Environment.GetEnvironmentVariable("QUILLBY_REQUIRE_DISPLAY") == "1";

    /// <summary>The display for a window test; without one the test is skipped (failed under CI).</summary>
    public string Require()
    {
        if (Display != null) return Display;
        Assert.False(Required, $"No display for the window tests: {Why}.");
        Skip.If(true, $"No display for the window tests: {Why}. Install Xvfb (see .ci/run) to run them.");
        return "";
    }

    /// <summary>A tool a window test needs (xdotool); without it the test is skipped (failed under CI).</summary>
    public static string RequireTool(string exe)
    {
        var path = FindOnPath(exe);
        if (path != null) return path;
        Assert.False(Required, $"{exe} is not installed; the window tests need it.");
        Skip.If(true, $"{exe} is not installed (see .ci/run).");
        return "";
    }

    /// <summary>A display number is in use while its socket exists or the process named in its lock file lives (X servers clear stale locks themselves).</summary>
    private static bool Taken(int n)
    {
        if (File.Exists($"/tmp/.X11-unix/X{n}")) return true;
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try { return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || SendSignal(pid, 0) == 0; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            // A polite stop lets Xvfb remove its lock file; a kill would leave it behind.
            _ = SendSignal(_xvfb.Id, 15);
            if (!_xvfb.WaitForExit(5000)) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        }
        _xvfb?.Dispose();
    }
}

