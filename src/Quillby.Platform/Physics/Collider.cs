using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Physics;

/// <summary>
/// Base of every collider; the object it sits on gives it its name, tag and layer. A collider on an
/// object with a rigid body, or below one, is part of that body; otherwise it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps (trigger-enter) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Owner?.MarkColliderChanged(this);
        }
    }

    public string Tag => GameObject.Tag;
    public int Layer => GameObject.Layer;

    /// <summary>The rigid body this collider belongs to, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attachment?.Rigidbody;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var owner = Owner;
        if (owner == null) return false;
        return owner.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    // Set while registered with a physics world.
    internal PhysicsWorld? Owner;
    internal BodyState? Attachment;
    internal int Id;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes = new();
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal Vector3 RelativeScale;
    // What the relative pose was last worked out from: the chain's own pose counters below the body's
    // root (this part's pose version less the root's) and the root's scale.
    internal int RelativeVersion;
    internal Vector3 RelativeRootScale;
    internal bool RelativeKnown;
    internal bool NeedsAttach;

    /// <summary>Called when a size field changes so the physics shape is rebuilt.</summary>
    protected void ShapeChanged() => Owner?.MarkColliderChanged(this);

    protected internal override void OnEnable() => PhysicsWorld.Of(World)?.Register(this);
    protected internal override void OnDisable() => Owner?.Unregister(this);
}

/// <summary>A box, centred on <see cref="Center"/> in the object's frame, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public int Direction
    {
        get => _direction;
        set
        {
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value; ShapeChanged();
        }
    }
}

/// <summary>A static triangle mesh (scenery). On a rigid body it is ignored: moving bodies need convex colliders.</summary>
public sealed class MeshCollider : Collider
{
    private Rendering.MeshData? _mesh;

    public Rendering.MeshData? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }
    /// <summary>Rebuilds the physics triangles after the mesh's geometry has changed.</summary>
    public void Refresh() => ShapeChanged();
}
