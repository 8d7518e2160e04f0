/*
 * Builds a tree of game objects under a root called Model, with each mesh drawn by a node of its
 * own. Build fetches the shared materials, raises a body node to ride height and hangs the other
 * parts on it, so moving that node moves them all. Surface splits a wing or tail into a fixed skin
 * and a moving part, Child makes and places a node, and Draw puts a mesh on it. Nothing is kept
 * between calls, but the materials are shared, so repainting them also changes models already
 * built.
 */
using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Game.Hangar;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>
/// A display aircraft made from the flight model's meshes (body, canopy, wings, tail, nacelles and
/// propellers) with no flight parts; its propellers turn. Stands in until the shared visual builder
/// is in, which also draws the landing gear.
/// </summary>
internal static class InterimDisplayModel
{
    public static GameObject Build(World world, AircraftDesign s)
    {
        var paint = AircraftPaint.TwinPaint(world);
        var tail = AircraftPaint.TwinTail(world);
        var plain = AircraftMaterials.Get(world, AircraftMaterials.Plain);
        var glass = AircraftMaterials.Get(world, AircraftMaterials.Glass);

        var root = new GameObject("Model", world);
        // The carousel stands the aircraft on its wheels at the origin.
        var body = Child(root, "Body", new Vector3(0f, s.RideHeight, 0f), Quaternion.Identity);
        Draw(body, AircraftMeshes.Fuselage(s), paint);
        var canopy = AircraftMeshes.Canopy(s);
        // A design may have no canopy mesh. The test keeps null away from Draw, which does not
        // check for it.
        if (canopy != null) Draw(Child(body, "Canopy", Vector3.Zero, Quaternion.Identity), canopy, glass);

        Surface(s, body, AircraftLayout.Wing(s, false), paint, fin: false, visible: !s.IsHelicopter);
        Surface(s, body, AircraftLayout.Wing(s, true), paint, fin: false, visible: !s.IsHelicopter);
        Surface(s, body, AircraftLayout.Tailplane(s, false), paint, fin: false, visible: true);
        Surface(s, body, AircraftLayout.Tailplane(s, true), paint, fin: false, visible: true);
        Surface(s, body, AircraftLayout.Fin(s), tail, fin: true, visible: true);

        for (int i = 0; i < s.Engines.Length; i++)
        {
            var nacelle = AircraftMeshes.Nacelle(s, i);
            if (nacelle != null) Draw(Child(body, "Nacelle" + (i + 1), Vector3.Zero, Quaternion.Identity), nacelle, paint);
            // An axis close to vertical, such as (0, 1, 0) for a rotor, takes Z as its up hint
            // below, because an up hint parallel to forward leaves the rotation undefined.
            var (pivot, axis) = AircraftMeshes.Pivot(s, i);
            // The spinner's forward axis is the propeller's axis, so turning it about forward spins the blades.
            var turn = Euler.LookRotation(Vector3.Normalize(axis), MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
            var spinner = Child(body, "Propeller" + (i + 1), pivot, turn);
            // The inverse cancels the spinner's turn, so at rest the blades keep the axes their
            // mesh was made in, yet they still revolve with the spinner about the pivot.
            var blades = Child(spinner, "Blades", Vector3.Zero, Quaternion.Inverse(turn));
            Draw(blades, AircraftMeshes.PropellerSlow(s, i), plain);
            if (s.IsHelicopter && i == 0) Draw(Child(body, "RotorMast", Vector3.Zero, Quaternion.Identity), AircraftMeshes.Mast(s), plain);
            root.AddComponent<PropRotate>().prop = spinner.Transform;
        }
        return root;
    }

    private static void Surface(AircraftDesign s, GameObject body, SurfaceLayout l, Material material, bool fin, bool visible)
    {
        if (!visible) return;
        Draw(Child(body, l.Name + "Skin", Vector3.Zero, Quaternion.Identity), AircraftMeshes.SurfaceFixed(s, l, fin), material);
        var (origin, rotation) = AircraftMeshes.HingeFrame(l);
        // The mesh is rewritten in the hinge's frame and its node is placed at that same frame.
        // The two cancel out, and the node can later turn about the hinge.
        Draw(Child(body, l.Name + "Moving", origin, rotation), AircraftMeshes.ToLocal(AircraftMeshes.SurfaceMoving(s, l, fin), origin, rotation), material);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        return go;
    }

    private static void Draw(GameObject go, MeshData mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
