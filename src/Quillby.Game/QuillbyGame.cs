using Quillby.Game.Content;
using Quillby.Game.Engagement;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Hosting;
using Quillby.Platform.Storage;

namespace Quillby.Game;

/// <summary>Registers the game's scenes with a host and names the one a fresh start opens.</summary>
public static class QuillbyGame
{
    /// <summary>Every start passes through the boot scene.</summary>
    public static string Register(GameHost host)
    {
        SpriteStyles.Register();
        EngineScene.Register(host);
        SplashPageScene.Register(host);
        TestFlightScene.Register(host);
        MainMenuScene.Register(host);
        Content.Map.WorldPreviewScene.Register(host);
        Content.Missions.MissionScenes.Register(host);
        return EngineScene.Name;
    }

    /// <summary>
    /// What the host brings from outside: the player's settings with their save (the options page
    /// edits them; they hold the store links and the feedback mail), the scene to open after the
    /// splash (null: the default) and an aircraft chosen at launch, stored as the hangar's choice
    /// would be, and the mode to fly a mission scene in.
    /// </summary>
    public static void Configure(SettingsStore settings, string? sceneAfterSplash = null, int? aircraft = null, int? mode = null,
        string? dataFolder = null, string? replayFile = null, bool onFinal = false)
    {
        Missions.MissionLaunch.OnFinal = onFinal;
        // Saved replays go beside the progress; a run without a data folder of its own keeps none.
        Replay.ReplayShelf.DataFolder = dataFolder;
        // A replay that cannot be played is its one line, and the start goes on as if none was asked for.
        if (replayFile != null && Replay.ReplayLaunch.Open(replayFile)) sceneAfterSplash = null;
        SplashPage.LaunchMode = mode;
        Options.GameSettings.Store = settings;
        EngagementSettings.Apply(settings.Settings);
        // "--aircraft N" flies it: without a scene of its own it goes to the practice field, not the hangar.
        SplashPage.LaunchScene = sceneAfterSplash ?? (aircraft is null ? null : TestFlightScene.Name);
        SplashPage.LaunchAircraft = aircraft;
    }
}
