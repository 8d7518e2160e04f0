using Quillby.Game.Cockpit;
using Quillby.Game.Engagement;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;

namespace Quillby.Game;

/// <summary>
/// Restores every class-level field of the game to its program-load value, so each boot of a
/// host (each test) starts as a fresh program would. A class with shared state adds itself here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        MainController.ResetStatics();
        CollisionScript.ResetStatics();
        tutorial.ResetStatics();
        VelocityCam.ResetStatics();
        EnginePage.ResetStatics();
        Controller_Fading.ResetStatics();
        tarnwell_engine.ResetStatics();
        rateUs_feedBack.ResetStatics();
    }
}
