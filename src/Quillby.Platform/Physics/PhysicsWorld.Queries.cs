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
        if (_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), best, _rayPre, null, out var proxy, out var normal, out float lambda)
            && proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var collider) && lambda <= best)
        {
            best = lambda;
            found = true;
            hit.Distance = lambda;
            hit.Point = origin + dir * lambda;
            var n = normal.ToV();
            hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
            hit.Collider = collider;
        }
        _rayIgnore = null;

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
