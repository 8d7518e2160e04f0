/*
 * Checks when the stall horn, the wheel roll and the wind sound play, and how loud and how high.
 * The scene tests put the sound component on a flight fixture, set angle, speed or wheel state
 * directly, and run a frame too short for a physics step, so the values they set are the ones the
 * sound reads. The roll volume is a static function of its arguments and is tested without a
 * scene.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public class FlightSoundTests
{
    [Fact]
    public void Stall_horn_starts_at_the_trigger_angle_only_when_moving_and_stops_below_it()
    {
        Wing wing = null!;
        StallWarner warner = null!;
        var f = FlightFixture.Boot(fx =>
        {
            // No sections: the wing leaves its angle where the test puts it.
            wing = fx.AddWing("Wing", Vector3.Zero, 4f, 1f, sections: 0);
            warner = wing.GameObject.AddComponent<StallWarner>();
            warner.StallWarnerClip = ClipLibrary.Get(ClipLibrary.StallHorn);
            // This speed is above zero but too low to let the horn start, whatever the angle.
            fx.Body.Velocity = new Vector3(0f, 0f, 0.05f);
        });
        f.FrameOnly();
        var horn = warner.StallWarnerSource!;
        Assert.True(horn.Loop);
        Assert.Equal(0f, horn.DopplerLevel);

        wing.AngleOfAttack = 20f;
        f.FrameOnly();
        Assert.False(horn.IsPlaying); // too slow to start

        f.Body.Velocity = new Vector3(0f, 0f, 30f);
        // Twelve degrees is the trigger itself and must already sound; 11.9 further down must
        // silence it, so the limit belongs to the sounding side.
        wing.AngleOfAttack = 12f;
        f.FrameOnly();
        Assert.True(horn.IsPlaying);

        f.Body.Velocity = Vector3.Zero;
        wing.AngleOfAttack = 90f;
        f.FrameOnly();
        Assert.True(horn.IsPlaying); // the speed only gates the start

        wing.AngleOfAttack = 11.9f;
        f.FrameOnly();
        Assert.False(horn.IsPlaying);

        // The speed is high enough again, so the sign of the angle is the only thing left to keep
        // the horn quiet.
        f.Body.Velocity = new Vector3(0f, 0f, 30f);
        wing.AngleOfAttack = -40f; // air from above is no stall warning
        f.FrameOnly();
        Assert.False(horn.IsPlaying);
    }

    /// <summary>
    /// Below the reference the volume is proportional to RPM: 500 / 4000 × 1 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(500f, true, 0.125f)]
    [InlineData(4000f, true, 1f)]   // the volume reaches the maximum at the reference RPM, it is not capped there
    [InlineData(-300f, true, 0f)]   // rolling backward
    [InlineData(800f, false, 0f)]   // airborne or gear retracted
    public void Wheel_roll_volume_follows_rpm_on_the_ground(float rpm, bool onGround, float volume)
    {
        // The reference RPM and the maximum volume come from the component's defaults, so changing
        // those defaults changes the expected numbers above.
        var defaults = new WheelAudio();
        Assert.Equal(volume, WheelAudio.RollVolume(rpm, onGround, defaults.RPMForMaxVolume, defaults.MaxVolume), 1e-5f);
    }

    [Fact]
    public void A_retracted_wheel_is_silent()
    {
        WheelAudio audio = null!;
        WheelCollider wheel = null!;
        var f = FlightFixture.Boot(fx =>
        {
            var go = fx.AddChild("Wheel", new Vector3(0f, -1f, 0f));
            wheel = go.AddComponent<WheelCollider>();
            audio = go.AddComponent<WheelAudio>();
            audio.WheelRollClip = ClipLibrary.Get(ClipLibrary.WheelRoll);
        });
        f.FrameOnly();
        // The loop plays from the beginning, so silence is a matter of volume and not of stopping
        // the source.
        Assert.True(audio.WheelRoll!.IsPlaying);
        // A disabled collider is what a retracted wheel looks like to the sound.
        wheel.Enabled = false;
        f.FrameOnly();
        Assert.Equal(0f, audio.WheelRoll.Volume);
    }

    /// <summary>
    /// Volume grows with speed / 200, so 50 gives 0.25 and 150 gives 0.75. Pitch covers its range
    /// over the first 100: at 50 it is half way, 1.0, and at 150 it rests at the far end. In the
    /// last two rows minimum exceeds maximum, where a plain Math.Clamp between the two would throw.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.5f, 1.5f, 0.25f, 1.0f)]
    [InlineData(150f, 0.5f, 1.5f, 0.75f, 1.5f)]
    [InlineData(0f, 0.5f, 1.5f, 0f, 0.5f)]
    [InlineData(0f, 1.5f, 0.5f, 0f, 1.5f)]     // tuned to fall in pitch with speed
    [InlineData(150f, 1.5f, 0.5f, 0.75f, 0.5f)]
    public void Wind_volume_and_pitch_follow_airspeed(float speed, float minPitch, float maxPitch, float volume, float pitch)
    {
        WindAudio wind = null!;
        var f = FlightFixture.Boot(fx =>
        {
            wind = fx.Example.AddComponent<WindAudio>();
            wind.WindClip = ClipLibrary.Get(ClipLibrary.Wind);
            wind.MinPitch = minPitch;
            wind.MaxPitch = maxPitch;
            fx.Body.Velocity = new Vector3(0f, 0f, speed);
        });
        f.FrameOnly();
        Assert.True(wind.Wind!.IsPlaying);
        Assert.Equal(volume, wind.Wind.Volume, 1e-4f);
        Assert.Equal(pitch, wind.Wind.Pitch, 1e-4f);
    }
}
