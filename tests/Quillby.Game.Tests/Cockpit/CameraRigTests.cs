/*
 * Boots small scenes and checks where the camera rigs put the main camera, and how camSet fits an
 * orthographic camera to the screen. Rig tests go through WithRig, which builds an aircraft, a
 * main camera and one inactive rig, then runs one frame. A test then calls SetCameraActive,
 * advances a frame or fixed step, and compares the main camera with a pose worked out by hand. The
 * rig's own camera acts as a template whose lens values the main camera takes over. The camSet
 * tests use WithCamSet instead, which needs neither aircraft nor rig.
 */
using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Flight;
using Quillby.Game.Tests.Flight;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using static Quillby.Game.Tests.Cockpit.CockpitAsserts;

namespace Quillby.Game.Tests.Cockpit;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because a test
/// writes the static VelocityCam.ResetTimeSeconds.
/// </summary>
[Collection("Runtime")]
public class CameraRigTests
{
    /// <summary>
    /// Away from the origin on all three axes, so a rig that left out the aircraft's position would
    /// miss its expected place.
    /// </summary>
    private static readonly Vector3 AircraftAt = new(5f, 100f, -20f);

    /// <summary>The aircraft with a main camera and one rig (its template camera on the rig's object), no rig active yet.</summary>
    private static (FlightFixture F, T Rig, Camera Main) WithRig<T>(Vector3 rigAt, Action<FlightFixture, T>? setUp = null,
        Quaternion? attitude = null, bool ground = false) where T : AircraftCamera, new()
    {
        // Both are filled inside the Boot callback, which has to have run before the tuple is
        // returned.
        T rig = null!;
        Camera main = null!;
        var f = FlightFixture.Boot(fx =>
        {
            fx.Aircraft.AircraftEnabledAtStart = false;
            fx.Example.Transform.SetPositionAndRotation(AircraftAt, attitude ?? Quaternion.Identity);
            if (ground)
            {
                var terrain = new GameObject("Terrain");
                terrain.Transform.Position = new Vector3(-500f, 0f, -500f);
                // Four zero heights make a flat 2 by 2 grid at y = 0. The corner at -500 centres
                // its 1000 units on the origin, under the aircraft.
                terrain.AddComponent<TerrainCollider>().SetHeights(new float[4], 2, 2, 1000f);
            }
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            main = eye.AddComponent<Camera>();
            var go = fx.AddChild("Rig", rigAt);
            var template = go.AddComponent<Camera>();
            // Unusual lens values, so that finding them on the main camera shows they were copied.
            // AssertTemplateCopied repeats the same three numbers, so change both together.
            template.FieldOfView = 47f;
            template.NearClip = 0.07f;
            template.FarClip = 9000f;
            rig = go.AddComponent<T>();
            // Runs once the aircraft is placed and the rig exists, but before the first frame. A
            // test can therefore override either and have the rig start from its values.
            setUp?.Invoke(fx, rig);
        });
        f.FrameOnly();
        return (f, rig, main);
    }

    private static void AssertTemplateCopied(Camera main)
    {
        // Compared exactly, because the lens values should be copied and not calculated.
        Assert.Equal(47f, main.FieldOfView);
        Assert.Equal(0.07f, main.NearClip);
        Assert.Equal(9000f, main.FarClip);
    }

    private static void AssertLooksAt(Camera main, Vector3 target)
    {
        // Compares unit directions, so the distance to the target plays no part. A direction
        // leaves roll open, which is why the next check rejects an upside-down camera.
        Near(Vector3.Normalize(target - main.Transform.Position), main.Transform.Forward);
        Assert.True(main.Transform.Up.Y > 0f);
    }

