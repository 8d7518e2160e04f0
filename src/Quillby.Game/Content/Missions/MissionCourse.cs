using Quillby.Game.Missions;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The rings of a mission, added to a flight scene while it is built. The
/// scene builder calls these; the ring components fill them in.
/// </summary>
public static class MissionCourse
{
    /// <summary>A mission whose course is laid out from the ring table (9 to 25): its course builder under "Obstacles".</summary>
    public static void AddCourse(World world, GameObject obstacles, int mission)
    {
        // The rings it makes go under "Obstacles", found by name before the first frame.
        RingsTemplate.Register(world);
        new GameObject(RingsCourse.CourseObjectName, world).AddComponent<CreateRing>();
    }

    /// <summary>One ring a scene carries itself (missions 4 to 8), named "RingRed", under "Obstacles".</summary>
    public static void AddSceneRing(World world, GameObject obstacles, RingPlace ring)
    {
        RingsTemplate.Register(world);
        var go = RingsTemplate.Build(world);
        go.Transform.SetParent(obstacles.Transform, false);
        go.Transform.SetPositionAndRotation(ring.Position, Euler.FromEuler(new System.Numerics.Vector3(0f, ring.HeadingDegrees, 0f)));
    }
}
