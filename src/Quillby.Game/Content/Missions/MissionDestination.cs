using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Missions;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// "FinalDestination": its object stands on the stop spot of the landing runway; its trigger volume
/// covers the runway from the landing threshold to past the spot, so the landing roll always meets it.
/// The spot is painted as a box on the runway and marked by a tall orange mast beside it.
/// </summary>
public static class MissionDestination
{
    /// <summary>The painted box is the square inside the stop circle, so a stop anywhere on it counts.</summary>
    public const float BoxSide = WheelCollisionScript.StopRadius * 1.36f;
    public const float MastHeight = 32f;
    public const float MastOffset = 34f;
    public const float VolumeHeight = 40f;
    public const string RunwayMarkName = "RunwayMark", ArrowheadName = "LandingArrowhead";
    /// <summary>The minimap's arrowhead sits this far before the landing threshold, on the approach.</summary>
    public const float ArrowheadLead = 700f;
    private static readonly Color Paint = new(255, 214, 40);
    private static readonly Color Mast = new(255, 110, 30);
    private static readonly Color White = new(245, 245, 245);

    public static GameObject Build(World world, MissionPlan plan)
    {
        var end = plan.Landing;
        var spot = plan.StopSpot;
        var go = new GameObject(CollisionScript.DestinationName, world);
        go.Transform.Position = spot;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, end.HeadingDegrees * MathF.PI / 180f);

        // From the threshold (and a little before it) to 85 % of the runway, in the runway's frame.
        float along0 = -150f, along1 = end.Runway.Length * 0.85f;
        float back = along0 - end.Runway.Length * MissionPlan.StopShare, front = along1 - end.Runway.Length * MissionPlan.StopShare;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, VolumeHeight / 2f - 2f, (back + front) / 2f);
        box.Size = new Vector3(end.Runway.Width + 20f, VolumeHeight, front - back);

        var marker = go.AddComponent<MinimapMarker>();
        marker.Sprite = "MinimapDestination";
        marker.Color = Paint;
        marker.Size = 14f;
        marker.ClampToEdge = true;

        // On the minimap the destination runway stands out, an arrowhead before its landing end shows the way in.
        var strip = new GameObject(RunwayMarkName, world);
        strip.Transform.SetParent(go.Transform, false);
        strip.Transform.Position = end.Runway.Centre;
        var stripMark = strip.AddComponent<MinimapMarker>();
        stripMark.Sprite = "MapSolid";
        stripMark.Color = Paint;
        stripMark.Ground = true;
        stripMark.Length = end.Runway.Length;
        stripMark.Size = 4.5f;
        var head = new GameObject(ArrowheadName, world);
        head.Transform.SetParent(go.Transform, false);
        head.Transform.Position = end.Along(-ArrowheadLead);
        var headMark = head.AddComponent<MinimapMarker>();
        headMark.Sprite = "MinimapArrowhead";
        headMark.Color = Paint;
        headMark.Size = 13f;
        headMark.Turned = true;

        var paint = new GameObject("StopBox", world);
        paint.Transform.SetParent(go.Transform, false);
        var m = new MeshData { Name = "stop box" };
        float h = BoxSide / 2f, w = 1.2f, y = 0.08f;
        // Four painted edges and a cross in the middle.
        Strip(m, -h, -h, h, -h + w, y);
        Strip(m, -h, h - w, h, h, y);
        Strip(m, -h, -h, -h + w, h, y);
        Strip(m, h - w, -h, h, h, y);
        Strip(m, -0.6f, -4f, 0.6f, 4f, y + 0.01f);
        Strip(m, -4f, -0.6f, 4f, 0.6f, y + 0.01f);
        // The mast beside the runway, with a striped board turned to the approach.
        float x = end.Runway.Width / 2f + MastOffset;
        MeshShapes.Box(m, new Vector3(x, MastHeight / 2f, 0f), new Vector3(1.4f, MastHeight, 1.4f), White);
        for (int i = 0; i < 4; i++)
            MeshShapes.Box(m, new Vector3(x, MastHeight - 3f - i * 4f, 0f), new Vector3(6f, 3.2f, 0.6f), i % 2 == 0 ? Mast : White);
        MeshShapes.Box(m, new Vector3(x, MastHeight + 1.5f, 0f), new Vector3(3f, 3f, 3f), Mast);
        var r = paint.AddComponent<MeshRenderer>();
        r.Mesh = m;
        r.Material = new Material("Destination");
        r.DrawDistance = 0f;
        return go;
    }

    private static void Strip(MeshData m, float x0, float z0, float x1, float z1, float y) =>
        Geo.Level(m, new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Paint);
}
