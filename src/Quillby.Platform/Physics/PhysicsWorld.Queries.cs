using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillby.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The walk's stack: a field, so no query clears one; it grows (once) for an unusually deep tree.
    private int[] _rayStack = new int[128];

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

    /// <summary>
    /// The direction may have any usable length: it is normalised here, so the distance in the hit
    /// is in world units. Colliders attached to the ignored body are skipped in the tree walk only,
    /// which is how a wheel's ray passes through its own vehicle. On false, the hit is left at
    /// default.
    /// </summary>
    internal bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, BodyState? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The comparisons are negated so that a NaN length or distance also fails them, and a NaN
        // in one origin component makes the sum NaN.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        // This full sync runs only when colliders wait to be attached. A body or static collider
        // that merely moved since the last sync is still met at the pose Jitter2 holds.
        if (_reattachAll || _pendingAttach) SyncToJitter();

        float best = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = false;

        if (RayTree(origin.ToJ(), dir.ToJ(), layerMask, hitTriggers, ignore, ref best, out var collider, out var normal))
        {
            found = true;
            hit.Distance = best;
            hit.Point = origin + dir * best;
            var n = normal.ToV();
            // A ray that starts inside a box or sphere gets a zero normal, which can't be
            // normalised, so the hit faces back along the ray instead.
            hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
            hit.Collider = collider;
        }

        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if ((layerMask & (1 << (t.Layer & 31))) == 0 || (t.IsTrigger && !hitTriggers)) continue;
            // The terrain search is limited to the best distance so far. On a tie the earlier hit
            // stays, but with nothing found yet a surface exactly at the limit still counts.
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

    /// <summary>
    /// False only when no ray cast (triggers excluded) that stays inside the box could hit a collider on
    /// the layers of <paramref name="layerMask"/>: one cheap test in place of many short casts that would
    /// all miss. It reads the same bounds as the casts, so a true answer only means they might hit.
    /// </summary>
    public bool CouldHit(Vector3 boxMin, Vector3 boxMax, int layerMask)
    {
        if (!(boxMin.X <= boxMax.X && boxMin.Y <= boxMax.Y && boxMin.Z <= boxMax.Z)) return true;
        if (_reattachAll || _pendingAttach) SyncToJitter();

        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if ((layerMask & (1 << (t.Layer & 31))) == 0 || t.IsTrigger) continue;
            // Above the highest point of the whole grid no part of it can be reached.
            if (boxMin.Y > t.Origin.Y + t.MaxHeight) continue;
            if (boxMin.Y <= t.Origin.Y + t.MaxHeightIn(boxMin.X, boxMin.Z, boxMax.X, boxMax.Z)) return true;
        }

        var min = boxMin.ToJ();
        var max = boxMax.ToJ();
        TreeFor(min, max, layerMask, false);
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root < 0) return false;
        var nodes = tree.Nodes;
        var stack = _rayStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            ref readonly var box = ref node.ExpandedBox;
            if (box.Max.X < min.X || box.Min.X > max.X || box.Max.Y < min.Y || box.Min.Y > max.Y
                || box.Max.Z < min.Z || box.Min.Z > max.Z) continue;
            if (!node.IsLeaf)
            {
                PushChildren(ref stack, ref top, node.Left, node.Right);
                continue;
            }
            if (node.Proxy is not RigidBodyShape shape || !TryCollider(shape, out var c)) continue;
            if ((layerMask & (1 << (c.Layer & 31))) == 0 || c.IsTrigger) continue;
            return true;
        }
        return false;
    }

    /// <summary>Pushes a node's two children on the walk's stack, growing the shared stack when full.</summary>
    private void PushChildren(ref int[] stack, ref int top, int left, int right)
    {
        // Two free slots are needed. With 128 slots, a top of 126 still fits both children, while
        // 127 doubles the array to 256. The resize keeps the waiting entries, and the caller's
        // local must be replaced too, or it would go on using the old array.
        if (top > stack.Length - 2)
        {
            Array.Resize(ref _rayStack, stack.Length * 2);
            stack = _rayStack;
        }
        stack[top++] = left;
        stack[top++] = right;
    }

    /// <summary>
    /// The nearest shape along a ray in Jitter2's tree, nearer than <paramref name="best"/>. The walk is the
    /// platform's: boxes and spheres are solved exactly here, other shapes by their own ray test (Jitter2's
    /// general one iterates and costs microseconds, which ground-effect rays passing an aircraft's own
    /// boxes would pay every step).
    /// </summary>
    private bool RayTree(JVector origin, JVector dir, int layerMask, bool hitTriggers, BodyState? ignore, ref float best, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Collider? collider, out JVector normal)
    {
        collider = null;
        normal = JVector.Zero;
        if (_treeStale)
        {
            // The ray's box, out to the nearest hit allowed.
            var end = origin + dir * MathF.Min(best, 1e30f);
            TreeFor(JVector.Min(origin, end), JVector.Max(origin, end), layerMask, hitTriggers);
        }
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root < 0) return false;
        var nodes = tree.Nodes;
        var stack = _rayStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (!node.ExpandedBox.RayIntersect(origin, dir, out float enter) || enter > best) continue;
            if (!node.IsLeaf)
            {
                PushChildren(ref stack, ref top, node.Left, node.Right);
                continue;
            }
            if (node.Proxy is not RigidBodyShape shape || !TryCollider(shape, out var c)) continue;
            if ((layerMask & (1 << (c.Layer & 31))) == 0 || (c.IsTrigger && !hitTriggers)) continue;
            if (ignore != null && c.Attachment == ignore) continue;
            if (!RayShape(shape, origin, dir, out float lambda, out var n) || lambda > best) continue;
            if (collider != null && lambda == best) continue;
            best = lambda;
            collider = c;
            normal = n;
        }
        return collider != null;
    }

    /// <summary>One shape's ray test in world space: exact for placed boxes and spheres, the shape's own otherwise.</summary>
    private static bool RayShape(RigidBodyShape shape, JVector origin, JVector dir, out float lambda, out JVector normal)
    {
        var body = shape.RigidBody;
        if (shape is TransformedShape placed && body != null && RayInShape(placed, body, origin, dir, out var local, out var localDir))
        {
            JVector localNormal;
            bool hit;
            switch (placed.OriginalShape)
            {
                case BoxShape box:
                    hit = RayBox(local, localDir, box.Size * 0.5f, out lambda, out localNormal);
                    break;
                case SphereShape sphere:
                    hit = RaySphere(local, localDir, sphere.Radius, out lambda, out localNormal);
                    break;
                default:
                    return shape.RayCast(origin, dir, out normal, out lambda);
            }
            if (!hit) { normal = JVector.Zero; return false; }
            // Undoes the rotations of the ray's change of frame in reverse order, first the
            // shape's placement and then the body's. Translations don't affect a direction.
            var inBody = JVector.Transform(localNormal, placed.Transformation);
            normal = JVector.Transform(inBody, body.Orientation);
            return true;
        }
        return shape.RayCast(origin, dir, out normal, out lambda);
    }

    /// <summary>The query's ray in the frame of a placed primitive (its direction stays unit length).</summary>
    private static bool RayInShape(TransformedShape placed, Jitter2.Dynamics.RigidBody body, JVector rayOrigin, JVector rayDirection, out JVector origin, out JVector direction)
    {
        var orientation = body.Orientation;
        var translation = placed.Translation;
        var transformation = placed.Transformation;
        // World to body, then body to shape. With no rotation, a body at x = 10 and a shape offset
        // of 2, a ray from x = 0 starts at -12 in the shape's frame.
        var o = JVector.ConjugatedTransform(rayOrigin - body.Position, orientation) - translation;
        var d = JVector.ConjugatedTransform(rayDirection, orientation);
        origin = JVector.TransposedTransform(o, transformation);
        direction = JVector.TransposedTransform(d, transformation);
        // Only rotations place the primitives; anything else goes the general way.
        float len2 = direction.LengthSquared();
        // Unit length makes a local distance equal the world distance, and the sphere test relies
        // on it. The margin allows for rounding; a matrix that doubled lengths would give 4 and be
        // turned away.
        return len2 > 0.9999f && len2 < 1.0001f;
    }

    /// <summary>Slab test against a box centred at the origin; a ray starting inside hits at 0.</summary>
    private static bool RayBox(JVector o, JVector d, JVector half, out float lambda, out JVector normal)
    {
        // Entering starts at 0, so a box wholly behind the ray has a negative exit and misses.
        // From x = -5 along +X with a half size of 1, the X slab gives 4 and 6: the hit is at 4
        // with normal -X. If no slab raises the entry, the axis stays -1 and the normal is zero.
        float enter = 0f, exit = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to this slab would divide by almost zero. It misses if it starts
            // outside the slab; otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { lambda = 0f; normal = JVector.Zero; return false; }
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float s = -1f;
            // A ray running towards the negative side enters by the positive face, so the two
            // distances swap and the normal's sign flips.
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

    /// <summary>
    /// Solves t² + 2bt + c = 0, which needs a unit direction. From (-5, 0, 0) along +X with radius
    /// 1, b is -5, c is 24 and the discriminant 1, so the hit is at 5 - 1 = 4. A start inside or on
    /// the surface hits at 0 with a zero normal.
    /// </summary>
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
        // Past the inside case the origin is outside, so a positive b means the ray is leaving the
        // sphere.
        if (b > 0f || disc < 0f) { lambda = 0f; normal = JVector.Zero; return false; }
        lambda = -b - MathF.Sqrt(disc);
        normal = (o + d * lambda) * (1f / radius);
        return true;
    }

    /// <summary>
    /// Tests one collider whatever its layer or trigger flag, keeping the nearest hit among its
    /// shapes.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var dir = direction / len;
        // Unlike the world casts, this one syncs on each call, so moved transforms and changed
        // shapes are applied before the test.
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
