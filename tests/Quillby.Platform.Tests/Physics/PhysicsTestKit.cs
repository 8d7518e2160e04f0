/*
 * Gives the physics tests a world they can advance by exact steps, with no game host or clock. A
 * test creates a PhysicsScene, places objects through Object or Terrain, adds components, then
 * calls Step and reads the result. ContactLog goes on an object whose enter callbacks a test wants
 * to count.
 */
using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Physics;

/// <summary>A world with physics and no host, stepped by hand.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second; tests work out expected distances from it.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly World World = new();
    public readonly PhysicsWorld Physics;

    public PhysicsScene()
    {
        World.ThrowOnComponentError = true;
        Physics = World.AddSystem(new PhysicsWorld(World));
    }

    public GameObject Object(string name, Vector3 position, GameObject? parent = null)
    {
        var go = new GameObject(name, World);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        // Set after parenting and in world space, so a child's `position` is not relative to its
        // parent.
        go.Transform.Position = position;
        return go;
    }

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++) Physics.Step(Dt);
    }

    /// <summary>A gently rolling heightfield 200 m square, 2 m cells, its origin at (-100, 0, -100).</summary>
    public TerrainCollider Terrain(string name = "Terrain", float amplitude = 0.5f, int samples = 101, float cell = 2f, int layer = 0)
    {
        // Shifts the grid by half its side to centre it on the world origin: 100 cells of 2 m give
        // -100.
        var go = Object(name, new Vector3(-(samples - 1) * cell / 2f, 0f, -(samples - 1) * cell / 2f));
        go.Tag = "Ground";
        go.Layer = layer;
        var terrain = go.AddComponent<TerrainCollider>();
        var heights = new float[samples * samples];
        // Heights are stored row by row along x, so sample (x, z) is at z * samples + x.
        for (int z = 0; z < samples; z++)
        for (int x = 0; x < samples; x++)
            heights[z * samples + x] = amplitude * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f);
        terrain.SetHeights(heights, samples, samples, cell);
        return terrain;
    }
}

/// <summary>Records the trigger and collision enters it is sent.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Name and tag are those of the other collider's object, in order of arrival; a repeated enter
    /// adds a second entry.
    /// </summary>
    public readonly List<(string Name, string Tag)> Triggers = new();
    public readonly List<(string Name, string Tag)> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add((other.Name, other.Tag));
    protected internal override void OnCollisionEnter(Collider other) => Collisions.Add((other.Name, other.Tag));
}
