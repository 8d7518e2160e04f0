using System.Globalization;
using Quillby.Platform;
using Quillby.Platform.Storage;

namespace Quillby.Game.Replay;

/// <summary>
/// Where saved replays go: the "replays" folder of the data folder, the newest few kept. Each file
/// is named from the date and the mission ("2027-01-03_05-08-12_mission-05").
/// </summary>
public static class ReplayShelf
{
    public const string FolderName = "replays";
    public const string Extension = ".qreplay";
    /// <summary>The folder keeps this many replays; a new one puts the oldest away.</summary>
    public const int Keep = 30;

    /// <summary>The data folder of this run; null keeps no replays (a run without a folder of its own).</summary>
    public static string? DataFolder { get; set; }

    public static FileShelf? Shelf => DataFolder == null ? null : new FileShelf(Path.Combine(DataFolder, FolderName), Extension, Keep, ReplayFile.MaxBytes);

    /// <summary>The file name of a flight saved at a moment, without its folder or ending.</summary>
    public static string FileName(DateTime utc, int mission) =>
        utc.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + (mission == 0 ? "_tutorial" : "_mission-" + mission.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>Saves the recording; the notice says where it went or why it did not.</summary>
    public static string Save(FlightRecorder recorder, in ReplayHeader header, out string? path)
    {
        path = null;
        var shelf = Shelf;
        if (shelf == null) return "Replays are not kept in this run.";
        if (recorder.Count < 2) return "Nothing to save yet.";
        var data = ReplayFile.Encode(header, recorder);
        path = shelf.Put(FileName(header.SavedUtc, header.Mission), data, out var problem);
        if (path == null)
        {
            Log.Warning($"Replay: not saved: {problem}");
            return "The replay could not be saved: " + problem;
        }
        Log.Info($"Replay: saved to {path} ({FileShelf.Megabytes(data.Length)}).");
        return "Saved to " + path;
    }
}
