using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Physics;

/// <summary>
/// A terrain's Jitter2 bookkeeping. Terrains are not in Jitter2's broad phase: the platform tests
/// bodies against them analytically before each step and hands Jitter2 the contacts.
/// </summary>
internal sealed class TerrainProxy
{
    public TerrainProxy(ulong firstId, int poseVersion)
    {
        FirstId = firstId;
        PoseVersion = poseVersion;
    }

    public readonly ulong FirstId;
    public readonly int PoseVersion;
}

/// <summary>One terrain triangle in world coordinates, for Jitter2's collision routines.</summary>
internal struct TriangleSupport : ISupportMappable
{
    public JVector A, B, C;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        float a = JVector.Dot(A, direction), b = JVector.Dot(B, direction), c = JVector.Dot(C, direction);
        result = a >= b ? (a >= c ? A : C) : (b >= c ? B : C);
    }

    public readonly void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}

public sealed partial class PhysicsWorld
{
    // Deeper than this, MPR's answer is refined by EPA.
    private const float EpaThreshold = 0.02f;
    private const float BelowGround = 100f;
    private bool _terrainContacts;
    private bool _solidPairs;
    private HashSet<long> _currentSet = new();
    private List<long> _currentList = new();
    private HashSet<long> _prevSet = new();
    private readonly List<Component> _scratchComponents = new();

