using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;

namespace Quillby.Game.Hangar;

/// <summary>
/// Turns the hangar camera about the scene origin while the player drags in a band across the
/// middle of the screen. A prompt or window over the aircraft freezes it.
/// </summary>
public sealed class Controller_TouchOrbit : Component
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float x;
    public float y;
    public float xsign = 1f;
    public bool canRotate;
    public Vector3 prev;

    /// <summary>Degrees a second the keyboard or a gamepad's stick turns the camera at full deflection.</summary>
    public float KeyTurnRate = 90f;

    // The widget kit, looked up on the first drag and kept: it lives as long as the world.
    private Platform.Ui.UiSystem? _ui;

    protected override void OnEnable() => prev = Vector3.Zero;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        Place();
    }

    /// <summary>Rotation from pitch <see cref="y"/> and yaw <see cref="x"/>; the camera sits at that rotation applied to (0, 30, −distance).</summary>
    public void Place()
    {
        var r = Euler.FromEuler(y, x, 0f);
        Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 30f, -distance), r), r);
    }

    protected override void LateUpdate()
    {
        if (MainController.isAllActionClose != 0) return;
        var input = World.Input;
        var orbit = input.Navigation.Orbit;
        TurnByKeys(orbit.X, orbit.Y);

        var pointer = input.PrimaryPointer;
        if (pointer == null) return;
        float h = input.ScreenHeight;
        // The band is measured down from the top edge: the middle of the screen, below the header.
        float d = pointer.Position.Y;
        float bandLow = 0.39f * h, bandHigh = bandLow + h * 200f / 480f;
        if (d >= bandLow && d < bandHigh)
        {
            if (!canRotate) return;
            // A press that began on a button belongs to the button, not to the camera.
            _ui ??= Platform.Ui.UiSystem.Of(World);
            if (_ui?.PointerCapturedByUi == true) { if (pointer.Released) prev = Vector3.Zero; return; }
            xsign = target != null && Vector3.Dot(Transform.Up, target.Up) < 0f ? -1f : 1f;
            if (pointer.WentDown) prev = Vector3.Zero;
            if (pointer.Held)
            {
                // The drag reads the pointer with y up.
                var m = new Vector3(pointer.Position.X, h - pointer.Position.Y, 0f);
                if (prev == Vector3.Zero) { prev = m; return; }
                float dx = m.X - prev.X, dy = m.Y - prev.Y;
                prev = m;
                if (dx >= -0.1f && dx <= 0.1f) return;
                x += dx * xsign * xSpeed * 0.02f;
                y -= dy * ySpeed * 0.02f;
                y = ClampAngle(y, yMinLimit, yMaxLimit);
                Place();
            }
        }
        if (pointer.Released) prev = Vector3.Zero;
    }

    /// <summary>Shift + arrows or a gamepad's right stick: the same turn a drag gives, at a steady rate.</summary>
    private void TurnByKeys(float ax, float ay)
    {
        if (!canRotate || (ax == 0f && ay == 0f)) return;
        float dt = World.Time.UnscaledDeltaTime;
        x += ax * KeyTurnRate * dt;
        y = ClampAngle(y + ay * KeyTurnRate * 0.5f * dt, yMinLimit, yMaxLimit);
        Place();
    }

    public static float ClampAngle(float a, float min, float max)
    {
        if (a < 90f || a > 270f)
        {
            if (a > 180f) a -= 360f;
            if (max > 180f) max -= 360f;
            if (min > 180f) min -= 360f;
        }
        float c = Math.Clamp(a, min, max);
        if (c < 0f) c += 360f;
        return c;
    }
}
