using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillby.Platform.Scene;

public enum Space { Self, World }

/// <summary>Something that keeps a copy of a part's pose and must hear when it goes stale.</summary>
internal interface IPoseListener
{
    void PoseStale();
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World frame: x right,
/// y up, z forward; axes carry no scale. World values are cached and rebuilt when a pose changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _dirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private int _ownVersion;

    internal Transform(GameObject owner) { GameObject = owner; }

    /// <summary>
    /// Told when this part's world pose goes stale: its own pose or an ancestor's was set after the
    /// pose was last read. Reading the pose again re-arms it.
    /// </summary>
    internal IPoseListener? PoseListener;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>Bumps whenever the pose of this transform or of an ancestor is set.</summary>
    public int PoseVersion
    {
        // The physics reads it for every body and static collider each step, mostly on roots.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? _ownVersion : ChainVersion();
    }

    private int ChainVersion()
    {
        // The sum of the own counters up the chain: a pose set anywhere above raises it without
        // visiting every part below, so invalidation may stop at parts that are already stale.
        int v = _ownVersion;
        for (var p = Parent; p != null; p = p.Parent) v = unchecked(v + p._ownVersion);
        return v;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Degrees: x = pitch about right, y = yaw about up, z = roll about forward, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(_localRotation);
        set => LocalRotation = Euler.FromEuler(value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // One invalidation for both: bodies write their pose back this way every step.
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        Invalidate();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        int version = PoseVersion;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // A new chain of ancestors sums to anything: carry on from the old figure instead.
        _ownVersion = unchecked(version - (parent?.PoseVersion ?? 0));
        GameObject.OnParentChanged();
        if (worldPositionStays)
        {
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Invalidate();
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var len = axis.Length();
        if (len < 1e-5f) return;
        var q = Quaternion.CreateFromAxisAngle(axis / len, degrees * MathF.PI / 180f);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by Euler angles (pitch, yaw, roll) in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Euler.FromEuler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var len = axis.Length();
        if (len < 1e-5f) return;
        var q = Quaternion.CreateFromAxisAngle(axis / len, degrees * MathF.PI / 180f);
        var offset = Vector3.Transform(Position - point, q);
        SetPositionAndRotation(point + offset, q * Rotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-10f) return;
        Rotation = Euler.LookRotation(forward, worldUp);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A vector (not a point) through rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    /// <summary>Walks children by name along "A/B/C"; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                foreach (var child in current._children)
                    if (segment.SequenceEqual(child.Name)) { next = child; break; }
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    internal List<Transform> Children => _children;

    private void Invalidate()
    {
        _ownVersion = unchecked(_ownVersion + 1);
        MarkStale();
    }

    private void MarkStale()
    {
        // A stale part's whole subtree is stale too (a part is only refreshed after its parent), so
        // the walk stops there: parts nobody reads, such as meshes when nothing draws, are passed once.
        if (_dirty) return;
        _dirty = true;
        PoseListener?.PoseStale();
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
