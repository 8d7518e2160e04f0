using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The rings of a mission and the tutorial's guide, added to a flight scene while it is built. The
/// scene builder calls these; the ring and tutorial components fill them in.
/// </summary>
public static class MissionCourse
{
    /// <summary>A mission whose course is laid out from the ring table (9 to 25): its course builder under "Obstacles".</summary>
    public static void AddCourse(World world, GameObject obstacles, int mission)
    {
    }

    /// <summary>One ring a scene carries itself (missions 4 to 8), named "RingRed", under "Obstacles".</summary>
    public static void AddSceneRing(World world, GameObject obstacles, RingPlace ring)
    {
    }

    /// <summary>The tutorial's guide: the component, its hand, arrow and step markers.</summary>
    public static void AddTutorial(World world)
    {
    }
}
