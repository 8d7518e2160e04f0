using System.Numerics;
using Quillby.Desktop.Rendering;

namespace Quillby.Desktop.Tests;

public class ViewMathTests
{
    private const float W = 1280, H = 720;

    private static Matrix4x4 ChaseViewProjection(Vector3 target, Vector3 forward)
    {
        var eye = target - forward * 15f + Vector3.UnitY * 3f;
        // Camera looking along +z of its own frame at the target.
        var look = Vector3.Normalize(target - eye);
        float yaw = MathF.Atan2(look.X, look.Z), pitch = -MathF.Asin(look.Y);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        return ViewMath.View(eye, rot) * ViewMath.Perspective(60f, W / H, 0.3f, 5000f);
    }

    private static Vector2 Project(Vector3 p, Matrix4x4 vp)
    {
        Assert.True(ViewMath.WorldToScreen(p, vp, W, H, out var s), $"{p} is behind the camera");
        return s;
    }

    [Fact]
    public void World_right_is_screen_right_and_world_up_is_screen_up()
    {
        var vp = ChaseViewProjection(new Vector3(0, 100, 0), Vector3.UnitZ);
        var centre = Project(new Vector3(0, 100, 0), vp);
        var right = Project(new Vector3(5, 100, 0), vp);
        var up = Project(new Vector3(0, 105, 0), vp);
        var ahead = Project(new Vector3(0, 100, 200), vp);
        Assert.True(right.X > centre.X + 10, "+x should draw to the right");
        Assert.True(up.Y < centre.Y - 10, "+y should draw higher (smaller pixel y)");
        Assert.InRange(ahead.X, centre.X - 1, centre.X + 1);
        Assert.True(ahead.Y < centre.Y, "points further ahead rise toward the horizon");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_right_roll_drops_the_right_wing_on_screen(float bankDegrees)
    {
        // A right roll (stick right) lowers the right wing: +x turns toward −y, a negative turn about +z.
        var bank = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -bankDegrees * MathF.PI / 180f);
        var body = new Vector3(0, 100, 0);
        var rightTip = body + Vector3.Transform(new Vector3(5, 0, 0), bank);
        var leftTip = body + Vector3.Transform(new Vector3(-5, 0, 0), bank);
        Assert.True(rightTip.Y < leftTip.Y);
        var vp = ChaseViewProjection(body, Vector3.UnitZ);
        var r = Project(rightTip, vp);
        var l = Project(leftTip, vp);
        Assert.True(r.X > W / 2 && l.X < W / 2, "seen from behind, the right wing is on the right");
        Assert.True(r.Y > l.Y + 5, "the right wing tip draws lower than the left one");
    }

    [Fact]
    public void Front_faces_turn_clockwise_on_screen_so_the_renderer_culls_gl_front_faces()
    {
        // A triangle whose cross(b - a, c - a) normal faces the camera (−z, toward a camera behind it).
        var a = new Vector3(0, 100, 10); var b = new Vector3(0, 101, 10); var c = new Vector3(1, 100, 10);
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0);
        var vp = ChaseViewProjection(new Vector3(0, 100, 0), Vector3.UnitZ);
        // In GL window coordinates (y up) a counter-clockwise triangle has positive signed area.
        var pa = Project(a, vp); var pb = Project(b, vp); var pc = Project(c, vp);
        float area = (pb.X - pa.X) * (-(pc.Y - pa.Y)) - (-(pb.Y - pa.Y)) * (pc.X - pa.X);
        Assert.True(area < 0, "front faces must come out clockwise (GL's back side) after the z mirror");
    }

    [Fact]
    public void Frustum_keeps_what_is_ahead_and_drops_what_is_behind_or_beyond_the_far_clip()
    {
        var vp = ChaseViewProjection(new Vector3(0, 100, 0), Vector3.UnitZ);
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.FrustumPlanes(vp, planes);
        Assert.True(ViewMath.SphereVisible(planes, new Vector3(0, 100, 50), 1f));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 100, -200), 1f));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 100, 6000), 10f));
        Assert.True(ViewMath.SphereVisible(planes, new Vector3(0, 100, -30), 40f), "a big sphere reaching into view stays");
    }
}
