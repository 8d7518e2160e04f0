using System.Reflection;

namespace Quillby.Platform.Scene;

/// <summary>
/// Wakes, enables, starts and disables components. While a scene is being built its components
/// wake only after the builder is done, so the builder's field values are in place, as scene data is.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _deferred = new();
    private readonly List<Component> _startQueue = new();

    public Lifecycle(World world) { _world = world; }

    public void Activate(Component c)
    {
        if (_world.Scenes.IsBuilding) { _deferred.Add(c); return; }
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            _world.Invoke(c, static (x, _) => x.Awake(), (object?)null);
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        _world.Invoke(c, static (x, _) => x.OnEnable(), (object?)null);
        if (!c.Started) _startQueue.Add(c);
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _world.Invoke(c, static (x, _) => x.OnDisable(), (object?)null);
    }

    public void Deactivate(Component c)
    {
        Disable(c);
        // Sequences die with their object's activity, as they do on scene objects everywhere.
        _world.Coroutines.StopAll(c);
    }

    public void FlushDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++) Activate(_deferred[i]);
        _deferred.Clear();
    }

    public void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            _world.Invoke(c, static (x, _) => x.Start(), (object?)null);
        }
        _startQueue.Clear();
    }

    private static readonly Dictionary<Type, CallbackMask> MaskCache = new();

    public static CallbackMask MaskOf(Type type)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, nameof(Component.Update))) mask |= CallbackMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) mask |= CallbackMask.LateUpdate;
            if (Overrides(type, nameof(Component.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
            if (Overrides(type, nameof(Component.OnGui))) mask |= CallbackMask.OnGui;
            MaskCache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
