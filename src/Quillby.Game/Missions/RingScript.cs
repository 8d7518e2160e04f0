using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Missions;

/// <summary>
/// A ring of the course, on the ring itself: the first collider to enter its trigger scores it.
/// The ring's name is its state, so every later entry finds "RingGreen" and counts nothing.
/// </summary>
public class RingScript : Component
{
    public const string Unpassed = "RingRed";
    public const string Passed = "RingGreen";
    /// <summary>A passed ring's colour: pure green.</summary>
    public static readonly Color PassedColor = Color.FromFloats(0f, 1f, 0f, 1f);

    protected override void OnTriggerEnter(Collider other) => Pass(GameObject);

    /// <summary>Scores a ring that has not been passed yet: one point, renamed, green, off the minimap.</summary>
    public static bool Pass(GameObject ring)
    {
        if (ring.Name != Unpassed) return false;
        CollisionScript.OutOfRings++;
        ring.Name = Passed;
        // Every ring has a material of its own, so only this one turns green.
        var renderer = ring.GetComponent<MeshRenderer>();
        if (renderer?.Material != null) renderer.Material.Color = PassedColor;
        var marker = ring.GetComponent<MinimapMarker>();
        if (marker != null) marker.Enabled = false;
        return true;
    }
}
