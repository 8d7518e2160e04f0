using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Storage;

namespace Quillby.Game.Replay;

/// <summary>
/// A replay file opened at launch (the desktop's --replay): checked whole before anything of it is
/// used. A good one plays in its mission's scene with its aircraft and then returns to the hangar;
/// a bad one is one line in the log and the game starts as usual.
/// </summary>
public static class ReplayLaunch
{
    /// <summary>The replay waiting for its scene; the scene takes it, so a later flight there is flown.</summary>
    public static SavedReplay? Pending { get; private set; }

    // The record as it stood before the replay borrowed its mode, mission and aircraft.
    private static (int Mode, int Aircraft, int Level)? _before;

    /// <summary>Reads and checks the file; on a fault logs its one line and returns false.</summary>
    public static bool Open(string path)
    {
        Pending = Read(path, out var line);
        if (Pending == null) Log.Error(line!);
        else Log.Info($"Replay: playing {Shown(path)} (mission {Pending.Header.Mission}, mode {Pending.Header.Mode}, aircraft {Pending.Header.Aircraft}, {Pending.Frames.Length} frames).");
        return Pending != null;
    }

    /// <summary>The replay in the file, or null with the one line that says why not.</summary>
    public static SavedReplay? Read(string path, out string? line)
    {
        line = null;
        string? problem;
        switch (FileShelf.ReadLimited(path, ReplayFile.MaxBytes, out var data, out long size, out var why))
        {
            case ShelfRead.Missing: problem = "cannot be opened (no such file)"; break;
            case ShelfRead.TooLarge: problem = ReplayFile.TooLarge(size); break;
            case ShelfRead.Unreadable: problem = $"cannot be read ({why?.TrimEnd('.')})"; break;
            default:
                var replay = ReplayFile.Decode(data, out problem);
                if (replay != null) return replay;
                break;
        }
        line = $"Replay: {Shown(path)} {problem}.";
        return null;
    }

    /// <summary>The file's name as typed, with anything that would break the line made harmless.</summary>
    public static string Shown(string path)
    {
        Span<char> s = path.Length <= 300 ? stackalloc char[path.Length] : new char[path.Length];
        for (int i = 0; i < path.Length; i++) s[i] = char.IsControl(path[i]) ? '?' : path[i];
        return new string(s);
    }

    /// <summary>The record takes the replay's mode, mission and aircraft for its scene (nothing is stored); the scene to load.</summary>
    public static string Begin(SavedReplay replay)
    {
        var h = replay.Header;
        _before = (MainController.SelectMode, MainController.SelectedModelNumber, MainController.LevelOfMode(h.Mode));
        MainController.SelectMode = h.Mode;
        MainController.SelectedModelNumber = h.Aircraft;
        if (h.Mission > 0) MainController.LevelOfMode(h.Mode) = h.Mission;
        return h.Scene;
    }

    /// <summary>The scene of the replay takes it: null when the scene is a flight of its own.</summary>
    public static SavedReplay? Take()
    {
        var r = Pending;
        Pending = null;
        return r;
    }

    /// <summary>Gives the record back its own mode, mission and aircraft.</summary>
    public static void End(int mode)
    {
        if (_before is not { } b) return;
        MainController.LevelOfMode(mode) = b.Level;
        MainController.SelectMode = b.Mode;
        MainController.SelectedModelNumber = b.Aircraft;
        _before = null;
    }

    public static void ResetStatics()
    {
        Pending = null;
        _before = null;
    }
}
