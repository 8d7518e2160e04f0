using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quillby.Platform.Scene;
using JWorld = Jitter2.World;

namespace Quillby.Platform.Physics;

/// <summary>
/// The physics of one world: rigid bodies, colliders, wheels, ray casts and contacts on Jitter2.
/// One fixed step: wheels and the forces gathered from the components' fixed-step callbacks become
/// velocity changes, drag is applied, terrain contacts and trigger overlaps are found by the platform,
/// Jitter2 steps once (single-threaded) when solids touch or may touch, else the bodies coast, poses are
/// written back to the transforms, then trigger and collision enters are sent.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    private readonly World _owner;
    private readonly JWorld _world;
    private readonly List<BodyState> _bodies = new();
    private readonly List<BodyState> _statics = new();
    // Static colliders whose pose or shape changed since the last step: only these are looked at.
    private readonly List<BodyState> _staleStatics = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly uint[] _layerCollides = new uint[32];
    private int _nextId = 1;
    private bool _reattachAll;
    private bool _pendingAttach;

    public PhysicsWorld(World owner)
    {
        _owner = owner;
        _world = new JWorld
        {
            Gravity = JVector.Zero,
            SubstepCount = 1,
        };
        // The tree is mostly static colliders that never move, each placed well when it is inserted:
        // re-balancing it on every update would cost more than a mission scene's whole overlap pass.
        _world.DynamicTree.EnableAutomaticOptimization = false;
        _world.BroadPhaseFilter = new BroadFilter(this);
        _world.NarrowPhaseFilter = new NarrowFilter(this);
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
    }

    /// <summary>The physics system of a world, or none when the world runs without physics.</summary>
    public static PhysicsWorld? Of(World world) => world.GetSystem<PhysicsWorld>();

    /// <summary>Acceleration of gravity, m/s², applied to bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Fixed steps that needed Jitter2's full step (something touched or might have).</summary>
    internal long SolverSteps { get; private set; }

    /// <summary>Static colliders brought up to date in the last sync (moved, changed or new).</summary>
    internal int StaticsSynced { get; private set; }

    /// <summary>Shapes the broad phase tracks for movement: those of bodies, not of static colliders.</summary>
    internal int MovingProxyCount => _world.DynamicTree.Proxies.ActiveCount;

    public int RigidbodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Stops (or restores) contacts and triggers between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerCollides[layerA & 31] & (1u << (layerB & 31))) == 0;

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }

    private bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    void IWorldSystem.SceneUnloading(Scene.Scene scene)
    {
        // Pairs of the old scene must not suppress enters in the new one.
        _prevSet.Clear();
    }

    /// <summary>One fixed step of the whole physics world.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        SyncToJitter();
        UpdateWheels(dt);
        ApplyForces(dt);
        TerrainPass();
        OverlapPass();
        if (JitterHasWork())
        {
            RefreshCoastedInertia();
            // Jitter2's step reads the tree as its own last update left it.
            UpdateTree();
            _world.Step(dt, false);
            SolverSteps++;
        }
        else CoastFreely(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Rigidbody!.IsKinematic) continue;
            b.WriteBack();
        }
        StepCount++;
        DispatchEnters();
    }

    /// <summary>
    /// Jitter2's step has a fixed cost (it scans its whole pair table) even when nothing touches. With no
    /// overlapping solid pair, no contact and no terrain contact, a step is only integration: do that here
    /// and refresh the broad phase so the next overlap is still found.
    /// </summary>
    private bool JitterHasWork() =>
        _terrainContacts || _solidPairs || _world.RawData.ActiveContacts.Length > 0;

    /// <summary>
    /// Integrates as Jitter2 does (position by velocity, orientation by the world angular velocity),
    /// writing its body data directly: the pose setters would rebuild each shape's tree entry twice.
    /// The broad phase then updates the shapes' boxes once, as at the end of Jitter2's own step.
    /// </summary>
    private void CoastFreely(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var state = _bodies[i];
            ref var data = ref state.Body.Data;
            data.Position += data.Velocity * dt;
            var w = data.AngularVelocity;
            float rate = w.Length();
            if (rate > 0f)
            {
                var turn = JQuaternion.CreateFromAxisAngle(w * (1f / rate), rate * dt);
                data.Orientation = JQuaternion.Normalize(turn * data.Orientation);
                // The world inertia follows the orientation before Jitter2 solves with it again.
                state.InertiaStale = true;
            }
        }
        RefreshBroadPhase(dt);
    }

    /// <summary>
    /// Brings the moved shapes' boxes up to date; only when one has left its (enlarged) box in the tree,
    /// where a new pair could start, does Jitter2's tree update run (it also re-balances and prunes).
    /// </summary>
    private void RefreshBroadPhase(float dt)
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        bool moved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var shapes = _bodies[i].Body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var shape = shapes[k];
                shape.UpdateWorldBoundingBox(dt);
                int node = ((IDynamicTreeProxy)shape).NodePtr;
                if (node < 0 || node >= nodes.Length || !nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox)) moved = true;
            }
        }
        if (!moved && !_treeStale) return;
        // The tree is brought up to date only when something asks it what the moved bodies' parts
        // could meet: aloft a step's own questions (the probes below the wings, the camera's ground
        // probe, the overlap pass, which drops the body's own parts) do not, and Jitter2's tree update
        // (it also prunes and re-balances) then runs once in many steps instead of every other one.
        _treeStale = true;
        _treeStaleDt = dt;
        JVector min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        int solid = 0, triggers = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var shapes = b.Body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var box = shapes[k].WorldBoundingBox;
                min = JVector.Min(min, box.Min);
                max = JVector.Max(max, box.Max);
            }
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var c = b.Colliders[k];
                if (c.IsTrigger) triggers |= 1 << (c.Layer & 31);
                else solid |= 1 << (c.Layer & 31);
            }
        }
        _staleMin = min;
        _staleMax = max;
        _staleSolidLayers = solid;
        _staleTriggerLayers = triggers;
    }

    // Set while moved parts have left their boxes in the tree and its update is put off.
    private bool _treeStale;
    private float _treeStaleDt;
    // Where the moving bodies' parts are now, and their layers: a question that reaches neither needs no update.
    private JVector _staleMin, _staleMax;
    private int _staleSolidLayers, _staleTriggerLayers;

    /// <summary>Runs the put-off tree update before a question whose box and layers could meet a moving body's part.</summary>
    private void TreeFor(JVector min, JVector max, int layerMask, bool hitTriggers)
    {
        if (!_treeStale) return;
        int layers = _staleSolidLayers | (hitTriggers ? _staleTriggerLayers : 0);
        if ((layerMask & layers) == 0) return;
        if (max.X < _staleMin.X || min.X > _staleMax.X || max.Y < _staleMin.Y || min.Y > _staleMax.Y
            || max.Z < _staleMin.Z || min.Z > _staleMax.Z) return;
        UpdateTree();
    }

    private void UpdateTree()
    {
        if (!_treeStale) return;
        _treeStale = false;
        _world.DynamicTree.Update(false, _treeStaleDt);
    }

    /// <summary>Brings the world inertia of coasted bodies up to date before Jitter2 steps.</summary>
    private void RefreshCoastedInertia()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var state = _bodies[i];
            if (!state.InertiaStale) continue;
            state.InertiaStale = false;
            var body = state.Body;
            body.Orientation = body.Orientation;
        }
    }

    private void ApplyForces(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigidbody!;
            if (rb.IsKinematic) { rb.ClearAccumulators(); continue; }
            var v = b.Velocity;
            var w = b.AngularVelocity;
            v += rb.PendingVelocityChange + rb.AccumulatedForce * (dt / rb.Mass);
            if (rb.UseGravity) v += g * dt;
            if (rb.FreezeRotation) w = Vector3.Zero;
            else w += rb.PendingAngularVelocityChange + rb.MultiplyWorldInverseInertia(rb.AccumulatedTorque) * dt;
            v /= 1f + rb.Drag * dt;
            w /= 1f + rb.AngularDrag * dt;
            b.Velocity = v;
            b.AngularVelocity = w;
            rb.ClearAccumulators();
        }
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Rigidbody rb)
    {
        if (rb.State != null) return;
        var body = _world.CreateRigidBody();
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        // Platform bodies never sleep (triggers and wheels must see them); static ones do, which keeps them out of the broad phase's work.
        body.DeactivationTime = TimeSpan.MaxValue;
        var state = new BodyState(body, rb);
        rb.State = state;
        rb.Owner = this;
        _bodies.Add(state);
        state.ApplyMotionType();
        state.ApplyAllowedMotion();
        state.TeleportToTransform();
        body.Velocity = rb.InitialVelocity.ToJ();
        body.AngularVelocity = rb.FreezeRotation ? JVector.Zero : rb.InitialAngularVelocity.ToJ();
        _reattachAll = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        var state = rb.State;
        if (state == null) return;
        for (int i = 0; i < state.Colliders.Count; i++)
        {
            var c = state.Colliders[i];
            RemoveShapes(c, state);
            c.Attachment = null;
            c.NeedsAttach = true;
        }
        state.Colliders.Clear();
        _world.Remove(state.Body);
        _bodies.Remove(state);
        rb.State = null;
        rb.Owner = null;
        _reattachAll = true;
    }

    internal void Register(Collider c)
    {
        if (c.Owner != null) return;
        c.Owner = this;
        c.Id = _nextId++;
        _colliders.Add(c);
        _byId[c.Id] = c;
        if (c is TerrainCollider t)
        {
            _terrains.Add(t);
            RebuildTerrain(t);
            return;
        }
        c.NeedsAttach = true;
        _pendingAttach = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner != this) return;
        if (c is TerrainCollider t)
        {
            RemoveTerrainProxy(t);
            _terrains.Remove(t);
        }
        else Detach(c);
        _colliders.Remove(c);
        _byId.Remove(c.Id);
        c.Owner = null;
        c.NeedsAttach = false;
    }

    internal void MarkColliderChanged(Collider c)
    {
        if (c.Owner != this) return;
        if (c is TerrainCollider t) { RebuildTerrain(t); return; }
        var a = c.Attachment;
        if (a == null) return;
        a.ShapesDirty = true;
        if (a.StaticCollider == c) QueueStatic(a);
    }

    internal void QueueStatic(BodyState s)
    {
        if (s.Queued) return;
        s.Queued = true;
        _staleStatics.Add(s);
    }

    private static void Unlisten(Transform t, BodyState s)
    {
        if (t.PoseListener == s) t.PoseListener = s.NextOnTransform;
        else
            for (var x = t.PoseListener as BodyState; x != null; x = x.NextOnTransform)
                if (x.NextOnTransform == s) { x.NextOnTransform = s.NextOnTransform; break; }
        s.NextOnTransform = null;
    }

    internal void Register(WheelCollider w)
    {
        if (w.Owner != null) return;
        w.Owner = this;
        w.Body = null;
        _wheels.Add(w);
    }

    internal void Unregister(WheelCollider w)
    {
        if (w.Owner != this) return;
        _wheels.Remove(w);
        w.Owner = null;
        w.Body = null;
        w._grounded = false;
    }

    private static BodyState? FindBody(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.State != null) return rb.State;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        c.NeedsAttach = false;
        var target = c is MeshCollider ? null : FindBody(c);
        if (target != null)
        {
            if (c.Attachment == target) return;
            Detach(c);
            target.Colliders.Add(c);
            c.Attachment = target;
            target.ShapesDirty = true;
            target.MassDirty = true;
        }
        else
        {
            if (c.Attachment != null && c.Attachment.StaticCollider == c) return;
            Detach(c);
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var state = new BodyState(body, c, this);
            body.Tag = state;
            state.Colliders.Add(c);
            c.Attachment = state;
            _statics.Add(state);
            var t = c.Transform;
            state.NextOnTransform = t.PoseListener as BodyState;
            t.PoseListener = state;
            QueueStatic(state);
        }
    }

    private void Detach(Collider c)
    {
        var a = c.Attachment;
        if (a == null) return;
        RemoveShapes(c, a);
        if (a.StaticCollider == c)
        {
            _world.Remove(a.Body);
            _statics.Remove(a);
            Unlisten(c.Transform, a);
        }
        else
        {
            a.Colliders.Remove(c);
            a.ShapesDirty = true;
            a.MassDirty = true;
        }
        c.Attachment = null;
    }

    private void RemoveShapes(Collider c, BodyState b)
    {
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            if (b.Body.Shapes.Contains(s)) b.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _byShape.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
    }

    // ---------------------------------------------------------------- keeping Jitter2 in step with the scene

    /// <summary>Applies new and changed colliders, moved transforms and changed mass before a step or a query.</summary>
    private void SyncToJitter()
    {
        if (_reattachAll)
        {
            _reattachAll = false;
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i] is not TerrainCollider) _colliders[i].NeedsAttach = true;
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].Body = null;
            _pendingAttach = true;
        }
        if (_pendingAttach)
        {
            _pendingAttach = false;
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i].NeedsAttach) Attach(_colliders[i]);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.ShapesDirty && CompoundMoved(b)) b.ShapesDirty = true;
            if (b.ShapesDirty) RebuildBody(b);
            if (b.MassDirty) UpdateMass(b);
            if (b.Root.PoseVersion != b.WrittenPoseVersion) b.TeleportToTransform();
        }
        StaticsSynced = _staleStatics.Count;
        for (int i = 0; i < _staleStatics.Count; i++)
        {
            var s = _staleStatics[i];
            s.Queued = false;
            if (s.StaticCollider!.Attachment != s) continue; // removed since
            var t = s.Root;
            if (!s.ShapesDirty && t.PoseVersion != s.WrittenPoseVersion && t.LossyScale != s.StaticScale) s.ShapesDirty = true;
            if (s.ShapesDirty) RebuildStatic(s);
            else if (t.PoseVersion != s.WrittenPoseVersion) s.TeleportToTransform();
            // Reading the pose re-arms the part's notice of the next move.
            else _ = t.Position;
        }
        _staleStatics.Clear();
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (t.Proxy != null && t.Transform.PoseVersion != t.Proxy.PoseVersion) RebuildTerrain(t);
        }
    }

    private static void RelativePose(Transform t, Transform root, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        // Composed from local values only, so an unchanged hierarchy gives bit-identical results.
        var p = Vector3.Zero;
        var q = Quaternion.Identity;
        var s = Vector3.One;
        for (var x = t; x != root && x != null; x = x.Parent)
        {
            p = x.LocalPosition + Vector3.Transform(p * x.LocalScale, x.LocalRotation);
            q = x.LocalRotation * q;
            s *= x.LocalScale;
        }
        var rootScale = root.LossyScale;
        position = p * rootScale;
        rotation = q;
        scale = s * rootScale;
    }

    private static bool CompoundMoved(BodyState b)
    {
        var root = b.Root;
        int rootVersion = root.PoseVersion;
        var rootScale = root.LossyScale;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            // Nothing between the part and the root was set since the last look: the same pose follows.
            int relative = unchecked(c.Transform.PoseVersion - rootVersion);
            if (c.RelativeKnown && relative == c.RelativeVersion && rootScale == c.RelativeRootScale) continue;
            RelativePose(c.Transform, root, out var p, out var q, out var s);
            if (p != c.RelativePosition || q != c.RelativeRotation || s != c.RelativeScale) return true;
            Remember(c, root);
        }
        return false;
    }

    private static void Remember(Collider c, Transform root)
    {
        c.RelativeVersion = unchecked(c.Transform.PoseVersion - root.PoseVersion);
        c.RelativeRootScale = root.LossyScale;
        c.RelativeKnown = true;
    }

    private void RebuildBody(BodyState b)
    {
        var rb = b.Rigidbody!;
        var root = b.Root;
        for (int i = 0; i < b.Colliders.Count; i++) RemoveShapes(b.Colliders[i], b);

        // Centre of mass from the solid colliders' volumes, unless the game set one.
        var weighted = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            RelativePose(c.Transform, root, out c.RelativePosition, out c.RelativeRotation, out c.RelativeScale);
            Remember(c, root);
            if (c.IsTrigger) continue;
            float v = ShapeFactory.Volume(c, c.RelativeScale);
            weighted += ShapeFactory.LocalCenter(c, c.RelativePosition, c.RelativeRotation, c.RelativeScale) * v;
            volume += v;
        }
        b.AutoCenterOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        var com = rb.CenterOfMassSet ? rb.CenterOfMassField : b.AutoCenterOfMass;
        b.AppliedCenterOfMass = com;

        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            ShapeFactory.Create(c, c.RelativePosition - com, c.RelativeRotation, c.RelativeScale, c.Shapes);
            AddShapes(c, b);
        }
        b.ShapesDirty = false;
        b.MassDirty = true;
        b.TeleportToTransform();
    }

    private void RebuildStatic(BodyState s)
    {
        var c = s.StaticCollider!;
        RemoveShapes(c, s);
        s.StaticScale = c.Transform.LossyScale;
        ShapeFactory.Create(c, Vector3.Zero, Quaternion.Identity, s.StaticScale, c.Shapes);
        AddShapes(c, s);
        s.ShapesDirty = false;
        s.TeleportToTransform();
        // A static body only sleeps in Jitter2's next step, and a flight that coasts never runs one: its
        // shapes would stay in the tree's active set and have their boxes recomputed on every update.
        // They never move by themselves (a teleport updates their tree entries directly).
        var tree = _world.DynamicTree;
        for (int i = 0; i < c.Shapes.Count; i++)
            if (tree.IsActive(c.Shapes[i])) tree.DeactivateProxy(c.Shapes[i]);
    }

    private void AddShapes(Collider c, BodyState b)
    {
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            b.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShape[shape.ShapeId] = c;
        }
    }

    private static void UpdateMass(BodyState b)
    {
        var rb = b.Rigidbody!;
        b.AutoInertia = ShapeFactory.Inertia(b, rb.Mass);
        var i = rb.InertiaSet ? rb.InertiaField : b.AutoInertia;
        b.Body.SetMassInertia(JSymmetricMatrix.CreateScale(i.X, i.Y, i.Z), rb.Mass, false);
        b.MassDirty = false;
    }
}
