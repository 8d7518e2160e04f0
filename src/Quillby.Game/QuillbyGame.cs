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
        EngineScene.Register(host);
        SplashPageScene.Register(host);
        TestFlightScene.Register(host);
        Content.Map.WorldPreviewScene.Register(host);
        Content.Missions.MissionScenes.Register(host);
        return EngineScene.Name;
    }

    /// <summary>
    /// What the host brings from outside: the settings behind the store links and the feedback mail,
    /// the scene to open after the splash (null: the default) and an aircraft chosen at launch,
    /// stored as the hangar's choice would be, and the mode to fly a mission scene in.
    /// </summary>
    public static void Configure(Settings settings, string? sceneAfterSplash = null, int? aircraft = null, int? mode = null)
    {
        SplashPage.LaunchMode = mode;
        EngagementSettings.Apply(settings);
        SplashPage.LaunchScene = sceneAfterSplash;
        SplashPage.LaunchAircraft = aircraft;
    }
}
