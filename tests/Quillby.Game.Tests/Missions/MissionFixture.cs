using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// A mission flight as the hangar starts it: the game's scenes registered, the record set for a mode,
/// a mission and an aircraft, and the flight scene booted with its loading page still to fill.
/// </summary>
internal sealed class MissionFixture
{
    public GameHost Host = null!;
    public IKeyValueStore Store = null!;
    public string Scene = "";

    public World World => Host.World;
    public CollisionScript Controller => Host.Find("Example/Model")!.GetComponent<CollisionScript>()!;

    public static MissionFixture Boot(int mission, int mode = 1, int aircraft = 0, int tutorialValue = 1, IKeyValueStore? store = null, string? scene = null, Action? prepare = null)
    {
        var f = new MissionFixture { Store = store ?? new MemoryKeyValueStore() };
        f.Scene = scene ?? SceneNames.Mission(mission);
        f.Host = new GameHost(new GameHostOptions
        {
            Store = f.Store,
            ResetStatics = () =>
            {
                GameStatics.ResetAll();
                MainController.SelectMode = mode;
                MainController.LevelOfMode(mode) = mission;
                MainController.SelectedModelNumber = aircraft;
                MainController.TutorialValue = tutorialValue;
                if (mode != 1) MainController.ModeLock(mode) = 1;
                prepare?.Invoke();
            },
        });
        QuillbyGame.Register(f.Host);
        // The hangar is another part of the game: a stand-in shows which scene the buttons ask for.
        if (!f.Host.World.Scenes.HasScene(SceneNames.MainMenu)) f.Host.RegisterScene(SceneNames.MainMenu, _ => new GameObject("Hangar", f.Host.World));
        f.Host.Boot(f.Scene);
        return f;
    }

    /// <summary>Runs frames until the flight's loading page has gone and the controls are the player's.</summary>
    public void WaitLoaded()
    {
        Xunit.Assert.True(Host.RunUntil(() => MainController.LoadScene, 10f), "the loading page finishes");
        Host.RunFrame();
    }
}
