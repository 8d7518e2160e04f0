using System.Collections;

namespace Quillby.Platform.Scene;

/// <summary>
/// Yield this from a timed sequence to wait that many seconds of game time. The figure is read when
/// it is yielded, so a sequence that waits over and over may keep one and set it each time.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>A running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal Component Owner = null!;
    internal string? Name;
    internal double WaitRemaining;
    internal Coroutine? WaitingFor;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs every timed sequence once per frame after the frame's updates. Waits count scaled game time,
/// so a time scale of 0 holds them; "next frame" yields still advance.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly World _world;

    internal CoroutineRunner(World world) { _world = world; }

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, string? name, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner, Name = name };
        co.Stack.Add(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Sequence '{name}' not started: '{owner.Name}' is inactive.");
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        owner.CoroutineCount++;
        Step(co);
        return co;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var co in _running)
            if (co.Owner == owner && co.Name == name) Finish(co);
    }

    internal void Stop(Coroutine co)
    {
        if (!co.IsDone) Finish(co);
    }

    internal void StopAll(Component owner)
    {
        if (owner.CoroutineCount == 0) return;
        foreach (var co in _running)
            if (co.Owner == owner) Finish(co);
    }

    internal void Advance(float dt)
    {
        int count = _running.Count; // sequences started this pass wait for the next frame
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { Finish(co); continue; }
            if (co.WaitRemaining > 0)
            {
                co.WaitRemaining -= dt;
                if (co.WaitRemaining > 1e-6) continue;
                co.WaitRemaining = 0;
            }
            if (co.WaitingFor != null)
            {
                if (!co.WaitingFor.IsDone) continue;
                co.WaitingFor = null;
            }
            Step(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private void Step(Coroutine co)
    {
        while (co.Stack.Count > 0 && !co.IsDone)
        {
            var top = co.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Finish(co);
                _world.ReportError($"sequence '{co.Name}' of '{co.Owner.Name}'", e);
                return;
            }
            if (co.IsDone) return; // stopped itself
            if (!more) { co.Stack.RemoveAt(co.Stack.Count - 1); continue; }
            switch (top.Current)
            {
                case WaitForSeconds wait:
                    co.WaitRemaining = wait.Seconds;
                    return;
                case IEnumerator nested:
                    co.Stack.Add(nested);
                    continue;
                case Coroutine other:
                    if (!other.IsDone) { co.WaitingFor = other; return; }
                    continue;
                default:
                    return; // null or anything else: the next frame
            }
        }
        Finish(co);
    }

    private static void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.Stack.Clear();
        co.Owner.CoroutineCount--;
    }

    internal void Clear()
    {
        foreach (var co in _running) Finish(co);
        _running.Clear();
    }
}
