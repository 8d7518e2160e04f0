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
            Transform.LookAt(Route.Target, Vector3.UnitY);
            return;
        }
        if (FinalDestination == null) return;
        Transform.LookAt(FinalDestination.Transform.Position, Vector3.UnitY);
    }
}
