using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>
/// Raindrops on the view: a few small see-through discs just in front of the eye that land, run
/// down (or stream outward as the aircraft speeds up) and go. A fixed pool, stepped without allocating.
/// </summary>
public sealed class ViewDrops : Component
{
    public const int MaxDrops = 16;
    /// <summary>How far in front of the eye the drops sit, in near clips: just beyond it.</summary>
    public const float NearClips = 1.6f;

    private readonly Transform?[] _drops = new Transform?[MaxDrops];
    private readonly Vector2[] _at = new Vector2[MaxDrops];
    private readonly Vector2[] _velocity = new Vector2[MaxDrops];
    private readonly float[] _age = new float[MaxDrops];
    private readonly float[] _life = new float[MaxDrops];
    private readonly float[] _size = new float[MaxDrops];
    private uint _rng = 0x2545F491u;
    private int _count;

    private static readonly Material DropMaterial = new("Raindrop") { Transparent = true, Unlit = true, NoFog = true };
    private static MeshData? _disc;

    public int Count => _count;

    /// <summary>Makes the pool: <paramref name="count"/> drops under this object.</summary>
    public void Build(int count, int seed)
    {
        _count = Math.Clamp(count, 0, MaxDrops);
        _rng = (uint)seed | 1u;
        var disc = _disc ??= Disc();
        for (int i = 0; i < _count; i++)
        {
            var go = new GameObject("Drop", World);
            go.Transform.SetParent(Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = disc;
            r.Material = DropMaterial;
            r.CastsShadow = false;
            _drops[i] = go.Transform;
            Respawn(i);
            _age[i] = Next01() * _life[i];
        }
    }

    /// <summary>Places the drops in front of a camera for this frame; <paramref name="speed"/> (m/s) streams them outward.</summary>
    public void Step(float dt, Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float nearClip, float speed)
    {
        float distance = MathF.Max(0.05f, nearClip) * NearClips;
        float halfH = MathF.Tan(verticalFovDegrees * MathF.PI / 360f) * distance;
        float halfW = halfH * aspect;
        float outward = MathF.Min(speed / 50f, 2f) * 0.9f;
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            var p = _at[i];
            p += (_velocity[i] + p * outward) * dt;
            _at[i] = p;
            if (_age[i] >= _life[i] || MathF.Abs(p.X) > 1f || MathF.Abs(p.Y) > 1f) { Respawn(i); p = _at[i]; }
            var t = _drops[i]!;
            float grow = MathF.Min(1f, _age[i] / 0.15f) * MathF.Min(1f, (_life[i] - _age[i]) / 0.3f);
            float size = MathF.Max(0.01f, _size[i] * grow) * halfH;
            t.Position = eye + Vector3.Transform(new Vector3(p.X * halfW, p.Y * halfH, distance), rotation);
            t.Rotation = rotation;
            t.LocalScale = new Vector3(size, size, size);
        }
    }

    private void Respawn(int i)
    {
        // Positions are kept as fractions of the view's half width and height.
        _at[i] = new Vector2(Next01() * 2f - 1f, Next01() * 2f - 1f);
        _velocity[i] = new Vector2((Next01() - 0.5f) * 0.02f, -0.04f - 0.08f * Next01());
        _age[i] = 0f;
        _life[i] = 1.2f + 2.5f * Next01();
        _size[i] = 0.018f + 0.03f * Next01();
    }

    private float Next01()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    /// <summary>A unit disc facing the eye (−z): clear in the middle, a darker rim where the drop bends the light.</summary>
    private static MeshData Disc()
    {
        var m = new MeshData { Name = "raindrop" };
        const int sides = 10;
        int centre = m.AddVertex(Vector3.Zero, -Vector3.UnitZ, new Color(228, 236, 246, 35));
        for (int s = 0; s < sides; s++)
        {
            float a = MathF.Tau * s / sides;
            m.AddVertex(new Vector3(MathF.Cos(a), MathF.Sin(a) * 1.15f, 0f), -Vector3.UnitZ, new Color(70, 80, 96, 150));
        }
        for (int s = 0; s < sides; s++)
        {
            int a = 1 + s, b = 1 + (s + 1) % sides;
            // Facing the eye, which looks along +z.
            m.Indices.Add(centre); m.Indices.Add(b); m.Indices.Add(a);
        }
        return m;
    }
}
