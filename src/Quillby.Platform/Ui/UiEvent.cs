using System.Reflection;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

/// <summary>
/// The handlers of a widget event (a click, a submit). A handler is a method without parameters
/// or one taking the widget's scene object; scene code binds a component's method by name.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _plain = new();
    private readonly List<Action<GameObject>> _withSender = new();

    public int Count => _plain.Count + _withSender.Count;

    public void Add(Action handler) => _plain.Add(handler);
    public void Add(Action<GameObject> handler) => _withSender.Add(handler);
    public void Remove(Action handler) => _plain.Remove(handler);
    public void Remove(Action<GameObject> handler) => _withSender.Remove(handler);

    public void Clear()
    {
        _plain.Clear();
        _withSender.Clear();
    }

    /// <summary>
    /// Binds the method of that name on the component: no parameters, or one scene-object
    /// parameter that receives the widget's object. False (with a log line) when there is none.
    /// </summary>
    public bool Bind(Component target, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = target.GetType();
        var plain = type.GetMethod(methodName, flags, Type.EmptyTypes);
        if (plain != null)
        {
            _plain.Add((Action)Delegate.CreateDelegate(typeof(Action), target, plain));
            return true;
        }
        var sender = type.GetMethod(methodName, flags, new[] { typeof(GameObject) });
        if (sender != null)
        {
            _withSender.Add((Action<GameObject>)Delegate.CreateDelegate(typeof(Action<GameObject>), target, sender));
            return true;
        }
        Log.Warning($"Widget handler '{methodName}' not found on {type.Name} of '{target.Name}'.");
        return false;
    }

    /// <summary>Runs every handler; one that removes itself while running does not skip the next.</summary>
    public void Invoke(GameObject sender)
    {
        for (int i = 0; i < _plain.Count; i++)
        {
            var h = _plain[i];
            h();
            if (i < _plain.Count && _plain[i] != h) i--;
        }
        for (int i = 0; i < _withSender.Count; i++)
        {
            var h = _withSender[i];
            h(sender);
            if (i < _withSender.Count && _withSender[i] != h) i--;
        }
    }
}
