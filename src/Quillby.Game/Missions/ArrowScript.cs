/*
 * Looks up the object named "FinalDestination" once at start and turns its own transform toward it
 * on each update, staying still when none was found.
 */
using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>Keeps the guide arrow pointing at the mission's destination.</summary>
public class ArrowScript : Component
{
    public GameObject? FinalDestination;

    protected override void Start()
    {
        FinalDestination = World.Scenes.Find("FinalDestination");
    }

    protected override void Update()
    {
        if (FinalDestination == null) return;
        Transform.LookAt(FinalDestination.Transform.Position, Vector3.UnitY);
    }
}
