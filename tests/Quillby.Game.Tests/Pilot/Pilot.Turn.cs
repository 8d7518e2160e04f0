using System.Numerics;

namespace Quillby.Game.Tests.Flight;

/// <summary>Lines over the ground, and the banks and steering that follow them.</summary>
internal sealed partial class Pilot
{
    public static Vector3 Dir(float heading) { float h = heading * MathF.PI / 180f; return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)); }

    public static float HeadingOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * 57.29578f;

    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>How far right of a line (through a point, along a heading) the aircraft is.</summary>
    public float OffRight(Vector3 point, float heading)
    {
        var d = Dir(heading);
        var right = new Vector3(d.Z, 0f, -d.X);
        return Vector3.Dot(Position - point, right);
    }

    /// <summary>
    /// How a line is joined: the aim point lies the longest of 150 m, some seconds of flight and some
    /// turn radii ahead; the intercept is limited, and the bank is the track's error times a gain.
    /// </summary>
    public readonly record struct LineLaw(float LeadSeconds, float LeadRadii, float MaxIntercept, float Gain)
    {
        /// <summary>Across the world between airfields and rings: a brisk join.</summary>
        public static readonly LineLaw Brisk = new(8f, 1.5f, 60f, 1.2f);
        /// <summary>Along the practice field's runway line: a long, gentle join.</summary>
        public static readonly LineLaw Gentle = new(10f, 2f, 30f, 1f);
    }

    /// <summary>Bank for following a line: aim at a point some seconds ahead on it.</summary>
    public float TrackBank(Vector3 point, float heading, float maxBank = 30f) => TrackBank(point, heading, maxBank, LineLaw.Brisk);

    public float TrackBank(Vector3 point, float heading, float maxBank, LineLaw law)
    {
        float radius = Speed * Speed / (9.81f * MathF.Tan(maxBank * MathF.PI / 180f));
        float ahead = MathF.Max(150f, MathF.Max(Speed * law.LeadSeconds, law.LeadRadii * radius));
        float intercept = Math.Clamp(MathF.Atan2(OffRight(point, heading), ahead) * 57.29578f, -law.MaxIntercept, law.MaxIntercept);
        float err = Wrap(heading - intercept - Track);
        return Math.Clamp(err * law.Gain, -maxBank, maxBank);
    }

    /// <summary>Bank for a north-south line of the practice field at x, heading 0 or 180.</summary>
    public float TrackBank(float x, float heading, float maxBank = 25f) => TrackBank(new Vector3(x, 0f, 0f), heading, maxBank, LineLaw.Gentle);

    /// <summary>Bank for a turn toward a point: the bearing's error over the ground.</summary>
    public float BankToward(Vector3 point, float maxBank = 30f) =>
        Math.Clamp(Wrap(HeadingOf(point - Position) - Track) * 1.2f, -maxBank, maxBank);

    /// <summary>Sideways input for rolling along a line on the ground: the nose wheel and rudder follow it.</summary>
    public float SteerInput(Vector3 point, float heading)
    {
        float err = Wrap(heading - Heading) - Math.Clamp(OffRight(point, heading) * 1.5f, -10f, 10f);
        return Math.Clamp(err * 0.1f - YawRate * 0.05f, -1f, 1f);
    }

    public float SteerInput(float x, float heading) => SteerInput(new Vector3(x, 0f, 0f), heading);

    /// <summary>
    /// Steers on the ground: the stick's sideways travel in mode 1; in the tilt modes the device is
    /// tilted (the accelerometer's x, negative to the right) and the stick stays centred sideways.
    /// </summary>
    public void GroundSteer(float input)
    {
        if (Mode == 1) { Stick(input, StickForward); return; }
        Stick(0f, StickForward);
        Tilt(input);
    }

    /// <summary>Tilts the device, positive to the right: the reading Q and E (or the pad's right stick) give on the desktop.</summary>
    public void Tilt(float right)
    {
        Host.Input.AccelerationX = -0.5f * Math.Clamp(right, -1f, 1f);
        MostTilt = MathF.Max(MostTilt, MathF.Abs(Host.Input.AccelerationX));
    }

    /// <summary>The largest tilt reading the flight used.</summary>
    public float MostTilt;

    /// <summary>The device held level again.</summary>
    public void Level() { if (Mode != 1) Host.Input.AccelerationX = 0f; }
}
