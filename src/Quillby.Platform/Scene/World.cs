using Quillby.Platform.Input;
using Quillby.Platform.Storage;

namespace Quillby.Platform.Scene;

/// <summary>
/// Everything one running game owns: its scenes, time, input, store, random source, timed
/// sequences and platform systems, and the frame loop that calls the components.
/// </summary>
public sealed class World
{
    /// <summary>The world whose frame is running (or was booted last); new objects go into it.</summary>
    public static World? Current { get; internal set; }

    private readonly List<Component> _all = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _gui = new();
    private readonly List<IWorldSystem> _systems = new();

    public World(IKeyValueStore? store = null, int seed = 12345)
    {
        Time = new GameTime();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Resources = new Resources(this);
        Coroutines = new CoroutineRunner(this);
        Lifecycle = new Lifecycle(this);
        Random = new RandomSource(seed);
        _store = store;
    }

    private IKeyValueStore? _store;

    public GameTime Time { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; }
    public CoroutineRunner Coroutines { get; }
    public RandomSource Random { get; }
    public Rendering.RenderSettings Render { get; set; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>The world was given a key-value store (a bare test scene has none).</summary>
    public bool HasStore => _store != null;

    public IKeyValueStore Store
    {
        get => _store ?? throw new InvalidOperationException("This world has no key-value store.");
        set => _store = value;
    }

    /// <summary>When set, an exception in a component callback is rethrown instead of logged.</summary>
    public bool ThrowOnComponentError { get; set; }
    public int ComponentErrorCount { get; private set; }
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<Component> AllComponents => _all;

    public void Quit()
    {
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    internal void Register(Component c)
    {
        c.Callbacks = Lifecycle.MaskOf(c.GetType());
        _all.Add(c);
        if ((c.Callbacks & CallbackMask.Update) != 0) _update.Add(c);
        if ((c.Callbacks & CallbackMask.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((c.Callbacks & CallbackMask.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((c.Callbacks & CallbackMask.OnGui) != 0) _gui.Add(c);
    }

    /// <summary>One frame: starts, fixed steps, frame callbacks, sequences, GUI pass, destroys, pending load.</summary>
    public void RunFrame(float realDelta)
    {
        Current = this;
        Input.BeginFrame();
        Time.BeginFrame(realDelta);
        Lifecycle.RunStarts();

        while (Time.TakeFixedStep())
        {
            Time.InFixedStep = true;
            try
            {
                var list = _fixedUpdate;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.Started || !c.IsActiveAndEnabled) continue;
                    try { c.FixedUpdate(); } catch (Exception e) when (!ThrowOnComponentError) { ReportError(c, e); }
                }
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(GameTime.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeUpdate();
        RunList(_update, CallbackMask.Update);
        Coroutines.Advance(Time.DeltaTime);
        RunList(_lateUpdate, CallbackMask.LateUpdate);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();
        RunGuiPass();

        Scenes.ProcessDestroys();
        if (Scenes.TakePendingLoad(out var next)) Scenes.LoadNow(next);
    }

    /// <summary>One immediate-mode GUI pass over every component that draws GUI.</summary>
    public void RunGuiPass()
    {
        GuiPassCount++;
        try { RunList(_gui, CallbackMask.OnGui); }
        finally { GuiComponent = null; }
    }

    /// <summary>Counts GUI passes, so the GUI kit can tell one pass from the next.</summary>
    public int GuiPassCount { get; private set; }
    /// <summary>The component whose GUI callback is running (the GUI kit resets its tint and depth per component).</summary>
    public Component? GuiComponent { get; private set; }

    /// <summary>Loads a scene at once (boot, or a test that jumps straight to a scene).</summary>
    public void LoadSceneNow(string name)
    {
        Current = this;
        Scenes.LoadNow(name);
    }

    private void RunList(List<Component> list, CallbackMask which)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case CallbackMask.Update: c.Update(); break;
                    case CallbackMask.LateUpdate: c.LateUpdate(); break;
                    case CallbackMask.OnGui: GuiComponent = c; c.OnGui(); break;
                }
            }
            catch (Exception e) when (!ThrowOnComponentError)
            {
                ReportError(c, e);
            }
        }
    }

    internal void Invoke<TState>(Component c, Action<Component, TState> call, TState state)
    {
        try { call(c, state); }
        catch (Exception e) when (!ThrowOnComponentError) { ReportError(c, e); }
    }

    private void ReportError(Component c, Exception e) => ReportError($"{c.GetType().Name} on '{c.Name}'", e);

    internal void ReportError(string where, Exception e)
    {
        ComponentErrorCount++;
        Log.Error($"{where} failed: {e}");
        if (ThrowOnComponentError) throw new InvalidOperationException($"{where} failed: {e.Message}", e);
    }

    internal void NotifySceneUnloading(Scene scene)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloading(scene);
    }

    internal void CompactDestroyed()
    {
        _all.RemoveAll(static c => c.IsDestroyed);
        _update.RemoveAll(static c => c.IsDestroyed);
        _lateUpdate.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdate.RemoveAll(static c => c.IsDestroyed);
        _gui.RemoveAll(static c => c.IsDestroyed);
    }
}
