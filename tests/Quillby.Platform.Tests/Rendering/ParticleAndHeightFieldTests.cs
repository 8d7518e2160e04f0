using System.Numerics;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Rendering;

[Collection("Runtime")]
public class ParticleEmitterTests
{
    private static (GameHost host, ParticleEmitter emitter) Emitter(ParticlePreset preset)
    {
        ParticleEmitter? e = null;
        var host = new GameHost();
        host.RegisterScene("fx", _ =>
        {
            var go = new GameObject("Fx");
            go.Transform.Position = new Vector3(5, 10, 0);
            e = go.AddComponent<ParticleEmitter>();
            e.ApplyPreset(preset);
        });
        host.Boot("fx");
        return (host, e!);
    }

    [Fact]
    public void Fire_keeps_a_steady_bounded_flame_that_rises()
    {
        var (host, fire) = Emitter(ParticlePreset.Fire);
        host.RunSeconds(3f);
        Assert.InRange(fire.Count, 10, fire.MaxParticles);
        float meanY = 0;
        foreach (var p in fire.Particles) meanY += p.Position.Y;
        Assert.True(meanY / fire.Count > 10f, "flames rise above the emitter");
        fire.Stop();
        host.RunSeconds(2f);
        Assert.Equal(0, fire.Count);
    }

    [Fact]
    public void An_explosion_bursts_once_and_dies_out_and_plays_again_on_request()
    {
        var (host, boom) = Emitter(ParticlePreset.Explosion);
        host.RunFrame();
        Assert.Equal(boom.Burst, boom.Count);
        host.RunSeconds(2f);
        Assert.Equal(0, boom.Count);
        boom.Play();
        host.RunFrame();
        Assert.Equal(boom.Burst, boom.Count);
    }

    [Fact]
    public void A_paused_game_freezes_the_particles()
    {
        var (host, smoke) = Emitter(ParticlePreset.Smoke);
        host.RunSeconds(1f);
        var before = smoke.Particles[0].Position;
        int count = smoke.Count;
        host.World.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(count, smoke.Count);
        Assert.Equal(before, smoke.Particles[0].Position);
    }
}

public class HeightFieldTests
{
    [Fact]
    public void Height_is_bilinear_between_samples_and_clamped_outside()
    {
        var f = new HeightField(3, 3, 10f, new Vector3(-10, 2, -10));
        f.SetSample(1, 1, 8f, Color.White);
        Assert.Equal(10f, f.SampleHeight(0, 0), 4);
        Assert.Equal(6f, f.SampleHeight(5, 0), 4);
        Assert.Equal(4f, f.SampleHeight(5, 5), 4);
        Assert.Equal(2f, f.SampleHeight(-500, 900), 4);
    }

    [Fact]
    public void Normals_lean_away_from_a_rise()
    {
        var f = new HeightField(3, 3, 1f, Vector3.Zero);
        f.SetSample(2, 1, 1f, Color.White);
        var n = f.NormalAt(1, 1);
        Assert.True(n.X < 0 && n.Y > 0);
        Assert.Equal(1f, n.Length(), 4);
    }
}
