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
/// The same host serves the desktop window and headless tests: the window, the sound card and
/// the clock are devices plugged into its one loop (<see cref="Run"/>).
/// </summary>
public sealed class GameHost
{
    private readonly GameHostOptions _options;
    private readonly List<IHostDevice> _devices = new();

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

    public IReadOnlyList<IHostDevice> Devices => _devices;

    /// <summary>Plugs a device into the loop; devices run in the order they were plugged in.</summary>
    public GameHost Plug(IHostDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!_devices.Contains(device)) _devices.Add(device);
        return this;
    }

    /// <summary>
    /// The frame loop: each frame the devices feed their input, the game runs one frame with the
    /// clock's time, and the devices draw and play it. Ends when the game quits, a device asks to
    /// stop, or after <paramref name="maxFrames"/> frames (0 = no limit).
    /// </summary>
    /// <returns>The number of frames run.</returns>
    public int Run(IFrameClock clock, int maxFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(clock);
        int frame = 0;
        while (!QuitRequested && (maxFrames <= 0 || frame < maxFrames) && !AnyStopRequested())
        {
            frame++;
            float dt = clock.FrameTime(frame);
            for (int i = 0; i < _devices.Count; i++) _devices[i].BeforeFrame(this, frame, dt);
            World.RunFrame(dt);
            for (int i = 0; i < _devices.Count; i++) _devices[i].AfterFrame(this, frame);
        }
        return frame;
    }

    private bool AnyStopRequested()
    {
        for (int i = 0; i < _devices.Count; i++) if (_devices[i].StopRequested) return true;
        return false;
    }
}
