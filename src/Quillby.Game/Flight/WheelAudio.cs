using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>A rolling loop whose volume follows the wheel's rotation speed while it touches the ground.</summary>
public class WheelAudio : Component
{
    public AudioClip? WheelRollClip;
    public float RPMForMaxVolume = 1000f;
    public float MaxVolume = 0.25f;
    public AudioSource? WheelRoll;
    public WheelCollider? Wheel;

    protected override void Start()
    {
        if (WheelRollClip != null)
        {
            WheelRoll = GameObject.AddComponent<AudioSource>();
            WheelRoll.PlayOnAwake = false;
            WheelRoll.Clip = WheelRollClip;
            WheelRoll.Loop = true;
            WheelRoll.Volume = 0f;
            WheelRoll.Play();
            WheelRoll.DopplerLevel = 0f;
        }
        Wheel = GetComponent<WheelCollider>();
    }

    protected override void Update()
    {
        var wheel = Wheel;
        if (wheel == null || WheelRoll == null) return;
        WheelRoll.Volume = RollVolume(wheel.Rpm, wheel.Enabled && wheel.IsGrounded, RPMForMaxVolume, MaxVolume);
    }

    /// <summary>Volume of the rolling loop: linear in RPM while on the ground, silent otherwise.</summary>
    internal static float RollVolume(float rpm, bool onGround, float rpmForMaxVolume, float maxVolume) =>
        onGround ? Math.Clamp(rpm / rpmForMaxVolume * maxVolume, 0f, 1f) : 0f;
}
