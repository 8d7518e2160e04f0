using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Bench;

/// <summary>
/// Physics step cost: one dynamic body on three wheel colliders, taxiing in circles over a
/// 4 km heightfield among 200 static colliders, one of them a trigger volume round the whole field
/// (as a mission's boundary volumes hold the aircraft). One operation is one fixed step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class PhysicsBenchmarks
{
    private const int StepsPerInvoke = 1000;
    private const float Dt = 0.02f;
    private PhysicsScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = PhysicsScene.Build();
        // Warm up caches, pools and the JIT, then report the steady-state allocation per step.
        _scene.Run(2000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scene.Run(10000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// Physics steady state: {bytes / 10000.0:F3} bytes allocated per step over 10000 steps; " +
                          $"speed {_scene.Body.Velocity.Length():F1} m/s, wheels grounded {_scene.Grounded()}/3");
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void TaxiStep() => _scene.Run(StepsPerInvoke);

    internal sealed class PhysicsScene
    {
        public readonly World World = new();
        public PhysicsWorld Physics = null!;
        public Rigidbody Body = null!;
        public WheelCollider[] Wheels = null!;

        public static PhysicsScene Build()
        {
            var s = new PhysicsScene();
            s.Physics = s.World.AddSystem(new PhysicsWorld(s.World));

            const int samples = 1025;
            const float cell = 4f;
            var ground = new GameObject("Terrain", s.World);
            ground.Transform.Position = new Vector3(-(samples - 1) * cell / 2f, 0f, -(samples - 1) * cell / 2f);
            var terrain = ground.AddComponent<TerrainCollider>();
            var heights = new float[samples * samples];
            for (int z = 0; z < samples; z++)
            for (int x = 0; x < samples; x++)
            {
                // Flat airfield in the middle, hills around it.
                float dx = x - samples / 2, dz = z - samples / 2;
                float r = MathF.Sqrt(dx * dx + dz * dz);
                heights[z * samples + x] = r < 30f ? 0f : (r - 30f) * 0.2f * (1f + MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f));
            }
            terrain.SetHeights(heights, samples, samples, cell);

            var random = new Random(7);
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject($"Static_{i}", s.World);
                if (i == 0)
                {
                    var boundary = go.AddComponent<BoxCollider>();
                    boundary.IsTrigger = true;
                    boundary.Size = new Vector3(2000f, 400f, 2000f);
                    continue;
                }
                float angle = (float)(random.NextDouble() * Math.PI * 2);
                float dist = 150f + (float)random.NextDouble() * 330f;
                go.Transform.Position = new Vector3(MathF.Cos(angle) * dist, 2f + (float)random.NextDouble() * 30f, MathF.Sin(angle) * dist);
                if (i % 4 == 0) go.AddComponent<BoxCollider>().IsTrigger = true;
                else if (i % 4 == 1) go.AddComponent<SphereCollider>().Radius = 2f;
                else go.AddComponent<BoxCollider>().Size = new Vector3(4f, 6f, 4f);
            }

            var root = new GameObject("Example", s.World);
            root.Transform.Position = new Vector3(0f, 1.5f, 0f);
            var body = root.AddComponent<BoxCollider>();
            body.Size = new Vector3(1.2f, 1.2f, 6f);
            body.Center = new Vector3(0f, 0.6f, 0f);
            var trigger = new GameObject("Model", s.World);
            trigger.Transform.SetParent(root.Transform, false);
            trigger.AddComponent<BoxCollider>().IsTrigger = true;
            s.Body = root.AddComponent<Rigidbody>();
            s.Body.Mass = 900f;
            s.Body.Drag = 0.05f;
            s.Body.InertiaTensor = new Vector3(1500f, 2500f, 1200f);

            var positions = new[] { new Vector3(0f, 0f, 2f), new Vector3(-1.4f, 0f, -0.4f), new Vector3(1.4f, 0f, -0.4f) };
            s.Wheels = new WheelCollider[3];
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject(i == 0 ? "NoseWheel" : "MainWheel", s.World);
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = positions[i];
                if (i == 0) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                var w = go.AddComponent<WheelCollider>();
                w.Radius = 0.35f;
                w.SuspensionDistance = 0.4f;
                w.Spring = 40000f;
                w.Damper = 6000f;
                s.Wheels[i] = w;
            }
            return s;
        }

        public void Run(int steps)
        {
            var thrust = new Vector3(0f, 0f, 1500f);
            for (int i = 0; i < steps; i++)
            {
                Body.AddRelativeForce(thrust);
                Physics.Step(Dt);
            }
        }

        public int Grounded()
        {
            int n = 0;
            foreach (var w in Wheels) if (w.IsGrounded) n++;
            return n;
        }
    }
}
