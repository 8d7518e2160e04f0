/*
 * Keeps scene names as constants, such as the main menu that SplashPage falls back to.
 */
namespace Quillby.Game.SceneFlow;

/// <summary>The scenes the game loads by name.</summary>
public static class SceneNames
{
    public const string Engine = "Engine";
    public const string SplashPage = "SplashPage";
    public const string MainMenu = "MainMenu";
    public const string Tutorial = "tutorial";
    public const string MissionPrefix = "Scene_";

    /// <summary>
    /// The number is appended without padding: 3 gives "Scene_3".
    /// </summary>
    public static string Mission(int number) => MissionPrefix + number;
}
