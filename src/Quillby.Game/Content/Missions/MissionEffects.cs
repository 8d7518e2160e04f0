using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>The crash effect templates: fire with its smoke, and the blast.</summary>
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
    }
}
