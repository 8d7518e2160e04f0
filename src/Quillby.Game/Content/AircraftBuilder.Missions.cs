using System.Numerics;
using Quillby.Game.Missions;

namespace Quillby.Game.Content;

// The mission hooks on a flyable aircraft.
public static partial class AircraftBuilder
{
    /// <summary>The mission controller on "Model".</summary>
    private static void AddMissionController(AircraftModel m) => m.Body.AddComponent<CollisionScript>();

    /// <summary>The wheels' own trigger on the gear, watching for the destination, and the touchdown rule.</summary>
    private static void AddTouchdownWatch(AircraftModel m, AircraftDesign s)
    {
        var gear = m.Gear;
        gear.AddComponent<WheelCollisionScript>();
        gear.AddComponent<LandingScore>().Helicopter = s.IsHelicopter;
        var box = gear.AddComponent<Platform.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, -s.RideHeight + s.WheelRadius, (s.MainZ + s.SteerZ) / 2f);
        box.Size = new Vector3(s.MainTrack + 0.5f, s.WheelRadius * 2f, MathF.Abs(s.SteerZ - s.MainZ) + 1f);
    }
}
