using Quillby.Game.Content;
using Quillby.Platform.Hosting;

namespace Quillby.Game;

/// <summary>Registers the game's scenes with a host and names the one a fresh start opens.</summary>
public static class QuillbyGame
{
    public static string Register(GameHost host)
    {
        TestFlightScene.Register(host);
        Content.Map.WorldPreviewScene.Register(host);
        return TestFlightScene.Name;
    }
}
