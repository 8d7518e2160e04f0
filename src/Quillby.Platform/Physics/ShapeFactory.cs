/*
 * Turns colliders into Jitter2 shapes and works out the volume, centre and inertia that go with
 * them. Create appends to the caller's list: one shape for a box, sphere or capsule, one per
 * triangle for a mesh. Inertia walks a body's colliders, weights each by its Volume, and joins
 * OwnInertia and LocalCenter into one diagonal. Both paths repeat the same scaling rules, so a
 * change to how a size scales must be made in both. Nothing is stored here, but Inertia reads the
 * relative poses and centre of mass held by the body and its colliders, which must be current
 * first.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillby.Platform.Physics;

/// <summary>Jitter2 shapes, volumes and inertia for the platform's colliders.</summary>
internal static class ShapeFactory
{
    private const float MinExtent = 1e-3f;

    /// <summary>Appends the shapes of a collider placed at (offset, rotation) in its body's frame.</summary>
    public static void Create(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Sizes use the absolute scale, while centres below use the signed one, so a mirrored
        // object keeps positive extents but has its centre offset mirrored.
        var abs = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider box:
            {
                // Each side is clamped on its own: a size of (2, 0, 1) at scale 1 becomes (2,
                // 0.001, 1), a thin plate instead of a degenerate box.
                var size = Vector3.Max(Vector3.Abs(box.Size * abs), new Vector3(MinExtent));
                into.Add(Place(new BoxShape(size.X, size.Y, size.Z), offset + Vector3.Transform(box.Center * scale, rotation), rotation));
                break;
            }
            case SphereCollider sphere:
            {
                // A sphere cannot stretch, so the largest axis scale wins: radius 0.5 at scale (1,
                // 2, 3) gives 1.5.
                float r = MathF.Max(MinExtent, MathF.Abs(sphere.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z)));
                into.Add(Place(new SphereShape(r), offset + Vector3.Transform(sphere.Center * scale, rotation), rotation));
                break;
            }
            case CapsuleCollider capsule:
            {
                CapsuleDims(capsule, abs, out float r, out float length, out var axisRotation);
                // The right-hand factor acts first, so the capsule is laid along its axis and then
                // turned with the collider. Its centre is given in the collider's frame and takes
                // the plain rotation.
                var rot = rotation * axisRotation;
                into.Add(Place(new CapsuleShape(r, length), offset + Vector3.Transform(capsule.Center * scale, rotation), rot));
                break;
            }
            case MeshCollider mesh:
                CreateMesh(mesh, scale, into);
                break;
        }
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        return new TransformedShape(shape, offset.ToJ(), m);
    }

    /// <summary>
    /// Height spans the whole capsule, caps included, while length is just the cylinder between
    /// them. Height 2 and radius 0.5 give length 1; height 1 and radius 1 give length 0, which is a
    /// sphere. The unrotated capsule runs along Y, and any direction other than 0 or 2 means Y.
    /// </summary>
    private static void CapsuleDims(CapsuleCollider c, Vector3 abs, out float radius, out float length, out Quaternion axisRotation)
    {
        float along, across;
        switch (c.Direction)
        {
            case 0: along = abs.X; across = MathF.Max(abs.Y, abs.Z); axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); break;
            case 2: along = abs.Z; across = MathF.Max(abs.X, abs.Y); axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); break;
            default: along = abs.Y; across = MathF.Max(abs.X, abs.Z); axisRotation = Quaternion.Identity; break;
        }
        radius = MathF.Max(MinExtent, MathF.Abs(c.Radius) * across);
        length = MathF.Max(0f, MathF.Abs(c.Height) * along - 2f * radius);
    }

    private static void CreateMesh(MeshCollider c, Vector3 scale, List<RigidBodyShape> into)
    {
        var data = c.Mesh;
        if (data == null || data.Indices.Count < 3) return;
        var vertices = new JVector[data.Positions.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = (data.Positions[i] * scale).ToJ();
        var indices = data.Indices.ToArray();
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(vertices, indices, true); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            // Shapes are appended after the mesh is built, so a failure here leaves the list as it
            // was.
            Log.Error($"Mesh collider on '{c.Name}' has a broken mesh: {e.Message}");
            return;
        }
        // An entry of mesh.Indices is a whole triangle, not a single vertex index.
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }

    public static float Volume(Collider c, Vector3 scale)
    {
        var abs = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider box:
                var s = Vector3.Abs(box.Size * abs);
                return s.X * s.Y * s.Z;
            case SphereCollider sphere:
                float r = MathF.Abs(sphere.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                return 4f / 3f * MathF.PI * r * r * r;
            case CapsuleCollider capsule:
                CapsuleDims(capsule, abs, out float cr, out float length, out _);
                return MathF.PI * cr * cr * length + 4f / 3f * MathF.PI * cr * cr * cr;
            // Meshes count as zero volume, so Inertia skips them.
            default:
                return 0f;
        }
    }

    public static Vector3 LocalCenter(Collider c, Vector3 position, Quaternion rotation, Vector3 scale) => c switch
    {
        BoxCollider b => position + Vector3.Transform(b.Center * scale, rotation),
        SphereCollider s => position + Vector3.Transform(s.Center * scale, rotation),
        CapsuleCollider k => position + Vector3.Transform(k.Center * scale, rotation),
        _ => position,
    };

    /// <summary>Diagonal inertia of the solid colliders about the applied centre of mass, scaled to the body's mass.</summary>
    public static Vector3 Inertia(BodyState b, float mass)
    {
        var sum = Vector3.Zero;
        float volume = 0f;
        var com = b.AppliedCenterOfMass;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) continue;
            float v = Volume(c, c.RelativeScale);
            if (v <= 0f) continue;
            var own = OwnInertia(c, c.RelativeScale, v, out var extraRotation);
            // The axis rotation must match the one used for the shape. For a capsule along X it
            // moves the axial value from Y to X.
            var rot = Matrix4x4.CreateFromQuaternion(c.RelativeRotation * extraRotation);
            // Diagonal of R · I · Rᵀ (System.Numerics matrices are row-vector: row i is the image of axis i).
            var d = new Vector3(
                rot.M11 * rot.M11 * own.X + rot.M21 * rot.M21 * own.Y + rot.M31 * rot.M31 * own.Z,
                rot.M12 * rot.M12 * own.X + rot.M22 * rot.M22 * own.Y + rot.M32 * rot.M32 * own.Z,
                rot.M13 * rot.M13 * own.X + rot.M23 * rot.M23 * own.Y + rot.M33 * rot.M33 * own.Z);
            var r = LocalCenter(c, c.RelativePosition, c.RelativeRotation, c.RelativeScale) - com;
            float r2 = r.LengthSquared();
            // Parallel axis theorem, with volume standing in for mass: a centre at (2, 0, 0) from
            // the centre of mass with volume 1 adds (0, 4, 4).
            d += v * new Vector3(r2 - r.X * r.X, r2 - r.Y * r.Y, r2 - r.Z * r.Z);
            sum += d;
            volume += v;
        }
        // With no solid volume, as when all colliders are triggers or meshes, the result is (1, 1,
        // 1) whatever the mass.
        if (volume <= 0f) return Vector3.One;
        // Treats the colliders as one uniform density. A unit cube sums to 1/6 per axis, so a mass
        // of 6 gives 1.
        var result = sum * (mass / volume);
        return Vector3.Max(result, new Vector3(1e-6f));
    }

    // Inertia per unit density about the shape's own centre, in its own axes.
    private static Vector3 OwnInertia(Collider c, Vector3 scale, float v, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var abs = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider box:
                var s = Vector3.Abs(box.Size * abs);
                return v / 12f * new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y);
            case SphereCollider sphere:
                float r = MathF.Abs(sphere.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                return new Vector3(0.4f * v * r * r);
            case CapsuleCollider capsule:
                CapsuleDims(capsule, abs, out float cr, out float length, out axisRotation);
                // Uses the solid cylinder formula over the full height with the capsule's own
                // volume, an approximation of the rounded ends. Y is the long axis here, hence
                // axial in the middle.
                float h = length + 2f * cr;
                float axial = 0.5f * v * cr * cr;
                float across = v * (3f * cr * cr + h * h) / 12f;
                return new Vector3(across, axial, across);
            default:
                return Vector3.Zero;
        }
    }
}
