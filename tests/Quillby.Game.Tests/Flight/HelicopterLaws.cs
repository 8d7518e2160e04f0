using System.Numerics;
using Quillby.Platform.Physics;

namespace Quillby.Game.Tests.Flight;

/// <summary>What a helicopter pilot reads: where it is, how it moves and how it sits.</summary>
internal readonly record struct HelicopterState(
    Vector3 Position, Vector3 Velocity,
    // Nose-up pitch and right-wing-down bank, degrees; their rates, degrees per second.
    float Pitch, float Bank, float PitchRate, float RollRate,
    // Heading of the nose, degrees from +z toward +x.
    float Heading,
    // Height of the wheels above the ground under them, metres.
    float WheelHeight,
    bool OnGround)
{
    public float ClimbRate => Velocity.Y;

    /// <summary>The state of a flying aircraft's root, the ground under it at <paramref name="groundY"/>.</summary>
    public static HelicopterState Of(Rigidbody body, float rideHeight, float groundY, bool onGround)
    {
        var t = body.Transform;
        Vector3 f = t.Forward, r = t.Right, u = t.Up, w = body.AngularVelocity;
        const float Deg = 57.29578f;
        return new HelicopterState(t.Position, body.Velocity,
            MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Deg, MathF.Atan2(-r.Y, u.Y) * Deg,
            -Vector3.Dot(w, r) * Deg, -Vector3.Dot(w, f) * Deg,
            MathF.Atan2(f.X, f.Z) * Deg, t.Position.Y - rideHeight - groundY, onGround);
    }
}

/// <summary>Where the pilot wants the helicopter: a height above the ground and a velocity over it, or a point to fly to.</summary>
internal readonly record struct HelicopterTarget(float Height, Vector2 GroundVelocity, float SinkRate = HelicopterLaws.GentleSink);

/// <summary>The stick (right and forward positive, −1..1) and the throttle slider (0..1) a law asks for.</summary>
internal readonly record struct HelicopterControls(float StickRight, float StickForward, float Throttle);

/// <summary>
/// The laws a pilot flies a helicopter by: the throttle is the collective and sets the climb, the
/// stick tilts the rotor and sets the speed over the ground. Each maps the state and a target to the
/// controls; they hold no state of their own.
/// </summary>
internal static class HelicopterLaws
{
    /// <summary>Sink rate of a landing, m/s: well under 300 ft/min.</summary>
    public const float GentleSink = 0.8f;
    public const float MaxClimb = 5f, MaxSink = 3f;
    /// <summary>Pitch and bank the speed law leans to at most, degrees.</summary>
    public const float MaxLean = 20f;

    /// <summary>Take off straight up to a height, holding the spot.</summary>
    public static HelicopterControls TakeOff(in HelicopterState s, float height, float hoverThrottle) =>
        Hold(s, new HelicopterTarget(height, Vector2.Zero), hoverThrottle);

    /// <summary>Fly toward a point (x, z) at a ground speed and a height, slowing to a hover over it.</summary>
    public static HelicopterControls FlyTo(in HelicopterState s, Vector2 point, float speed, float height, float hoverThrottle)
    {
        var to = point - new Vector2(s.Position.X, s.Position.Z);
        float distance = to.Length();
        // Slow down so as to stop over the point: about 0.8 m/s² of braking.
        float want = MathF.Min(speed, MathF.Sqrt(2f * 0.8f * distance));
        var velocity = distance > 0.5f ? to / distance * want : Vector2.Zero;
        return Hold(s, new HelicopterTarget(height, velocity), hoverThrottle);
    }

    /// <summary>Come down over the spot at a gentle sink and settle on the wheels.</summary>
    public static HelicopterControls Land(in HelicopterState s, float hoverThrottle)
    {
        if (s.OnGround) return new HelicopterControls(0f, 0f, 0f);
        return Hold(s, new HelicopterTarget(-1f, Vector2.Zero), hoverThrottle);
    }

    /// <summary>Hold a height and a ground velocity.</summary>
    public static HelicopterControls Hold(in HelicopterState s, in HelicopterTarget t, float hoverThrottle)
    {
        // Collective: a climb rate toward the height, a descent no faster than the target's sink.
        float climb = Math.Clamp((t.Height - s.WheelHeight) * 0.4f, -MathF.Min(MaxSink, t.SinkRate), MaxClimb);
        float throttle = Collective(s, climb, hoverThrottle);

        // Cyclic: lean the way the velocity must change, then hold that lean.
        float rad = s.Heading * MathF.PI / 180f;
        var forwardAxis = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var rightAxis = new Vector2(forwardAxis.Y, -forwardAxis.X);
        var error = t.GroundVelocity - new Vector2(s.Velocity.X, s.Velocity.Z);
        float pitchWant = -Math.Clamp(Vector2.Dot(error, forwardAxis) * 1.5f, -MaxLean, MaxLean);
        float bankWant = Math.Clamp(Vector2.Dot(error, rightAxis) * 1.5f, -MaxLean, MaxLean);

        float forward = Math.Clamp(0.08f * (s.Pitch - pitchWant) + 0.04f * s.PitchRate, -1f, 1f);
        // On the wheels the stick's sideways travel steers: keep it centred until airborne.
        float right = s.OnGround ? 0f : Math.Clamp(0.08f * (bankWant - s.Bank) - 0.04f * s.RollRate, -1f, 1f);
        return new HelicopterControls(right, forward, throttle);
    }

    /// <summary>
    /// Throttle for a climb rate (m/s): the hover setting, what the rotor needs to keep climbing
    /// (it loses lift to the air it climbs into), and a correction of the climb it has.
    /// </summary>
    public static float Collective(in HelicopterState s, float climb, float hoverThrottle)
    {
        float loss = (1f - hoverThrottle) / Quillby.Game.Content.AircraftBuilder.RotorFullThrottleClimb;
        float held = hoverThrottle / MathF.Max(0.3f, 1f - loss * climb);
        return Math.Clamp(held + 0.08f * (climb - s.ClimbRate), 0.1f, 1f);
    }
}
