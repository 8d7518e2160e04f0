using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The stick for a steady banked turn at a height, straight from the body's attitude: the soak's and
/// the bench's long flights circle near their start however long they last.
/// </summary>
public static class BankedTurn
{
    /// <summary>
    /// Stick x rolls right, stick y pushes the nose down, and <paramref name="trim"/> carries the
    /// integral term from frame to frame.
    /// </summary>
    public static Vector2 Stick(Transform t, Rigidbody body, float height, float turnBank, float frameTime, ref float trim)
    {
        var w = body.AngularVelocity;
        float bank = MathF.Asin(Math.Clamp(-t.Right.Y, -1f, 1f));
        float bankRate = -Vector3.Dot(w, t.Forward);
        float pitch = MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f));
        float noseUpRate = -Vector3.Dot(w, t.Right);
        float error = pitch + 0.02f * (body.Velocity.Y + 0.05f * (t.Position.Y - height));
        trim = Math.Clamp(trim + 2f * error * frameTime, -1f, 1f);
        float roll = Math.Clamp(-1.5f * (bank - turnBank) - 0.6f * bankRate, -1f, 1f);
        float push = Math.Clamp(trim + 3f * error + 1.2f * noseUpRate, -1f, 1f);
        return new Vector2(roll, push);
    }
}
