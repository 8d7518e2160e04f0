using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>
/// A ring's second trigger, on a child of the ring: scores the ring (its parent) as
/// <see cref="RingScript"/> does, then switches its own collider off.
/// </summary>
public class RingChildScript : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var parent = Transform.Parent;
        if (parent == null || !RingScript.Pass(parent.GameObject)) return;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }
}
