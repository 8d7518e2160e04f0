using Quillby.Game.Content;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Scene;

namespace Quillby.Game.SceneFlow;

/// <summary>
/// The relay scene's only logic: before its first frame it loads the scene that follows the
/// splash. The splash view of the boot object stays up across this load and the next.
/// </summary>
public sealed class SplashPage : Component
{
    /// <summary>Where a start goes after the splash while no launch option says otherwise.</summary>
    public const string DefaultNextScene = SceneNames.MainMenu;

    /// <summary>
    /// Launch settings (the desktop's --scene and --aircraft). They belong to the process, not to
    /// the game's state, so a boot's reset leaves them alone.
    /// </summary>
    public static string? LaunchScene { get; set; }
    public static int? LaunchAircraft { get; set; }
    public static int? LaunchMode { get; set; }

    public static string NextScene => string.IsNullOrEmpty(LaunchScene) ? DefaultNextScene : LaunchScene;

    protected override void Start()
    {
        // A replay opened at launch borrows its flight's mode, mission and aircraft; nothing of it is stored.
        if (Replay.ReplayLaunch.Pending is { } replay)
        {
            World.Scenes.LoadScene(Replay.ReplayLaunch.Begin(replay));
            return;
        }
        // The record has been reconciled by now (its object started in the boot scene's first frame).
        if (LaunchAircraft is int craft && craft is >= 0 and < MainController.AircraftCount)
        {
            MainController.SelectedModelNumber = craft;
            World.Store.SetInt("SelectedModelNumber", craft);
        }
        var next = NextScene;
        if (!World.Scenes.HasScene(next))
        {
            Log.Error($"Scene \"{next}\" does not exist; going on to \"{DefaultNextScene}\".");
            next = DefaultNextScene;
        }
        Missions.MissionLaunch.Apply(next, LaunchMode);
        World.Scenes.LoadScene(next);
    }
}
