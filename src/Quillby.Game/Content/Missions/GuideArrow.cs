using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>A bright arrow hovering over the aircraft that turns toward the destination.</summary>
public static class GuideArrow
{
    public const string Name = "GuideArrow";

    public static GameObject Add(World world, GameObject aircraft, AircraftDesign design)
    {
        var go = new GameObject(Name, world);
        go.Transform.SetParent(aircraft.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, design.FuselageHeight + 2.5f, design.FuselageLength * 0.15f);
        var m = new MeshData { Name = "guide arrow" };
        var c = new Color(255, 196, 40);
        float s = MathF.Max(1f, design.FuselageLength / 12f);
        // A flat arrow along +z: shaft and head, thick enough to read from behind and above.
        MeshShapes.Box(m, new Vector3(0f, 0f, -0.6f * s), new Vector3(0.5f * s, 0.25f * s, 1.8f * s), c);
        MeshShapes.Box(m, new Vector3(0f, 0f, 0.55f * s), new Vector3(1.5f * s, 0.25f * s, 0.5f * s), c);
        MeshShapes.Box(m, new Vector3(0f, 0f, 0.95f * s), new Vector3(0.8f * s, 0.25f * s, 0.4f * s), c);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = m;
        r.Material = new Material("Guide arrow");
        go.AddComponent<ArrowScript>();
        return go;
    }
}
