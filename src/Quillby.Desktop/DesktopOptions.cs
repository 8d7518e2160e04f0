namespace Quillby.Desktop;

/// <summary>Command-line options of the desktop executable (scripted screenshots, smoke runs, benchmarks).</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Run this many frames, then exit (0 = until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>Save the screen here after the last frame (or at each --shot-at frame).</summary>
    public string? Screenshot { get; set; }
    public List<int> ShotFrames { get; } = new();
    /// <summary>Smoke run: a fixed number of frames, a screenshot and a one-line summary.</summary>
    public bool Smoke { get; set; }
    /// <summary>Benchmark: run this many frames without the frame cap and report frame times.</summary>
    public int BenchFrames { get; set; }
    public string? Scene { get; set; }
    /// <summary>Catalogue index of the aircraft to fly (0..9); null keeps the saved choice.</summary>
    public int? Aircraft { get; set; }
    /// <summary>Game mode (1..3) to fly the scene of --scene in; null keeps mode 1.</summary>
    public int? Mode { get; set; }
    public bool Demo { get; set; }
    /// <summary>Showcase camera: 0 chases the aircraft, 1 stands at the runway's end.</summary>
    public int DemoView { get; set; }
    public bool Mute { get; set; }
    public bool Msaa { get; set; } = true;
    /// <summary>Multisampling was asked for on the command line (kept even on a software renderer).</summary>
    public bool MsaaForced { get; set; }
    public bool ShowHelp { get; set; }
    public string? DataDir { get; set; }
    /// <summary>A saved replay to play instead of the usual start (it goes to the hangar when it ends).</summary>
    public string? Replay { get; set; }
    /// <summary>A mission of --scene starts in the air on its final approach.</summary>
    public bool OnFinal { get; set; }
    public Input.KeyScript? Keys { get; set; }
    /// <summary>Fixed frame time for scripted runs, so screenshots do not depend on machine speed.</summary>
    public float? FixedDt { get; set; }
    /// <summary>Seed of the game's random numbers (ring courses, music, wear); null draws a new one each launch.</summary>
    public int? Seed { get; set; }
    /// <summary>Local hour every flight over the world is flown at instead of its briefing's (window checks, the frame bench).</summary>
    public float? Hour { get; set; }

    public const string Usage = """
        Usage: Quillby.Desktop [options]
          --width N, --height N     window size in pixels, 64 to 8192 (default 1280 × 720)
          --frames N                run N frames, then exit
          --screenshot FILE         save the screen as PNG after the last frame
          --shot-at N[,N...]        frames at which to save FILE-N.png as well
          --smoke                   smoke run: 300 frames at a fixed step, screenshot, summary line
          --bench-frames N          measure N frames without the frame cap and print frame times
          --scene NAME              boot this scene instead of the first one
          --aircraft N              fly aircraft N of the hangar (0..9)
          --mode M                  fly the mission of --scene in mode M (1..3)
          --demo                    run the renderer's showcase scene
          --demo-view N             showcase camera: 0 chase, 1 runway end
          --help-overlay            open with the controls overlay shown
          --mute                    do not open the sound card
          --no-msaa                 no multisampling (faster in software rendering)
          --msaa                    multisampling even on a software renderer (off there otherwise)
          --fixed-dt S              advance the game by S seconds each frame
          --seed N                  repeat the random numbers of run N (courses, music, wear)
          --hour H                  fly over the world at local hour H (0..24, e.g. 3.95) whatever the briefing says
          --data-dir DIR            where progress is kept
          --replay FILE             play a saved replay, then go to the hangar
          --on-final                start a mission of --scene in the air on its final approach
          --keys SCRIPT             hold keys at frames, e.g. "Space:10-200,PageUp:200-330,C@900"
        A value may also follow its option after "=", as in --data-dir=DIR.
        """;

    /// <summary>Largest window side accepted, in pixels.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// Parses the arguments, every one of them (the data folder included): "--name value" or
    /// "--name=value". On a bad one, error holds the reason and the result is null. A value that looks
    /// like an option is taken as a missing value, never swallowed.
    /// </summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            bool usedInline = false;
            string? Next()
            {
                if (inline != null) { usedInline = true; return inline; }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            bool Int(out int v, int min, int max)
            {
                var s = Next();
                if (s != null && int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out v) && v >= min && v <= max) return true;
                v = 0;
                return false;
            }
            // NaN compares false with everything, so it is refused by name, not by range.
            bool Float(out float v, bool aboveMin, float min, bool belowMax, float max)
            {
                var s = Next();
                if (s != null && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v) && float.IsFinite(v)
                    && (aboveMin ? v > min : v >= min) && (belowMax ? v < max : v <= max)) return true;
                v = 0f;
                return false;
            }
            switch (a)
            {
                case "--width": if (!Int(out var w, 64, MaxWindowSide)) { error = $"--width needs a number from 64 to {MaxWindowSide}"; return null; } o.Width = w; break;
                case "--height": if (!Int(out var h, 64, MaxWindowSide)) { error = $"--height needs a number from 64 to {MaxWindowSide}"; return null; } o.Height = h; break;
                case "--frames": if (!Int(out var f, 1, int.MaxValue)) { error = "--frames needs a positive number"; return null; } o.Frames = f; break;
                case "--bench-frames": if (!Int(out var b, 10, int.MaxValue)) { error = "--bench-frames needs a number of at least 10"; return null; } o.BenchFrames = b; break;
                case "--screenshot": o.Screenshot = Next(); if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; } break;
                case "--shot-at":
                    {
                        var s = Next();
                        if (string.IsNullOrWhiteSpace(s)) { error = "--shot-at needs frame numbers"; return null; }
                        foreach (var part in s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1) { error = $"--shot-at: '{part}' is not a frame number"; return null; }
                            o.ShotFrames.Add(n);
                        }
                        if (o.ShotFrames.Count == 0) { error = "--shot-at needs frame numbers"; return null; }
                        break;
                    }
                case "--fixed-dt": if (!Float(out var dt, aboveMin: true, 0f, belowMax: false, 0.1f)) { error = "--fixed-dt needs seconds in (0, 0.1]"; return null; } o.FixedDt = dt; break;
                case "--seed": if (!Int(out var seed, int.MinValue, int.MaxValue)) { error = "--seed needs a whole number"; return null; } o.Seed = seed; break;
                case "--hour": if (!Float(out var hour, aboveMin: false, 0f, belowMax: true, 24f)) { error = "--hour needs an hour in [0, 24)"; return null; } o.Hour = hour; break;
                case "--smoke": o.Smoke = true; break;
                case "--scene": o.Scene = Next(); if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; } break;
                case "--aircraft": if (!Int(out var craft, 0, 9)) { error = "--aircraft needs a number from 0 to 9"; return null; } o.Aircraft = craft; break;
                case "--mode": if (!Int(out var mode, 1, 3)) { error = "--mode needs 1, 2 or 3"; return null; } o.Mode = mode; break;
                case "--demo": o.Demo = true; break;
                case "--demo-view": if (!Int(out var view, 0, 1)) { error = "--demo-view needs 0 or 1"; return null; } o.Demo = true; o.DemoView = view; break;
                case "--mute": o.Mute = true; break;
                case "--on-final": o.OnFinal = true; break;
                case "--keys":
                    {
                        var text = Next();
                        o.Keys = string.IsNullOrWhiteSpace(text) ? null : Input.KeyScript.Parse(text, out error);
                        if (o.Keys == null) { error = "--keys: " + (error ?? "needs a script"); return null; }
                        break;
                    }
                case "--no-msaa": o.Msaa = false; break;
                case "--msaa": o.Msaa = true; o.MsaaForced = true; break;
                case "--help-overlay": o.ShowHelp = true; break;
                case "--replay": o.Replay = Next(); if (string.IsNullOrWhiteSpace(o.Replay)) { error = "--replay needs a file"; return null; } break;
                case "--data-dir": o.DataDir = Next(); if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; } break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
            if (inline != null && !usedInline) { error = $"{a} takes no value"; return null; }
        }
        if (o.Smoke)
        {
            if (o.Frames == 0) o.Frames = 300;
            o.FixedDt ??= 1f / 60f;
        }
        return o;
    }

    /// <summary>
    /// Why the screenshot cannot be saved where asked, or null when it can. Checked before the first
    /// frame so a run never ends without its file: the name must end in .png, no part of the folder
    /// may be a file, and the folder (made here if missing) must take a new file (the picture goes to a
    /// new file that then replaces the name, so what is at the name now is never opened).
    /// </summary>
    public string? ScreenshotProblem()
    {
        if (Screenshot == null) return null;
        string full;
        try { full = Path.GetFullPath(Screenshot); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--screenshot: '{Screenshot}' is not a usable file name ({e.Message})"; }
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot: '{Screenshot}' must end in .png";
        if (Directory.Exists(full)) return $"--screenshot: '{Screenshot}' is a folder";
        var dir = Path.GetDirectoryName(full)!;
        for (var up = dir; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) return $"--screenshot: cannot save '{Screenshot}': {up} is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(dir);
            // A file made and removed again is the one sure test that the folder takes new files.
            var probe = Path.Combine(dir, ".quillby-probe-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot: cannot save '{Screenshot}': {e.Message}";
        }
        return null;
    }
}
