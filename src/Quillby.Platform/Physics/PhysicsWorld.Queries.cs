using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillby.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;
    private bool _rayTriggers;
    private BodyState? _rayIgnore;
    // The ray of the current query, and the nearest box or sphere hit found analytically.
    private JVector _rayOrigin, _rayDirection;
    private float _rayBest;
    private JVector _rayBestNormal;
    private Collider? _rayBestCollider;

    /// <summary>
    /// The nearest hit along a ray against colliders on the layers of <paramref name="layerMask"/>
    /// (triggers excluded), within <paramref name="maxDistance"/> metres.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        RaycastInternal(origin, direction, maxDistance, layerMask, false, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        RaycastInternal(origin, direction, maxDistance, LayerMask.Everything, false, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit) =>
        RaycastInternal(origin, direction, maxDistance, layerMask, hitTriggers, null, out hit);

    internal bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, BodyState? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        if (_reattachAll || _pendingAttach) SyncToJitter();

        float best = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = false;

        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        _rayOrigin = origin.ToJ();
        _rayDirection = dir.ToJ();
        _rayBest = best;
        _rayBestCollider = null;
        if (_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), best, _rayPre, null, out var proxy, out var normal, out float lambda)
            && proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var collider) && lambda <= best
            && (_rayBestCollider == null || lambda < _rayBest))
        {
            best = lambda;
            found = true;
            hit.Distance = lambda;
            hit.Point = origin + dir * lambda;
            var n = normal.ToV();
            hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
            hit.Collider = collider;
        }
        else if (_rayBestCollider != null)
        {
            best = _rayBest;
            found = true;
            hit.Distance = best;
            hit.Point = origin + dir * best;
            var n = _rayBestNormal.ToV();
            hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
            hit.Collider = _rayBestCollider;
        }
        _rayIgnore = null;
        _rayBestCollider = null;

        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if ((layerMask & (1 << (t.Layer & 31))) == 0 || (t.IsTrigger && !hitTriggers)) continue;
            if (t.RaycastSurface(origin, dir, best, out float d, out var tn) && (!found || d < best))
            {
                best = d;
                found = true;
                hit.Distance = d;
                hit.Point = origin + dir * d;
                hit.Normal = tn;
                hit.Collider = t;
            }
        }
        return found;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var c)) return false;
        if ((_rayMask & (1 << (c.Layer & 31))) == 0) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        if (_rayIgnore != null && c.Attachment == _rayIgnore) return false;
        // Boxes and spheres are solved here exactly; Jitter2's general ray cast iterates and costs
        // microseconds, which ground-effect rays passing the aircraft's own boxes pay every step.
        if (shape is not TransformedShape placed) return true;
        var body = shape.RigidBody;
        if (body == null) return true;
        if (!RayInShape(placed, body, out var local, out var localDir)) return true;
        float lambda;
        JVector localNormal;
        switch (placed.OriginalShape)
        {
            case BoxShape box:
                if (!RayBox(local, localDir, box.Size * 0.5f, out lambda, out localNormal)) return false;
                break;
            case SphereShape sphere:
                if (!RaySphere(local, localDir, sphere.Radius, out lambda, out localNormal)) return false;
                break;
            default:
                return true;
        }
        if (lambda > _rayBest || (_rayBestCollider != null && lambda >= _rayBest)) return false;
        _rayBest = lambda;
        _rayBestCollider = c;
        var inBody = JVector.Transform(localNormal, placed.Transformation);
        var orientation = body.Orientation;
        _rayBestNormal = JVector.Transform(inBody, orientation);
        return false;
    }

    /// <summary>The query's ray in the frame of a placed primitive (its direction stays unit length).</summary>
    private bool RayInShape(TransformedShape placed, Jitter2.Dynamics.RigidBody body, out JVector origin, out JVector direction)
    {
        var orientation = body.Orientation;
        var translation = placed.Translation;
        var transformation = placed.Transformation;
        var o = JVector.ConjugatedTransform(_rayOrigin - body.Position, orientation) - translation;
        var d = JVector.ConjugatedTransform(_rayDirection, orientation);
        origin = JVector.TransposedTransform(o, transformation);
        direction = JVector.TransposedTransform(d, transformation);
        // Only rotations place the primitives; anything else goes the general way.
        float len2 = direction.LengthSquared();
        return len2 > 0.9999f && len2 < 1.0001f;
    }

    /// <summary>Slab test against a box centred at the origin; a ray starting inside hits at 0.</summary>
    private static bool RayBox(JVector o, JVector d, JVector half, out float lambda, out JVector normal)
    {
        float enter = 0f, exit = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { lambda = 0f; normal = JVector.Zero; return false; }
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float s = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            if (t0 > enter) { enter = t0; axis = i; sign = s; }
            if (t1 < exit) exit = t1;
            if (enter > exit) { lambda = 0f; normal = JVector.Zero; return false; }
        }
        lambda = enter;
        normal = axis switch
        {
            0 => new JVector(sign, 0f, 0f),
            1 => new JVector(0f, sign, 0f),
            2 => new JVector(0f, 0f, sign),
            _ => JVector.Zero,
        };
        return true;
    }

    private static bool RaySphere(JVector o, JVector d, float radius, out float lambda, out JVector normal)
    {
        float b = JVector.Dot(o, d);
        float c = JVector.Dot(o, o) - radius * radius;
        if (c <= 0f)
        {
            lambda = 0f; normal = JVector.Zero;
            return true;
        }
        float disc = b * b - c;
        if (b > 0f || disc < 0f) { lambda = 0f; normal = JVector.Zero; return false; }
        lambda = -b - MathF.Sqrt(disc);
        normal = (o + d * lambda) * (1f / radius);
        return true;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var dir = direction / len;
        SyncToJitter();
        if (c is TerrainCollider t)
        {
            if (!t.RaycastSurface(origin, dir, maxDistance, out float d, out var n)) return false;
            hit = new RaycastHit { Distance = d, Point = origin + dir * d, Normal = n, Collider = c };
            return true;
        }
        bool found = false;
        float best = maxDistance;
        var o = origin.ToJ();
        var jd = dir.ToJ();
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            var body = s.RigidBody;
            if (body == null) continue;
            if (NarrowPhase.RayCast(s, body.Orientation, body.Position, o, jd, out float lambda, out var normal) && lambda <= best)
            {
                best = lambda;
                found = true;
                var n = normal.ToV();
                hit = new RaycastHit { Distance = lambda, Point = origin + dir * lambda, Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir, Collider = c };
            }
        }
        return found;
    }
}