    private sealed class BroadFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => physics.FilterPair(proxyA, proxyB);
    }

    private sealed class NarrowFilter(PhysicsWorld physics) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (physics._byShape.TryGetValue(shapeA.ShapeId, out var a) && physics._byShape.TryGetValue(shapeB.ShapeId, out var b))
                physics.RecordPair(a, b);
            return true;
        }
    }

    /// <summary>
    /// The collider a shape in the tree belongs to. A static body holds one collider and carries it,
    /// which spares the tree walks a table look-up at every static leaf (a mission's large trigger
    /// volumes are met by every query).
    /// </summary>
    private bool TryCollider(RigidBodyShape shape, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Collider? collider)
    {
        if (shape.RigidBody.Tag is BodyState { StaticCollider: { } c } && c.Owner == this)
        {
            collider = c;
            return true;
        }
        return _byShape.TryGetValue(shape.ShapeId, out collider);
    }

    private bool FilterPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (!_byShape.TryGetValue(sa.ShapeId, out var ca) || !_byShape.TryGetValue(sb.ShapeId, out var cb)) return true;
        // Trigger pairs are found by the platform's own pass (OverlapPass); Jitter2 only solves solids.
        return LayersCollide(ca.Layer, cb.Layer) && !ca.IsTrigger && !cb.IsTrigger;
    }

    /// <summary>
    /// Every moving body's shapes against whatever their boxes overlap in Jitter2's tree: trigger pairs
    /// record an enter when the shapes truly overlap; a solid pair means Jitter2 must step. With only
    /// triggers about (a mission's boundary volumes hold the aircraft all flight long) the step coasts.
    /// </summary>
    private void OverlapPass()
    {
        _solidPairs = false;
        // A body's own parts are dropped below: only another moving body's need the tree up to date.
        if (_bodies.Count > 1) UpdateTree();
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var b = _bodies[bi];
            // One walk of the tree for the whole body, then each shape against the leaves it found:
            // a body of many parts inside a mission's large volumes would walk the same nodes for each.
            bool any = false;
            JBoundingBox union = default;
            for (int ci = 0; ci < b.Colliders.Count; ci++)
            {
                var shapes = b.Colliders[ci].Shapes;
                for (int si = 0; si < shapes.Count; si++)
                {
                    var box = shapes[si].WorldBoundingBox;
                    if (!any) { union = box; any = true; }
                    else { union.Min = JVector.Min(union.Min, box.Min); union.Max = JVector.Max(union.Max, box.Max); }
                }
            }
            if (!any) continue;
            LeavesOverlapping(union);
            // The body's own parts are always among them and never pair with it: dropped once here,
            // not once for each of its shapes; aloft there is often nothing else.
            int kept = 0;
            for (int k = 0; k < _leaves.Count; k++)
                if (nodes[_leaves[k]].Proxy is not RigidBodyShape own || own.RigidBody != b.Body) _leaves[kept++] = _leaves[k];
            _leaves.RemoveRange(kept, _leaves.Count - kept);
            if (kept == 0) continue;
            for (int ci = 0; ci < b.Colliders.Count; ci++)
            {
                var c = b.Colliders[ci];
                for (int si = 0; si < c.Shapes.Count; si++)
                {
                    var shape = c.Shapes[si];
                    var box = shape.WorldBoundingBox;
                    // Exactly the leaves the tree's own box query gives, in its order.
                    for (int k = 0; k < _leaves.Count; k++)
                    {
                        ref readonly var node = ref nodes[_leaves[k]];
                        if (!Overlaps(node.Proxy!.WorldBoundingBox, box)) continue;
                        if (node.Proxy is not RigidBodyShape other || other.RigidBody == shape.RigidBody) continue;
                        if (!TryCollider(other, out var oc) || !LayersCollide(c.Layer, oc.Layer)) continue;
                        if (c.IsTrigger || oc.IsTrigger)
                        {
                            var ba = shape.RigidBody;
                            var bb = other.RigidBody;
                            if (NarrowPhase.Overlap(shape, other, ba.Orientation, bb.Orientation, ba.Position, bb.Position)) RecordPair(c, oc);
                        }
                        else if (shape.RigidBody.MotionType == MotionType.Dynamic || other.RigidBody.MotionType == MotionType.Dynamic)
                        {
                            _solidPairs = true;
                        }
                    }
                }
            }
        }
        _leaves.Clear();
    }

    private readonly List<int> _leaves = new();

    private static bool Overlaps(in TreeBox a, in JBoundingBox b) =>
        a.Max.X >= b.Min.X && a.Min.X <= b.Max.X && a.Max.Y >= b.Min.Y && a.Min.Y <= b.Max.Y && a.Max.Z >= b.Min.Z && a.Min.Z <= b.Max.Z;

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X >= b.Min.X && a.Min.X <= b.Max.X && a.Max.Y >= b.Min.Y && a.Min.Y <= b.Max.Y && a.Max.Z >= b.Min.Z && a.Min.Z <= b.Max.Z;

    /// <summary>The tree's leaves whose (enlarged) boxes overlap the box, in the tree's own depth-first order.</summary>
    private void LeavesOverlapping(in JBoundingBox box)
    {
        _leaves.Clear();
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root < 0) return;
        var nodes = tree.Nodes;
        var stack = _rayStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (!Overlaps(node.ExpandedBox, box)) continue;
            if (node.IsLeaf) { _leaves.Add(index); continue; }
            PushChildren(ref stack, ref top, node.Left, node.Right);
        }
    }

    /// <summary>
    /// Every moving body's shapes against every terrain: triggers record an overlap, solid shapes of
    /// dynamic bodies get contacts registered with Jitter2 for the coming step.
    /// </summary>
    private void TerrainPass()
    {
        _terrainContacts = false;
        for (int ti = 0; ti < _terrains.Count; ti++)
        {
            var terrain = _terrains[ti];
            var proxy = terrain.Proxy;
            if (proxy == null) continue;
            var o = terrain.Origin;
            var size = terrain.Size;
            float top = o.Y + terrain.MaxHeight, bottom = o.Y + terrain.MinHeight - BelowGround;
            for (int bi = 0; bi < _bodies.Count; bi++)
            {
                var b = _bodies[bi];
                for (int ci = 0; ci < b.Colliders.Count; ci++)
                {
                    var c = b.Colliders[ci];
                    if (!LayersCollide(c.Layer, terrain.Layer)) continue;
                    for (int si = 0; si < c.Shapes.Count; si++)
                    {
                        var shape = c.Shapes[si];
                        var box = shape.WorldBoundingBox;
                        if (box.Min.Y > top || box.Max.Y < bottom || box.Max.X < o.X || box.Max.Z < o.Z || box.Min.X > o.X + size.X || box.Min.Z > o.Z + size.Y) continue;
                        if (c.IsTrigger || terrain.IsTrigger)
                        {
                            if (TerrainOverlaps(terrain, shape)) RecordPair(c, terrain);
                        }
                        else if (shape.RigidBody.MotionType == MotionType.Dynamic)
                        {
                            TerrainContacts(terrain, proxy, shape, c);
                        }
                    }
                }
            }
        }
    }

    private static void CellRange(TerrainCollider t, in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        var o = t.Origin;
        float inv = 1f / t.CellSize;
        x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - o.X) * inv));
        z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - o.Z) * inv));
        x1 = Math.Min(t.SamplesX - 2, (int)MathF.Floor((box.Max.X - o.X) * inv));
        z1 = Math.Min(t.SamplesZ - 2, (int)MathF.Floor((box.Max.Z - o.Z) * inv));
    }

    private static bool TerrainOverlaps(TerrainCollider t, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        var box = shape.WorldBoundingBox;
        var o = t.Origin;
        if (box.Min.Y > o.Y + t.MaxHeight) return false;
        var orientation = body.Orientation;
        var position = body.Position;

        // The shape's lowest point below the surface.
        var down = JVector.ConjugatedTransform(new JVector(0f, -1f, 0f), orientation);
        shape.SupportMap(down, out var lowLocal);
        var low = JVector.Transform(lowLocal, orientation) + position;
        if (t.TryGetHeight(low.X, low.Z, out float h, out _) && low.Y <= h) return true;

        // A peak of the surface poking into the shape.
        CellRange(t, box, out int x0, out int z0, out int x1, out int z1);
        if (x1 < x0 || z1 < z0) return false;
        var m = JMatrix.CreateFromQuaternion(orientation);
        float cell = t.CellSize;
        for (int z = z0; z <= z1 + 1; z++)
        for (int x = x0; x <= x1 + 1; x++)
        {
            float y = o.Y + t.H(x, z);
            if (y < box.Min.Y || y > box.Max.Y) continue;
            var p = new JVector(o.X + x * cell, y, o.Z + z * cell);
            if (NarrowPhase.PointTest(shape, m, position, p)) return true;
        }
        return false;
    }

    private void TerrainContacts(TerrainCollider t, TerrainProxy proxy, RigidBodyShape shape, Collider c)
    {
        var body = shape.RigidBody;
        var box = shape.WorldBoundingBox;
        var o = t.Origin;
        if (box.Min.Y > o.Y + t.MaxHeight) return;
        CellRange(t, box, out int x0, out int z0, out int x1, out int z1);
        float cell = t.CellSize;
        int cellsX = t.SamplesX - 1;
        bool touched = false;
        var orientation = body.Orientation;
        var position = body.Position;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            float h00 = t.H(x, z), h10 = t.H(x + 1, z), h01 = t.H(x, z + 1), h11 = t.H(x + 1, z + 1);
            float top = o.Y + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
            if (top < box.Min.Y) continue;
            var p00 = new JVector(o.X + x * cell, o.Y + h00, o.Z + z * cell);
            var p10 = new JVector(p00.X + cell, o.Y + h10, p00.Z);
            var p01 = new JVector(p00.X, o.Y + h01, p00.Z + cell);
            var p11 = new JVector(p00.X + cell, o.Y + h11, p00.Z + cell);
            ulong id = proxy.FirstId + 2UL * (ulong)(z * cellsX + x);
            // The two triangles of the cell, wound so their face normals point up.
            touched |= TriangleContact(id, p00, p11, p10, shape, body, orientation, position);
            touched |= TriangleContact(id + 1, p00, p01, p11, shape, body, orientation, position);
        }
        if (touched)
        {
            RecordPair(c, t);
            _terrainContacts = true;
        }
    }

    private bool TriangleContact(ulong id, in JVector a, in JVector b, in JVector c, RigidBodyShape shape, RigidBody body, in JQuaternion orientation, in JVector position)
    {
        var tri = new TriangleSupport { A = a, B = b, C = c };
        if (!NarrowPhase.MprEpa(tri, shape, orientation, position, out var pointA, out var pointB, out _, out float penetration, EpaThreshold))
            return false;
        var normal = JVector.Normalize(JVector.Cross(b - a, c - a));
        _world.RegisterContact(shape.ShapeId, id, _world.NullBody, body, pointA, pointB, normal);
        return true;
    }

    private void RebuildTerrain(TerrainCollider t)
    {
        int ids = Math.Max(1, 2 * (t.SamplesX - 1) * (t.SamplesZ - 1));
        var (first, _) = Jitter2.World.RequestId(ids);
        t.Proxy = new TerrainProxy(first, t.Transform.PoseVersion);
    }

    private static void RemoveTerrainProxy(TerrainCollider t) => t.Proxy = null;

    // ---------------------------------------------------------------- enters

    private void RecordPair(Collider a, Collider b)
    {
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        if (_currentSet.Add(key)) _currentList.Add(key);
    }

    /// <summary>Sends one enter per pair that touches now and did not in the previous step.</summary>
    private void DispatchEnters()
    {
        for (int i = 0; i < _currentList.Count; i++)
        {
            long key = _currentList[i];
            if (_prevSet.Contains(key)) continue;
            if (!_byId.TryGetValue((int)(key >> 32), out var a) || !_byId.TryGetValue((int)(uint)key, out var b)) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            Send(a, b, trigger);
            Send(b, a, trigger);
        }
        (_prevSet, _currentSet) = (_currentSet, _prevSet);
        _currentSet.Clear();
        _currentList.Clear();
    }

    // Every component of the collider's object, and of its body's object when that is another one.
    private void Send(Collider self, Collider other, bool trigger)
    {
        if (self.Owner != this || other.Owner != this) return;
        SendTo(self.GameObject, other, trigger);
        var root = self.AttachedRigidbody?.GameObject;
        if (root != null && root != self.GameObject) SendTo(root, other, trigger);
    }

    private void SendTo(GameObject go, Collider other, bool trigger)
    {
        var list = _scratchComponents;
        list.Clear();
        var components = go.Components;
        for (int i = 0; i < components.Count; i++) list.Add(components[i]);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (trigger) _owner.Invoke(c, static (x, o) => x.OnTriggerEnter(o), other);
            else _owner.Invoke(c, static (x, o) => x.OnCollisionEnter(o), other);
        }
        list.Clear();
    }
}
