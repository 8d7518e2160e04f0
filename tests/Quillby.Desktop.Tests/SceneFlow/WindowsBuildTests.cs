using System.Diagnostics;
using Quillby.Platform.Storage;
using Xunit.Abstractions;

namespace Quillby.Desktop.Tests.SceneFlow;

/// <summary>
/// The Windows build, published here and run under Wine on the window tests' display, on a fresh
/// Wine user: the privacy page is accepted with a real Enter key, the hangar comes up, Esc leads to
/// the exit prompt and Enter on Quit ends the run with 0; a second copy meanwhile finds the data
/// folder taken; the settings and the progress land in the Windows user's application-data folders. Screenshots of each step are kept under the test's
/// folder (wine-shots) to be looked at.
/// </summary>
[Collection("Window")]
public sealed class WindowsBuildTests
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public WindowsBuildTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    [SkippableFact]
    public void The_windows_build_under_wine_goes_from_the_privacy_page_to_the_hangar_and_quits_through_the_exit_prompt()
    {
        var wine = DisplayFixture.FindOnPath("wine");
        Skip.If(wine == null, "Wine is not installed (apt-get install wine wine64); the Windows build is tried under Wine.");
        var display = _display.Require();
        var xdotool = DisplayFixture.RequireTool("xdotool");
        var import = DisplayFixture.RequireTool("import");
        var exe = WindowsBuild.Exe(_out);

        var prefix = Path.Combine(Path.GetTempPath(), "quillby-wine-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = Path.Combine(AppContext.BaseDirectory, "wine-shots");
        Directory.CreateDirectory(shots);
        try
        {
            // A fresh Wine user, made before the game starts so its first start is not slowed by it;
            // no Mono or Gecko installer is offered for the new prefix.
            Run(wine, prefix, display, ["wineboot", "--init"], TimeSpan.FromMinutes(3), noAddons: true);
            Run(Path.Combine(Path.GetDirectoryName(wine)!, "wineserver"), prefix, display, ["-w"], TimeSpan.FromMinutes(2));

            var psi = WineStart(wine, prefix, display);
            psi.ArgumentList.Add(exe);
            psi.ArgumentList.Add("--mute");
            using var game = Process.Start(psi)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            string? log = null;
            try
            {
                var window = FindWindow(xdotool, display, game, TimeSpan.FromSeconds(120));
                Assert.True(WaitForLog(prefix, game, "Privacy page shown.", TimeSpan.FromSeconds(120), out log), "a first run shows its privacy page");
                Thread.Sleep(1500);
                Shoot(import, display, Path.Combine(shots, "1-privacy.png"));

                Tool(xdotool, display, "windowfocus", "--sync", window);
                Tool(xdotool, display, "key", "--clearmodifiers", "Return");
                Assert.True(WaitForLog(prefix, game, "Privacy page accepted.", TimeSpan.FromSeconds(30), out log), "Enter accepts the privacy page");
                Thread.Sleep(1000);
                Shoot(import, display, Path.Combine(shots, "2-splash.png"));
                Assert.True(WaitForLog(prefix, game, "Scene \"MainMenu\" loaded", TimeSpan.FromSeconds(60), out log), "the hangar loads");
                var sw = Stopwatch.StartNew();
                SecondCopyStops(wine, prefix, display, exe);
                // The mode window greets each visit to the hangar; Esc closes it once it is in.
                var settle = TimeSpan.FromSeconds(8) - sw.Elapsed;
                if (settle > TimeSpan.Zero) Thread.Sleep(settle);
                Shoot(import, display, Path.Combine(shots, "3-hangar.png"));
                Tool(xdotool, display, "key", "--clearmodifiers", "Escape");
                Thread.Sleep(2000);
                Tool(xdotool, display, "key", "--clearmodifiers", "Escape");
                Thread.Sleep(2000);
                Shoot(import, display, Path.Combine(shots, "4-exit-prompt.png"));
                Assert.False(game.HasExited, "the game waits on its exit prompt");
                // Quit holds the ring when the prompt opens.
                Tool(xdotool, display, "key", "--clearmodifiers", "Return");
                Assert.True(game.WaitForExit(60_000), "Enter on the exit prompt's Quit ends the game");
            }
            finally
            {
                if (!game.HasExited) { game.Kill(true); game.WaitForExit(10_000); }
                _out.WriteLine(stdout.Result);
                _out.WriteLine(stderr.Result);
                if (log != null && File.Exists(log)) _out.WriteLine(File.ReadAllText(log));
                _out.WriteLine($"screenshots: {shots}");
            }
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("Quit requested.", File.ReadAllText(log!));

            // Settings roam with the Windows user, progress and log stay on the machine.
            var user = UserFolder(prefix)!;
            Assert.True(File.Exists(Path.Combine(user, "AppData", "Roaming", "Quillby", "settings.json")), "settings.json in %APPDATA%\\Quillby");
            var progress = Path.Combine(user, "AppData", "Local", "Quillby", "progress.db");
            Assert.True(File.Exists(progress), "progress.db in %LOCALAPPDATA%\\Quillby");
            Assert.True(File.Exists(Path.Combine(user, "AppData", "Local", "Quillby", "quillby.lock")));
            // Nothing in the Unix-style folders a Windows program must not use.
            Assert.False(Directory.Exists(Path.Combine(user, ".config", "quillby")));
            Assert.False(Directory.Exists(Path.Combine(user, ".local", "share", "quillby")));
            using var store = new SqliteKeyValueStore(progress);
            Assert.Equal(1, store.GetInt("PrivacyPolicyAccepted", 0));
            Assert.Equal(100000, store.GetInt("ActualCash", -1));
        }
        finally
        {
            // Ends whatever still runs for this Wine user only, then removes it.
            try { Run(Path.Combine(Path.GetDirectoryName(wine)!, "wineserver"), prefix, display, ["-k"], TimeSpan.FromSeconds(30)); }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException) { _out.WriteLine($"wineserver -k: {e.Message}"); }
            try { Directory.Delete(prefix, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A second copy on the same Wine user finds the data folder's lock held and stops with 6, touching nothing.</summary>
    private void SecondCopyStops(string wine, string prefix, string display, string exe)
    {
        var psi = WineStart(wine, prefix, display);
        psi.ArgumentList.Add(exe);
        psi.ArgumentList.Add("--mute");
        using var second = Process.Start(psi)!;
        var stdout = second.StandardOutput.ReadToEndAsync();
        var stderr = second.StandardError.ReadToEndAsync();
        if (!second.WaitForExit(60_000)) { second.Kill(true); Assert.Fail("a second copy on the same data folder did not stop"); }
        _out.WriteLine($"second copy: exit {second.ExitCode} {stdout.Result} {stderr.Result}");
        Assert.Equal(6, second.ExitCode);
        Assert.Contains("already running", stdout.Result + stderr.Result);
    }

    private static ProcessStartInfo WineStart(string program, string prefix, string display, bool noAddons = false)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["WINEPREFIX"] = prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (noAddons) psi.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=";
        return psi;
    }

    private void Run(string program, string prefix, string display, string[] args, TimeSpan limit, bool noAddons = false)
    {
        var psi = WineStart(program, prefix, display, noAddons);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)limit.TotalMilliseconds))
        {
            p.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', args)} did not finish in {limit.TotalSeconds} s");
        }
        if (p.ExitCode != 0) _out.WriteLine($"{Path.GetFileName(program)} {string.Join(' ', args)}: exit {p.ExitCode} {output.Result} {errors.Result}");
    }

    /// <summary>The Wine user's profile folder (drive_c/users/NAME), once Wine has made it.</summary>
    private static string? UserFolder(string prefix)
    {
        var users = Path.Combine(prefix, "drive_c", "users");
        if (!Directory.Exists(users)) return null;
        foreach (var dir in Directory.GetDirectories(users))
            if (Directory.Exists(Path.Combine(dir, "AppData", "Local", "Quillby"))) return dir;
        return null;
    }

    private static bool WaitForLog(string prefix, Process game, string text, TimeSpan limit, out string? log)
    {
        log = null;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (UserFolder(prefix) is { } user)
            {
                log = Path.Combine(user, "AppData", "Local", "Quillby", "quillby.log");
                try
                {
                    using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    using var r = new StreamReader(f);
                    if (r.ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
                }
                catch (IOException) { }
            }
            if (game.HasExited) return false;
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>The game's window on the display; Wine's own processes have other ids, so it is found by its title.</summary>
    private static string FindWindow(string xdotool, string display, Process game, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit && !game.HasExited)
        {
            var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "search", "--onlyvisible", "--name", "^Quillby$" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (ulong.TryParse(line, out _)) return line;
            Thread.Sleep(250);
        }
        throw new TimeoutException(game.HasExited ? $"the game ended (exit {game.ExitCode}) before its window appeared" : "the game's window did not appear");
    }

    private void Tool(string program, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (err.Length > 0) _out.WriteLine($"{Path.GetFileName(program)} {string.Join(' ', args)}: {err}");
    }

    private void Shoot(string import, string display, string file) => Tool(import, display, "-window", "root", file);
}

