using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

/// <summary>
/// Keeps the locked-aircraft sign on the aircraft in view: each frame it projects a point just above
/// that aircraft's stand through the menu camera and places its sprite there, so the sign stays on
/// the aircraft as the camera orbits, the window changes shape or the carousel slides.
/// </summary>
public sealed class LockOverAircraft : Component
{
    public Camera? View;
    /// <summary>The carousel's stands, "Model_1".."Model_10", in order.</summary>
    public readonly Transform?[] Stands = new Transform?[MainController.AircraftCount];
    /// <summary>Metres above the stand: about the middle of a parked aircraft's height.</summary>
    public float Height = 3.5f;

    protected override void LateUpdate()
    {
        if (View == null) return;
        int k = Math.Clamp(MainController.ModelNumber, 0, Stands.Length - 1);
        var stand = Stands[k];
        if (stand == null) return;
        var p = View.WorldToScreenPoint(stand.Position + new Vector3(0f, Height, 0f));
        if (p.Z <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        var at = UiScreen.Of(World.Input).PixelToReference(new Vector2(p.X, p.Y));
        // The parent is the home page, which stands at the reference origin.
        Transform.LocalPosition = new Vector3(at, 0f);
    }
}
