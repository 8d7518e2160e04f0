using System.Collections;
using Quillby.Platform.Physics;

namespace Quillby.Platform.Scene;

/// <summary>
/// Base of every behaviour on a scene object. Callbacks: at creation (<see cref="Awake"/>), before the
/// first frame (<see cref="Start"/>), every frame, every fixed step, on trigger and collision contacts
/// and in each immediate-mode GUI pass. Inactive objects and disabled components get no callbacks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null && GameObject.ActiveInHierarchy && Awoken)
            {
                if (value) World.Lifecycle.Enable(this); else World.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed: the component gets its callbacks.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int CoroutineCount;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnSceneLoaded(Scene scene) { }
    protected internal virtual void OnDestroy() { }

    // Which callbacks a type overrides, so the frame loop skips the rest.
    internal CallbackMask Callbacks;

    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, null, routine);
    public Coroutine StartCoroutine(string name, IEnumerator routine) => World.Coroutines.Start(this, name, routine);
    public void StopCoroutine(string name) => World.Coroutines.StopByName(this, name);
    public void StopCoroutine(Coroutine coroutine) => World.Coroutines.Stop(coroutine);
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Removes just this component at the end of the frame.</summary>
    public void Destroy() => World.Scenes.MarkForDestroy(this);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGui = 8,
}
