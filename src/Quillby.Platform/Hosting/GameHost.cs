using Quillby.Platform.Input;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Platform.Hosting;

public sealed class GameHostOptions
{
    public IKeyValueStore? Store { get; init; }
    public int Seed { get; init; } = 12345;
    /// <summary>Rethrow component failures (tests) instead of logging them and playing on (the game).</summary>
    public bool ThrowOnComponentError { get; init; } = true;
    /// <summary>Restores the game's class-level state to its program-load values at boot.</summary>
    public Action? ResetStatics { get; init; }
}

/// <summary>
/// Runs the game: boots a scene by name and runs frames with a given frame time and input.
/// The same host serves the desktop window and headless tests.
/// </summary>
public sealed class GameHost
{
    private readonly GameHostOptions _options;

    public GameHost(GameHostOptions? options = null)
    {
        _options = options ?? new GameHostOptions();
        World = new World(_options.Store, _options.Seed) { ThrowOnComponentError = _options.ThrowOnComponentError };
        World.Current = World;
        // Platform systems are added here, once, in the order the frame runs them.
        World.AddSystem(new Physics.PhysicsWorld(World));
        Audio.AudioMixer.For(World);
        Audio.ClipLibrary.RegisterResources(World.Resources);
        // Widgets see the pointer before the touch controls, so a finger on a widget drives no control.
        World.AddSystem(new Ui.UiSystem(World));
        World.AddSystem(new Touch.TouchSystem(World));
        World.AddSystem(new Gui.GuiSystem(World));
    }

    public World World { get; }
    public InputState Input => World.Input;
    public bool QuitRequested => World.QuitRequested;

    public GameHost RegisterScene(string name, Action<Platform.Scene.Scene> builder)
    {
        World.Scenes.Register(name, builder);
        return this;
    }

    /// <summary>Restores program-load state and loads the first scene.</summary>
    public void Boot(string sceneName)
    {
        World.Current = World;
        _options.ResetStatics?.Invoke();
        World.LoadSceneNow(sceneName);
    }

    public void RunFrame(float dt = 1f / 60f) => World.RunFrame(dt);

    public void RunFrames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) World.RunFrame(dt);
    }

    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        RunFrames(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.RunFrame(dt);
        }
        return condition();
    }

    public GameObject? Find(string nameOrPath) => World.Scenes.Find(nameOrPath);
}