/// <summary>
/// The win-x64 build, published once per test run beside the tests (the publish is incremental, so a
/// run after an unchanged one costs a few seconds).
/// </summary>
internal static class WindowsBuild
{
    private static readonly object Gate = new();
    private static string? _exe;

    public static string Exe(ITestOutputHelper output)
    {
        lock (Gate)
        {
            if (_exe != null) return _exe;
            var root = RepositoryRoot();
            var dir = Path.Combine(AppContext.BaseDirectory, "windows-build");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "publish", Path.Combine(root, "src", "Quillby.Desktop"), "-c", "Release", "-r", "win-x64", "--self-contained",
                                      "-p:DebugType=None", "-p:DebugSymbols=false", "-o", dir, "-v", "quiet", "-nologo" })
                psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(600_000)) { p.Kill(true); throw new TimeoutException("the win-x64 publish did not finish in ten minutes"); }
            Assert.True(p.ExitCode == 0, $"the win-x64 publish failed: {stdout.Result} {stderr.Result}");
            output.WriteLine($"win-x64 published in {sw.Elapsed.TotalSeconds:F0} s to {dir}");
            var exe = Path.Combine(dir, "Quillby.Desktop.exe");
            Assert.True(File.Exists(exe), "the publish writes Quillby.Desktop.exe");
            Assert.True(File.Exists(Path.Combine(dir, "Fonts", "DejaVuSans.ttf")), "the font ships with the build");
            return _exe = exe;
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillby.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository; the Windows build cannot be published");
    }
}
