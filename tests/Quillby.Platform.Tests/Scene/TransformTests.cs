using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Scene;

[Collection("Runtime")]
public class TransformTests
{
    private static GameObject Make(string name = "t")
    {
        var host = new Platform.Hosting.GameHost();
        host.RegisterScene("S", _ => { }).Boot("S");
        return new GameObject(name);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotations_turn_the_axes_the_way_the_world_frame_says()
    {
        var t = Make().Transform;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Near(new Vector3(0, -1, 0), t.Forward);  // +x turns +z toward -y
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Near(new Vector3(1, 0, 0), t.Forward);   // +y turns +z toward +x
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Near(new Vector3(-1, 0, 0), t.Up);       // +z turns +y toward -x
        Near(Vector3.UnitY, Vector3.Cross(Vector3.UnitZ, Vector3.UnitX)); // cross(forward, right) = up
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 10f)]
    [InlineData(0f, 270f, 345f)]
    [InlineData(80f, 123f, 200f)]
    public void Euler_angles_round_trip_in_zero_to_360(float pitch, float yaw, float roll)
    {
        var t = Make().Transform;
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        var e = t.EulerAngles;
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
        Assert.Equal(roll, e.Z, 2);
    }

    [Fact]
    public void Roll_is_applied_first_then_pitch_then_yaw()
    {
        var t = Make().Transform;
        t.EulerAngles = new Vector3(0f, 90f, 90f);
        // roll 90 about forward puts right on +y; yaw 90 leaves it there and turns forward to +x
        Near(new Vector3(0, 1, 0), t.Right);
        Near(new Vector3(1, 0, 0), t.Forward);
        t.EulerAngles = new Vector3(-30f, 0f, 0f);
        Assert.True(t.Forward.Y > 0.49f); // negative pitch lifts the nose
    }

    [Fact]
    public void Children_follow_parents_and_mirrored_scale_keeps_axes_unscaled()
    {
        var parent = Make("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Near(new Vector3(0, 10, -2), child.Transform.Position);
        Near(new Vector3(2, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.LocalScale = new Vector3(-1, 1, 1);
        Near(parent.Transform.Right, child.Transform.Right);
        Near(new Vector3(0, 10, -1), child.Transform.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_look_at_points_forward_at_the_target()
    {
        var a = Make("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        int version = b.Transform.PoseVersion;
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        a.Transform.Position = new Vector3(6, 0, 0);
        Assert.NotEqual(version, b.Transform.PoseVersion);

        b.Transform.LookAt(b.Transform.Position + new Vector3(0, 0, 10));
        Near(Vector3.UnitZ, b.Transform.Forward);
        Near(Vector3.UnitY, b.Transform.Up);
    }
    [Fact]
    public void A_pose_set_above_reaches_parts_below_whether_or_not_they_were_read_since()
    {
        var a = Make("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);

        // Read once, then two poses set above without reading in between: both must show below.
        Near(Vector3.Zero, c.Transform.Position);
        int seen = c.Transform.PoseVersion;
        a.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(seen, c.Transform.PoseVersion);
        seen = c.Transform.PoseVersion;
        a.Transform.Position = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, c.Transform.PoseVersion);
        Near(new Vector3(2, 0, 0), c.Transform.Position);
        b.Transform.LocalPosition = new Vector3(0, 3, 0);
        Near(new Vector3(2, 3, 0), c.Transform.Position);

        // Moving a part under a parent that has seen fewer changes still counts as a change.
        var d = Make("d");
        seen = c.Transform.PoseVersion;
        c.Transform.SetParent(d.Transform);
        Assert.NotEqual(seen, c.Transform.PoseVersion);
        seen = c.Transform.PoseVersion;
        d.Transform.Position = new Vector3(0, 0, 5);
        Assert.NotEqual(seen, c.Transform.PoseVersion);
        Near(new Vector3(2, 3, 5), c.Transform.Position);
    }
}
