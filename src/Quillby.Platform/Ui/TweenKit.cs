using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

/// <summary>
/// Moves a scene object to a position over a duration, in game time (it holds while the game is
/// paused). A new move of the same object replaces the running one from where the object is.
/// </summary>
public static class TweenMove
{
    public static void To(GameObject go, float duration, Vector3 position, TweenEase ease = TweenEase.EaseInOut, Action? onComplete = null) =>
        TweenKitRunner.Of(go).StartMove(position, false, duration, ease, onComplete);

    public static void ToLocal(GameObject go, float duration, Vector3 localPosition, TweenEase ease = TweenEase.EaseInOut, Action? onComplete = null) =>
        TweenKitRunner.Of(go).StartMove(localPosition, true, duration, ease, onComplete);

    public static void Stop(GameObject go) => go.GetComponent<TweenKitRunner>()?.StopMove();

    public static bool IsMoving(GameObject go) => go.GetComponent<TweenKitRunner>()?.Moving ?? false;
}

/// <summary>
/// Turns a scene object to Euler angles (degrees) over a duration along the shortest turn, in game time.
/// </summary>
public static class TweenRotate
{
    public static void To(GameObject go, float duration, Vector3 eulerAngles, TweenEase ease = TweenEase.EaseInOut, Action? onComplete = null) =>
        TweenKitRunner.Of(go).StartRotate(Euler.FromEuler(eulerAngles), false, duration, ease, onComplete);

    public static void ToLocal(GameObject go, float duration, Vector3 localEulerAngles, TweenEase ease = TweenEase.EaseInOut, Action? onComplete = null) =>
        TweenKitRunner.Of(go).StartRotate(Euler.FromEuler(localEulerAngles), true, duration, ease, onComplete);

    public static void Stop(GameObject go) => go.GetComponent<TweenKitRunner>()?.StopRotate();

    public static bool IsRotating(GameObject go) => go.GetComponent<TweenKitRunner>()?.Rotating ?? false;
}

/// <summary>The per-object runner behind <see cref="TweenMove"/> and <see cref="TweenRotate"/>.</summary>
public sealed class TweenKitRunner : Component
{
    private Track _move, _rotate;
    private Vector3 _p0, _p1;
    private Quaternion _r0, _r1;

    public bool Moving => _move.Active;
    public bool Rotating => _rotate.Active;

    internal static TweenKitRunner Of(GameObject go) => go.GetComponent<TweenKitRunner>() ?? go.AddComponent<TweenKitRunner>();

    internal void StartMove(Vector3 target, bool local, float duration, TweenEase ease, Action? done)
    {
        _p0 = local ? Transform.LocalPosition : Transform.Position;
        _p1 = target;
        _move = new Track(duration, ease, local, done);
        if (duration <= 0f) StepMove(0f);
    }

    internal void StartRotate(Quaternion target, bool local, float duration, TweenEase ease, Action? done)
    {
        _r0 = local ? Transform.LocalRotation : Transform.Rotation;
        _r1 = target;
        _rotate = new Track(duration, ease, local, done);
        if (duration <= 0f) StepRotate(0f);
    }

    internal void StopMove() => _move.Active = false;
    internal void StopRotate() => _rotate.Active = false;

    protected internal override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_move.Active) StepMove(dt);
        if (_rotate.Active) StepRotate(dt);
    }

    private void StepMove(float dt)
    {
        float t = _move.Advance(dt);
        var p = Vector3.Lerp(_p0, _p1, TweenMath.Ease(_move.Ease, t));
        if (_move.Local) Transform.LocalPosition = p; else Transform.Position = p;
        if (t >= 1f) Finish(ref _move);
    }

    private void StepRotate(float dt)
    {
        float t = _rotate.Advance(dt);
        var q = Quaternion.Slerp(_r0, _r1, TweenMath.Ease(_rotate.Ease, t));
        if (_rotate.Local) Transform.LocalRotation = q; else Transform.Rotation = q;
        if (t >= 1f) Finish(ref _rotate);
    }

    private static void Finish(ref Track track)
    {
        track.Active = false;
        var done = track.Done;
        track.Done = null;
        done?.Invoke();
    }

    private struct Track
    {
        public bool Active;
        public float Duration, Elapsed;
        public TweenEase Ease;
        public bool Local;
        public Action? Done;

        public Track(float duration, TweenEase ease, bool local, Action? done)
        {
            Active = true;
            Duration = duration;
            Elapsed = 0f;
            Ease = ease;
            Local = local;
            Done = done;
        }

        public float Advance(float dt)
        {
            Elapsed += dt;
            return Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        }
    }
}
