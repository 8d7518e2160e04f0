using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Content;

/// <summary>
/// Buttons find their handlers by name when a scene is built, and a wrong name is only a log line
/// at run time: every scene of the game is built here and none may name a handler that is missing.
/// </summary>
[Collection("Runtime")]
public sealed class ButtonHandlerTests
{
    [Fact]
    public void Every_scene_binds_every_button_to_a_handler_that_exists()
    {
        var host = new GameHost(new GameHostOptions { Store = new MemoryKeyValueStore(), ResetStatics = GameStatics.ResetAll });
        using var capture = Log.Capture(out var lines);
        host.Boot(QuillbyGame.Register(host));
        host.RunFrame();
        var names = host.World.Scenes.SceneNames.ToArray();
        Assert.Contains(SceneNames.MainMenu, names);
        Assert.Contains(SceneNames.Tutorial, names);
        foreach (var name in names)
        {
            host.World.Scenes.LoadScene(name);
            host.RunFrames(2);
            // The boot and splash scenes hand on to the next scene by themselves.
            if (name is not (SceneNames.Engine or SceneNames.SplashPage))
                Assert.True(name == host.World.Scenes.Active.Name, $"{name} was not built: {host.World.Scenes.Active.Name} is");
        }
        Assert.DoesNotContain(lines, l => l.Contains("handler", StringComparison.OrdinalIgnoreCase) && l.Contains("not found", StringComparison.OrdinalIgnoreCase));
    }
}
