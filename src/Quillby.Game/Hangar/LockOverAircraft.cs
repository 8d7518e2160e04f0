using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

/// <summary>
/// Keeps the locked-aircraft sign with the aircraft in view: each frame it projects the top of that
/// aircraft through the menu camera and sets the sign just above it, so the aircraft the player is
/// asked to buy stays in sight, and the sign follows it as the camera orbits, the window changes
/// shape or the carousel slides.
/// </summary>
public sealed class LockOverAircraft : Component
{
    public Camera? View;
    /// <summary>The carousel's stands, "Model_1".."Model_10", in order.</summary>
    public readonly Transform?[] Stands = new Transform?[MainController.AircraftCount];
    /// <summary>Metres above each stand of the parked aircraft's highest point (fin or rotor).</summary>
    public readonly float[] Tops = new float[MainController.AircraftCount];
    /// <summary>Reference units between the aircraft's top and the sign's lower edge.</summary>
    public float Gap = 4f;
    private UiSprite? _sprite;

    protected override void LateUpdate()
    {
        if (View == null) return;
        int k = Math.Clamp(MainController.ModelNumber, 0, Stands.Length - 1);
        var stand = Stands[k];
        if (stand == null) return;
        var p = View.WorldToScreenPoint(stand.Position + new Vector3(0f, Tops[k], 0f));
        if (p.Z <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        var at = UiScreen.Of(World.Input).PixelToReference(new Vector2(p.X, p.Y));
        _sprite ??= GetComponent<UiSprite>();
        float half = _sprite != null ? _sprite.Size.Y / 2f : 0f;
        at.Y += half + Gap;
        // The parent is the home page, which stands at the reference origin.
        Transform.LocalPosition = new Vector3(at, 0f);
    }
}
