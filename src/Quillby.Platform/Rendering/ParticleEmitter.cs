using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Rendering;

public enum ParticlePreset { Fire, Smoke, Explosion }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>0..1, varies size and colour a little between particles.</summary>
    public float Seed;
}

/// <summary>
/// Camera-facing particles for fire, smoke and explosions. Simulated here in game time (so a
/// paused game freezes them) into a fixed pool; the renderer only draws what it finds.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitCarry;
    private uint _rng = 0x9E3779B9u;
    private bool _burstPending;

    public ParticleEmitter() => ApplyPreset(ParticlePreset.Fire);

    public ParticlePreset Preset { get; private set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    /// <summary>Particles released at once when the emitter starts (explosions).</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; }
    public float StartSize { get; set; }
    public float EndSize { get; set; }
    public float Speed { get; set; }
    /// <summary>0 = along the emitter's up axis only, 1 = any direction.</summary>
    public float Spread { get; set; }
    public Vector3 Acceleration { get; set; }
    public Color StartColor { get; set; }
    public Color EndColor { get; set; }
    /// <summary>Glowing particles add light (fire); the others blend (smoke).</summary>
    public bool Additive { get; set; }
    public bool Emitting { get; set; } = true;

    public int MaxParticles
    {
        get => _particles.Length;
        set { if (value > 0 && value != _particles.Length) { Array.Resize(ref _particles, value); _count = Math.Min(_count, value); } }
    }

    public int Count => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void ApplyPreset(ParticlePreset preset)
    {
        Preset = preset;
        switch (preset)
        {
            case ParticlePreset.Fire:
                Rate = 40f; Burst = 0; Lifetime = 0.9f; StartSize = 1.6f; EndSize = 0.4f; Speed = 3f; Spread = 0.25f;
                Acceleration = new Vector3(0f, 3f, 0f); StartColor = new Color(255, 200, 80, 230); EndColor = new Color(220, 50, 10, 0);
                Additive = true; MaxParticles = 64;
                break;
            case ParticlePreset.Smoke:
                Rate = 12f; Burst = 0; Lifetime = 3.5f; StartSize = 2f; EndSize = 7f; Speed = 2f; Spread = 0.3f;
                Acceleration = new Vector3(0f, 1.2f, 0f); StartColor = new Color(70, 70, 70, 170); EndColor = new Color(140, 140, 140, 0);
                Additive = false; MaxParticles = 64;
                break;
            case ParticlePreset.Explosion:
                Rate = 0f; Burst = 90; Lifetime = 1.4f; StartSize = 3f; EndSize = 9f; Speed = 16f; Spread = 1f;
                Acceleration = new Vector3(0f, -2f, 0f); StartColor = new Color(255, 230, 150, 255); EndColor = new Color(120, 40, 10, 0);
                Additive = true; MaxParticles = 96;
                break;
        }
    }

    /// <summary>Restarts emission; an explosion bursts again.</summary>
    public void Play() { Emitting = true; _burstPending = true; }

    public void Stop() => Emitting = false;

    public void Clear() => _count = 0;

    /// <summary>Releases particles now at the emitter's position.</summary>
    public void Emit(int count)
    {
        var pos = Transform.Position;
        var up = Transform.Up;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var dir = Vector3.Normalize(Vector3.Lerp(up, RandomDirection(), Spread) + up * 1e-3f);
            ref var p = ref _particles[_count++];
            p.Position = pos;
            p.Velocity = dir * Speed * (0.6f + 0.4f * Next01());
            p.Age = 0f;
            p.Lifetime = Lifetime * (0.7f + 0.3f * Next01());
            p.Seed = Next01();
        }
    }

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p)
    {
        float t = p.Lifetime <= 0f ? 1f : Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        return (StartSize + (EndSize - StartSize) * t) * (0.8f + 0.4f * p.Seed);
    }

    public Color ColorOf(in Particle p)
    {
        float t = p.Lifetime <= 0f ? 1f : Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        return Color.Lerp(StartColor, EndColor, t);
    }

    protected internal override void OnEnable() => _burstPending = true;

    protected internal override void Update() => Step(World.Time.DeltaTime);

    /// <summary>Advances the particles by dt seconds of game time.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        var acc = Acceleration;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; continue; }
            p.Velocity += acc * dt;
            p.Velocity *= 1f / (1f + 0.8f * dt);
            p.Position += p.Velocity * dt;
        }
        if (!Emitting) return;
        if (_burstPending) { _burstPending = false; if (Burst > 0) Emit(Burst); }
        _emitCarry += Rate * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        if (n > 0) Emit(n);
    }

    private float Next01()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
