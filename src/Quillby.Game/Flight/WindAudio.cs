using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Game.Weather;

namespace Quillby.Game.Flight;

/// <summary>A wind loop on the aircraft root whose volume and pitch follow the airspeed.</summary>
public class WindAudio : Component
{
    public AudioClip? WindClip;
    public float VelocityForMaxVolume = 100f;
    public float MaxVolume = 0.5f;
    public float MinPitch = 0.5f;
    public float MaxPitch = 1.5f;
    public AudioSource? Wind;
    public Rigidbody? AicraftRigdbody;
    private AirMass? _air;

    protected override void Start()
    {
        if (WindClip != null)
        {
            Wind = GameObject.AddComponent<AudioSource>();
            Wind.PlayOnAwake = false;
            Wind.Clip = WindClip;
            Wind.Loop = true;
            Wind.Volume = 0f;
            Wind.Play();
            Wind.DopplerLevel = 0f;
        }
        AicraftRigdbody = GetComponent<Rigidbody>();
        _air = AirMass.Of(World);
    }

    protected override void Update()
    {
        var body = AicraftRigdbody;
        if (body == null || Wind == null) return;
        float v = AirMass.Relative(_air, body.Velocity, Transform.Position).Length();
        Wind.Volume = Math.Clamp(v / VelocityForMaxVolume * MaxVolume, 0f, 1f);
        // A wind tuned to fall in pitch with speed (MaxPitch below MinPitch) stays between the two.
        float pitch = MinPitch + v / VelocityForMaxVolume * (MaxPitch - MinPitch);
        Wind.Pitch = Math.Clamp(pitch, MathF.Min(MinPitch, MaxPitch), MathF.Max(MinPitch, MaxPitch));
    }
}
