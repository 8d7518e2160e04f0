using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>Keeps the guide arrow pointing at the mission's destination, or in the tutorial at its next gate.</summary>
public class ArrowScript : Component
{
    public GameObject? FinalDestination;
    /// <summary>The tutorial's course, when the scene has one: its next gate comes before the destination.</summary>
    public TutorialRoute? Route;

    protected override void Start()
    {
        FinalDestination = World.Scenes.Find("FinalDestination");
        Route = World.Scenes.FindComponent<TutorialRoute>();
    }

    protected override void Update()
    {
        if (Route != null && Route.Next != null)
        {
            Aim(Route.Target);
            return;
        }
        if (FinalDestination == null) return;
        Aim(FinalDestination.Transform.Position);
    }

    // In a frame between two steps neither the arrow (nor anything it hangs from) nor its target has
    // moved: the pose it was given stands.
    private bool _aimed;
    private int _aimedVersion;
    private Vector3 _aimedAt;

    private void Aim(Vector3 target)
    {
        var t = Transform;
        if (_aimed && t.PoseVersion == _aimedVersion && target.Equals(_aimedAt)) return;
        t.LookAt(target, Vector3.UnitY);
        _aimed = true;
        _aimedVersion = t.PoseVersion;
        _aimedAt = target;
    }
}
