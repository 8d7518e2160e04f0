using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>The crash effect templates: fire with its smoke, and the blast; and the sparks of a scraped tail.</summary>
public static class MissionEffects
{
    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(MissionScenes.FireTemplate, world =>
        {
            var fire = new GameObject("FireEffect", world);
            var flames = fire.AddComponent<ParticleEmitter>();
            flames.ApplyPreset(ParticlePreset.Fire);
            flames.Rate = 60f;
            flames.StartSize = 2.6f;
            var smoke = new GameObject("Smoke", world);
            smoke.Transform.SetParent(fire.Transform, false);
            smoke.Transform.LocalPosition = new System.Numerics.Vector3(0f, 2f, 0f);
            var puff = smoke.AddComponent<ParticleEmitter>();
            puff.ApplyPreset(ParticlePreset.Smoke);
            puff.Rate = 18f;
            return fire;
        });
        resources.RegisterTemplate(MissionScenes.ExplosionTemplate, world =>
        {
            var blast = new GameObject("ExplosionEffect", world);
            blast.AddComponent<ParticleEmitter>().ApplyPreset(ParticlePreset.Explosion);
            return blast;
        });
        resources.RegisterTemplate(MissionScenes.SparksTemplate, world =>
        {
            // A shower of hot metal off a dragged tail: small, quick, falling back to the ground.
            var go = new GameObject("SparksEffect", world);
            var sparks = go.AddComponent<ParticleEmitter>();
            sparks.ApplyPreset(ParticlePreset.Explosion);
            sparks.Burst = 40;
            sparks.Lifetime = 0.5f;
            sparks.StartSize = 0.25f;
            sparks.EndSize = 0.05f;
            sparks.Speed = 9f;
            sparks.Spread = 0.8f;
            sparks.Acceleration = new System.Numerics.Vector3(0f, -9.8f, 0f);
            sparks.StartColor = new Color(255, 240, 170, 255);
            sparks.EndColor = new Color(255, 120, 20, 0);
            sparks.MaxParticles = 48;
            return go;
        });
    }
}