    /// <summary>
    /// Each row turns the rig round the heading: 180 is behind the nose, 90 to the right, 0 ahead
    /// and -90 to the left. For 180 with a heading of 30°, forward is (0.5, 0, 0.866), so the eye
    /// belongs at (5 - 5, 100 + 2, -20 - 8.66).
    /// </summary>
    [Theory]
    [InlineData(180f, -1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    public void The_chase_rig_sits_round_the_heading_ignoring_pitch_and_roll(float angle, float ahead, float right)
    {
        // Pitch 20, yaw 30 and roll 40. Only the yaw enters the expected position below, so a rig
        // that followed the full attitude would fail.
        var (f, rig, main) = WithRig<OrbitCam>(Vector3.Zero, (_, r) => r.CameraAngle = angle, Euler.FromEuler(20f, 30f, 40f));
        Assert.False(rig.GetComponent<Camera>()!.Enabled);
        // While the rig is inactive a frame must leave the main camera where it was.
        var idle = main.Transform.Position;
        f.FrameOnly();
        Assert.Equal(idle, main.Transform.Position);

        rig.SetCameraActive(true);
        f.FrameOnly();
        float h = 30f * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        var rightDir = new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
        // The 10 and the 2 are the rig's distance and height, CameraZOffset and CameraYOffset,
        // which this test leaves as they come.
        Near(AircraftAt + (ahead * forward + right * rightDir) * 10f + new Vector3(0f, 2f, 0f), main.Transform.Position);
        AssertLooksAt(main, AircraftAt);
        AssertTemplateCopied(main);
    }

    /// <summary>
    /// The eye height is the aircraft's height plus the offset, but at least 1.5 above the ground
    /// at y = 0. So 2 + 2 gives 4, while 0.5 + 0.5 = 1 and 0.5 - 4 = -3.5 both end at 1.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 2f, 102f)]
    [InlineData(2f, 2f, 4f)]
    [InlineData(0.5f, 0.5f, 1.5f)]
    [InlineData(0.5f, -4f, 1.5f)]
    public void The_chase_eye_never_drops_below_the_ground(float aircraftHeight, float rigHeight, float eyeHeight)
    {
        var (f, rig, main) = WithRig<OrbitCam>(Vector3.Zero, (fx, r) =>
        {
            r.CameraYOffset = rigHeight;
            fx.Example.Transform.Position = new Vector3(0f, aircraftHeight, 0f);
        }, ground: true);
        rig.SetCameraActive(true);
        f.FrameOnly();
        Assert.Equal(eyeHeight, main.Transform.Position.Y, 3);
        // Height is masked out here, so this shows that lifting the eye does not also push it
        // sideways or closer. With no rotation the nose points along +z, which puts the eye at z =
        // -10.
        Near(new Vector3(0f, 0f, -10f), main.Transform.Position with { Y = 0f });
    }

    [Fact]
    public void The_aircraft_itself_is_not_ground_for_the_chase_eye()
    {
        // Straight above the aircraft (a vertical climb puts it there) with the fuselage reaching up past the eye.
        var (f, rig, main) = WithRig<OrbitCam>(Vector3.Zero, (fx, r) =>
        {
            r.CameraZOffset = 0f;
            // Ten units tall about the aircraft's position, the box reaches 5 above it, while the
            // eye belongs only 2 above. Counting the box as ground would lift the eye off the
            // expected 102.
            var body = fx.AddChild("Core", Vector3.Zero).AddComponent<BoxCollider>();
            body.Size = new Vector3(2f, 10f, 2f);
        }, ground: true);
        rig.SetCameraActive(true);
        f.FrameOnly();
        Assert.Equal(AircraftAt.Y + 2f, main.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_tower_rig_stays_where_it_stood_and_watches_the_aircraft()
    {
        var tower = new Vector3(-70f, 12f, 260f);
        var (f, rig, main) = WithRig<TowerCam>(Vector3.Zero, (fx, r) => r.Transform.Position = tower);
        // The tower's template is the scene's to switch off, not the rig's.
        Assert.True(rig.GetComponent<Camera>()!.Enabled);
        rig.SetCameraActive(true);
        var moved = new Vector3(40f, 60f, 500f);
        // The rig is a child of the aircraft, so this move alone would carry it along. The checks
        // below need the rig to hold its world position and turn towards the aircraft's new one.
        f.Example.Transform.SetPositionAndRotation(moved, Euler.FromEuler(0f, 120f, 10f));
        f.FrameOnly();
        Near(tower, rig.Transform.Position);
        Near(Vector3.Normalize(moved - tower), rig.Transform.Forward);
        Near(tower, main.Transform.Position);
        SameRotation(rig.Transform.Rotation, main.Transform.Rotation);
        AssertLooksAt(main, moved);
        AssertTemplateCopied(main);
    }

    /// <summary>
    /// The lens angle that makes 10 units fill a quarter of the height is 2·atan(20 / distance).
    /// That gives about 28° at 80, 5.7° at 400 and 1.15° at 2000, all within 1 to 70. At 8 it would
    /// be 136° and at 20000 about 0.1°, so the limits take over; a fraction of 0 marks those rows.
    /// </summary>
    [Theory]
    // Near and far the aircraft fills the same part of the picture, until a zoom limit stops the lens.
    [InlineData(80f, 0.25f)]
    [InlineData(400f, 0.25f)]
    [InlineData(2000f, 0.25f)]
    [InlineData(8f, 0f)]
    [InlineData(20000f, 0f)]
    public void The_tower_keeps_the_aircraft_a_steady_size_within_its_limits(float distance, float fraction)
    {
        var tower = new Vector3(-70f, 12f, 260f);
        var (f, rig, main) = WithRig<TowerCam>(Vector3.Zero, (fx, r) =>
        {
            r.Transform.Position = tower;
            r.FramedSize = 10f;
            r.FramedFraction = 0.25f;
            r.MinFOV = 1f;
            r.MaxFOV = 70f;
        });
        rig.SetCameraActive(true);
        var away = Vector3.Normalize(new Vector3(3f, 1f, 4f));
        f.Example.Transform.Position = tower + away * distance;
        f.FrameOnly();

        var at = f.Example.Transform.Position;
        var up = main.Transform.Up;
        // Takes two points 10 units apart across the view, matching FramedSize, and measures the
        // share of the picture height between them.
        float shown = main.WorldToViewportPoint(at + up * 5f).Y - main.WorldToViewportPoint(at - up * 5f).Y;
        if (fraction > 0f) Assert.Equal(fraction, shown, 3);
        else Assert.Equal(distance < 100f ? 70f : 1f, main.FieldOfView, 3);
        // The zoom has to land on the rig's own camera as well, since the main camera takes its
        // lens from there.
        Assert.Equal(main.FieldOfView, rig.GetComponent<Camera>()!.FieldOfView);
        AssertLooksAt(main, at);
    }

    [Fact]
    public void The_cockpit_rig_puts_the_main_camera_at_the_pilots_eye()
    {
        var eye = new Vector3(-0.5f, 0.55f, 3.6f);
        var attitude = Euler.FromEuler(5f, 30f, 20f);
        var (f, rig, main) = WithRig<CockpitCam>(eye, attitude: attitude);
        Assert.False(rig.GetComponent<Camera>()!.Enabled);
        rig.SetCameraActive(true);
        f.FrameOnly();
        // The eye is an offset in the aircraft's frame, so it is turned by the whole attitude
        // before being added. Unlike the chase rig, this one follows pitch and roll.
        Near(AircraftAt + Vector3.Transform(eye, attitude), main.Transform.Position);
        SameRotation(attitude, main.Transform.Rotation);
        AssertTemplateCopied(main);
    }

    /// <summary>
    /// Lets one table cover both rigs: a data row cannot supply the type argument of WithRig, so
    /// the tests branch on this value.
    /// </summary>
    public enum Rig { Tower, Cockpit }

    /// <summary>
    /// A full push changes the view by 100 degrees a second, so 0.5 held for 0.1 s takes 40 to 35.
    /// A push of 1 from 12 would reach 2 and stops at 10; -1 from 65 would reach 75 and stops at
    /// 70. The limits also work without a push: 120 comes down to 70.
    /// </summary>
    [Theory]
    // The tower always reads "CameraZoom"; the cockpit reads the axis its field names.
    [InlineData(Rig.Tower, "Zoom", "CameraZoom", 0.5f, 40f, 35f)]
    [InlineData(Rig.Tower, "Zoom", "Zoom", 0.5f, 40f, 40f)]
    [InlineData(Rig.Tower, "", "CameraZoom", 1f, 40f, 40f)]
    [InlineData(Rig.Tower, "", "CameraZoom", 0f, 120f, 70f)]
    [InlineData(Rig.Tower, "Zoom", "CameraZoom", 1f, 12f, 10f)]
    [InlineData(Rig.Cockpit, "Zoom", "Zoom", 0.5f, 40f, 35f)]
    [InlineData(Rig.Cockpit, "Zoom", "CameraZoom", 0.5f, 40f, 40f)]
    [InlineData(Rig.Cockpit, "", "Zoom", 1f, 40f, 40f)]
    [InlineData(Rig.Cockpit, "Zoom", "Zoom", -1f, 65f, 70f)]
    [InlineData(Rig.Cockpit, "", "Zoom", 0f, 5f, 10f)]
    public void Zoom_narrows_the_view_within_its_limits(Rig kind, string zoomAxis, string pushed, float value, float fov, float expected)
    {
        Camera main;
        FlightFixture f;
        AircraftCamera rig;
        // Takes the fields by reference, so the same limits and axis name can be written into
        // either rig type.
        void Tune(string axis, ref float min, ref float max, ref string name) { name = axis; min = 10f; max = 70f; }
        if (kind == Rig.Tower)
        {
            (f, var t, main) = WithRig<TowerCam>(Vector3.Zero, (_, r) => Tune(zoomAxis, ref r.MinFOV, ref r.MaxFOV, ref r.ZoomInputAxis));
            rig = t;
        }
        else
        {
            (f, var c, main) = WithRig<CockpitCam>(Vector3.Zero, (_, r) => Tune(zoomAxis, ref r.MinFOV, ref r.MaxFOV, ref r.ZoomInputAxis));
            rig = c;
        }
        var own = rig.GetComponent<Camera>()!;
        // Set after WithRig has run its frame, so zooming starts from exactly this angle.
        own.FieldOfView = fov;
        rig.SetCameraActive(true);
        f.Host.Input.SetAxis(pushed, value);
        // A single frame of known length; a second one would apply the zoom step again and miss
        // the expected value.
        f.Host.RunFrame(0.1f);
        Assert.Equal(expected, own.FieldOfView, 3);
        Assert.Equal(expected, main.FieldOfView, 3);
    }

    /// <summary>
    /// With 70 as the minimum and 10 as the maximum the range must still act as 10 to 70: 120 gives
    /// 70, 5 gives 10, and 40 stays put.
    /// </summary>
    [Theory]
    [InlineData(Rig.Tower, 120f, 70f)]
    [InlineData(Rig.Tower, 5f, 10f)]
    [InlineData(Rig.Tower, 40f, 40f)]
    [InlineData(Rig.Cockpit, 120f, 70f)]
    [InlineData(Rig.Cockpit, 5f, 10f)]
    [InlineData(Rig.Cockpit, 40f, 40f)]
    public void Limits_tuned_the_wrong_way_round_still_hold_the_view_between_them(Rig kind, float fov, float expected)
    {
        Camera main;
        FlightFixture f;
        AircraftCamera rig;
        if (kind == Rig.Tower)
        {
            (f, var t, main) = WithRig<TowerCam>(Vector3.Zero, (_, r) => { r.MinFOV = 70f; r.MaxFOV = 10f; });
            rig = t;
        }
        else
        {
            (f, var c, main) = WithRig<CockpitCam>(Vector3.Zero, (_, r) => { r.MinFOV = 70f; r.MaxFOV = 10f; });
            rig = c;
        }
        var own = rig.GetComponent<Camera>()!;
        own.FieldOfView = fov;
        rig.SetCameraActive(true);
        // Several frames, so that a view jumping between the two limits, or creeping away from its
        // value, would show.
        for (int i = 0; i < 3; i++) f.Host.RunFrame(0.1f);
        Assert.Equal(expected, own.FieldOfView, 3);
        Assert.Equal(expected, main.FieldOfView, 3);
    }

    [Fact]
    public void The_fly_by_rig_rides_at_its_offset_while_the_reset_time_is_zero()
    {
        var (f, rig, main) = WithRig<VelocityCam>(Vector3.Zero, (fx, _) => fx.Body.Velocity = new Vector3(20f, 5f, 30f));
        rig.SetCameraActive(true);
        // The climb of 5 is left out: the rig drifts along the ground track only and keeps its
        // height.
        var drift = new Vector3(20f, 0f, 30f) * GameTime.FixedStep;
        for (int i = 0; i < 5; i++)
        {
            var before = f.Example.Transform.Position;
            f.Step();
            // With a reset time of zero the rig is placed afresh on each step, from where the
            // aircraft stood before the step, and then moves on by one step of drift. Offsets
            // therefore do not add up over the five rounds.
            Near(before + rig.StartOffset + drift, main.Transform.Position);
            AssertLooksAt(main, before);
        }
        AssertTemplateCopied(main);

        // Switching an active rig on again does not place it again.
        rig.CurrentPosition = new Vector3(1f, 2f, 3f);
        rig.SetCameraActive(true);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.CurrentPosition);
    }

    [Fact]
    public void After_a_crash_the_fly_by_rig_drifts_straight_on_and_is_placed_again_after_ten_seconds()
    {
        var (f, rig, main) = WithRig<VelocityCam>(Vector3.Zero, (fx, _) => fx.Body.Velocity = new Vector3(20f, 5f, 30f));
        VelocityCam.ResetTimeSeconds = 10f;
        var placedAt = AircraftAt + rig.StartOffset;
        rig.SetCameraActive(true);
        // Activation places the rig at once, before any step has run and so without drift.
        Near(placedAt, rig.CurrentPosition);
        // Changed after the rig was placed. The drift taken at placing, (20, 0, 30), must carry on
        // unaffected until the next placing.
        f.Body.Velocity = new Vector3(0f, 0f, -50f);

        for (int i = 1; i <= 100; i++) f.Step();
        // The wider tolerance leaves room for rounding in a hundred small additions.
        Near(placedAt + new Vector3(20f, 0f, 30f) * (100 * GameTime.FixedStep), main.Transform.Position, 1e-2f);
        // Stepping back by one step of velocity gives the aircraft's position before the last
        // step, which is what the rig aims at.
        AssertLooksAt(main, f.Example.Transform.Position - f.Body.Velocity * GameTime.FixedStep);

        // Placed again on the first step after more than ten seconds, now with the new velocity.
        int steps = 100;
        Vector3 before;
        // CurrentTime starts over when the rig is placed again, so a reading of about one step
        // ends the loop; the half step on top absorbs rounding. The cap of 1000 stops the test
        // from hanging if that never happens. On leaving, before holds the aircraft's position
        // ahead of the placing step.
        do
        {
            before = f.Example.Transform.Position;
            f.Step();
            steps++;
        } while (rig.CurrentTime > GameTime.FixedStep * 1.5f && steps < 1000);
        Assert.InRange(steps * GameTime.FixedStep, 10f, 10.1f);
        Near(before + rig.StartOffset + new Vector3(0f, 0f, -50f) * GameTime.FixedStep, main.Transform.Position, 1e-2f);
    }

    /// <summary>
    /// Boots a scene holding only an orthographic camera with a camSet beside it. The screen size
    /// is set before Boot, so the fit made by the time the first frame ends already uses it.
    /// </summary>
    private static (GameHost Host, camSet Fit) WithCamSet(int width, int height, Action<camSet> setUp)
    {
        camSet fit = null!;
        var host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        host.RegisterScene("Fit", _ =>
        {
            var go = new GameObject("UiCamera");
            // Off centre, so the nine anchor points tested later differ from plain half widths and
            // heights.
            go.Transform.Position = new Vector3(3f, 4f, -10f);
            go.AddComponent<Camera>().Orthographic = true;
            fit = go.AddComponent<camSet>();
            setUp(fit);
        });
        host.Boot("Fit");
        host.RunFrame();
        return (host, fit);
    }

    /// <summary>
    /// The screen is twice as wide as high. Landscape makes the 10 units the width, so the height
    /// is 5 and the orthographic size, half the height, is 2.5. Portrait makes them the height,
    /// which gives size 5 and width 20.
    /// </summary>
    [Theory]
    [InlineData(Constraint.Landscape, 2.5f, 10f, 5f)]
    [InlineData(Constraint.Portrait, 5f, 20f, 10f)]
    public void CamSet_fits_the_span_to_the_width_or_the_height(Constraint constraint, float size, float width, float height)
    {
        var (_, fit) = WithCamSet(1000, 500, c => { c.UnitsSize = 10f; c.constraint = constraint; });
        Assert.Equal(size, fit.camera!.OrthographicSize, 4);
        Assert.Equal(width, fit.Width, 4);
        Assert.Equal(height, fit.Height, 4);
        float w = width / 2f, h = height / 2f;
        // Each anchor is the camera's x and y plus or minus half the span, on the plane z = 0 and
        // not at the camera's own depth of -10.
        Near(new Vector3(3f - w, 4f - h, 0f), fit.BottomLeft);
        Near(new Vector3(3f, 4f - h, 0f), fit.BottomCenter);
        Near(new Vector3(3f + w, 4f - h, 0f), fit.BottomRight);
        Near(new Vector3(3f - w, 4f, 0f), fit.MiddleLeft);
        Near(new Vector3(3f, 4f, 0f), fit.MiddleCenter);
        Near(new Vector3(3f + w, 4f, 0f), fit.MiddleRight);
        Near(new Vector3(3f - w, 4f + h, 0f), fit.TopLeft);
        Near(new Vector3(3f, 4f + h, 0f), fit.TopCenter);
        Near(new Vector3(3f + w, 4f + h, 0f), fit.TopRight);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), fit.camera.Viewport);
    }

    /// <summary>
    /// The target shape is 16:9. A 2:1 screen is too wide, so the view takes 1.7778 / 2 = 0.88889
    /// of the width with half the remainder at each side. 800 by 600 is too tall and keeps 1.3333 /
    /// 1.7778 = 0.75 of the height, with 0.125 above and below.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 0.05556f, 0f, 0.88889f, 1f)]
    [InlineData(800, 600, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1600, 900, 0f, 0f, 1f, 1f)]
    public void CamSet_letterboxes_to_its_aspect(int width, int height, float x, float y, float w, float h)
    {
        var (_, fit) = WithCamSet(width, height, c => c.is_set = true);
        // X and Y hold the viewport's corner, Z its width and W its height, as fractions of the
        // screen.
        var v = fit.camera!.Viewport;
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(w, v.Z, 4);
        Assert.Equal(h, v.W, 4);
    }
}
