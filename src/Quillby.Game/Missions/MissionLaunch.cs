using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;

namespace Quillby.Game.Missions;

/// <summary>A mission scene opened at launch (--scene, --mode): the record is set as the hangar would set it.</summary>
public static class MissionLaunch
{
    /// <summary>The flight starts in the air on its final approach (a launch aid for landings and their pages).</summary>
    public static bool OnFinal { get; set; }

    public static void Apply(string scene, int? mode)
    {
        if (mode is int m and >= 1 and <= 3) MainController.SelectMode = m;
        if (!scene.StartsWith(SceneNames.MissionPrefix, StringComparison.Ordinal)) return;
        if (!int.TryParse(scene.AsSpan(SceneNames.MissionPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int mission)
            || mission is < 1 or > MissionTables.MissionCount) return;
        int selected = MainController.SelectMode;
        // A locked mode is flown all the same (the player asked for it), but nothing is unlocked in it.
        MainController.LevelOfMode(selected) = mission;
        Log.Info($"Launch: mission {mission} of mode {selected}.");
    }
}
