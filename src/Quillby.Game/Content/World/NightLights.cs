using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Map;

/// <summary>
/// The world's lights after dark, one batch per kind: runway edges (white), thresholds (green) and
/// runway ends (red), approach lights leading in, blue taxiway edges, apron floodlights, and the
/// towns' street lamps and lit windows. They show only while the scene's hour switches them on.
/// </summary>
public static class NightLights
{
    public const string ObjectName = "NightLights";
    public const float EdgeSpacing = 60f, EdgeOutset = 1.5f;
    public const float ThresholdSpacing = 3f;
    /// <summary>How far out from the threshold the approach lights reach, and their spacing.</summary>
    public const float ApproachLength = 900f, ApproachSpacing = 30f;
    public const float TaxiwaySpacing = 40f, TaxiwayHalfWidth = 10f;
    public const float StreetLampSpacing = 40f, StreetLampHeight = 6f;

    public static readonly Color Edge = new(255, 240, 205);
    public static readonly Color Threshold = new(60, 255, 110);
    public static readonly Color End = new(255, 40, 30);
    public static readonly Color Approach = new(255, 250, 235);
    public static readonly Color Taxiway = new(60, 110, 255);
    public static readonly Color Flood = new(255, 226, 170);
    public static readonly Color StreetLamp = new(255, 178, 92);
    public static readonly Color Window = new(255, 214, 140);

    /// <summary>The batches, by name, under one object.</summary>
    public static GameObject Add(GameObject parent, IReadOnlyList<Airport> airports, IReadOnlyList<Vector3> windows)
    {
        var root = new GameObject(ObjectName, parent.World);
        root.Transform.SetParent(parent.Transform, false);
        var edge = Batch(root, "RunwayEdge");
        var threshold = Batch(root, "Threshold");
        var end = Batch(root, "RunwayEnd");
        var approach = Batch(root, "Approach");
        var taxi = Batch(root, "Taxiway");
        var flood = Batch(root, "Apron");
        foreach (var a in airports) Airfield(a, edge, threshold, end, approach, taxi, flood);
        var lamps = Batch(root, "StreetLamps");
        foreach (var t in WorldLayout.Towns) Streets(t, lamps);
        var lit = Batch(root, "Windows");
        for (int i = 0; i < windows.Count; i++) lit.Add(windows[i], Window, 0.9f, 1.5f);
        return root;
    }

    private static LightPoints Batch(GameObject root, string name)
    {
        var go = new GameObject(name, root.World);
        go.Transform.SetParent(root.Transform, false);
        return go.AddComponent<LightPoints>();
    }

    private static void Airfield(Airport a, LightPoints edge, LightPoints threshold, LightPoints end, LightPoints approach, LightPoints taxi, LightPoints flood)
    {
        var r = a.Runway;
        float half = r.Length * 0.5f, hw = r.Width * 0.5f, e = r.Elevation + 0.4f;
        Vector3 At(float u, float v, float y) => new Vector3(r.Centre.X, y, r.Centre.Z) + r.Direction * u + r.Right * v;

        int edges = (int)(r.Length / EdgeSpacing);
        for (int i = 0; i <= edges; i++)
        {
            float u = -half + r.Length * i / edges;
            edge.Add(At(u, -hw - EdgeOutset, e), Edge, 1f, 2.5f);
            edge.Add(At(u, hw + EdgeOutset, e), Edge, 1f, 2.5f);
        }
        for (int sign = -1; sign <= 1; sign += 2)
        {
            // Green across the threshold seen on the way in, red a little inside it marking the far end of the other way.
            for (float v = -hw - EdgeOutset; v <= hw + EdgeOutset + 0.01f; v += ThresholdSpacing)
            {
                threshold.Add(At(sign * (half + 2f), v, e), Threshold, 0.9f, 2f);
                end.Add(At(sign * (half - 4f), v, e), End, 0.9f, 2f);
            }
            // A centreline of bars leading in, with a crossbar at 300 m.
            for (float d = ApproachSpacing; d <= ApproachLength + 0.01f; d += ApproachSpacing)
            {
                float u = sign * (half + d);
                var p = At(u, 0f, 0f);
                float y = MathF.Max(WorldMap.HeightAt(p.X, p.Z), r.Elevation) + 1f;
                for (int k = -2; k <= 2; k++) approach.Add(At(u, k * 1.2f, y), Approach, 0.9f, 2f);
                if (MathF.Abs(d - 300f) < 0.5f)
                    for (int k = -5; k <= 5; k++) if (MathF.Abs(k) > 2) approach.Add(At(u, k * 3f, y), Approach, 0.9f, 2f);
            }
        }
        // Blue along both sides of the parallel taxiway and of its three links to the runway.
        float side = a.TaxiwaySide, taxiV = Layout.TaxiwayOffset * side;
        for (float u = -half - 60f; u <= half + 60f + 0.01f; u += TaxiwaySpacing)
        {
            taxi.Add(At(u, taxiV - TaxiwayHalfWidth, e), Taxiway, 0.8f, 2f);
            taxi.Add(At(u, taxiV + TaxiwayHalfWidth, e), Taxiway, 0.8f, 2f);
        }
        foreach (float u in new[] { -half + 30f, 0f, half - 30f })
            for (float v = hw + 20f; v < Layout.TaxiwayOffset - TaxiwayHalfWidth; v += TaxiwaySpacing * 0.5f)
            {
                taxi.Add(At(u - 13f, v * side, e), Taxiway, 0.8f, 2f);
                taxi.Add(At(u + 13f, v * side, e), Taxiway, 0.8f, 2f);
            }
        // Floodlights on masts along the apron's outer edge.
        float apronV = (Layout.ApronOffset + 110f) * side;
        for (float u = -300f; u <= 300.01f; u += 100f) flood.Add(At(u, apronV, r.Elevation + 14f), Flood, 1.6f, 2.5f);
    }

    private static void Streets(WorldLayout.TownSite t, LightPoints lamps)
    {
        // The town's street grid, as its scenery lays it out.
        float r = t.Angle * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var across = new Vector2(along.Y, -along.X);
        const float block = 90f, street = 10f;
        int n = (int)(t.Radius / block);
        var centre = new Vector2(t.X, t.Z);
        for (int k = -n; k <= n; k++)
        {
            float off = k * block;
            float len = MathF.Sqrt(MathF.Max(0f, t.Radius * t.Radius - off * off));
            if (len < block) continue;
            for (int dir = 0; dir < 2; dir++)
            {
                var line = dir == 0 ? across : along;
                var run = dir == 0 ? along : across;
                int steps = (int)(2f * len / StreetLampSpacing);
                for (int i = 0; i <= steps; i++)
                {
                    float s = -len + i * StreetLampSpacing;
                    // Lamps on alternate sides of the street.
                    var p = centre + line * (off + ((i & 1) == 0 ? 1f : -1f) * (street * 0.5f + 0.8f)) + run * s;
                    if (WorldMap.IsSea(p.X, p.Y)) continue;
                    lamps.Add(new Vector3(p.X, WorldMap.HeightAt(p.X, p.Y) + StreetLampHeight, p.Y), StreetLamp, 0.8f, 2f);
                }
            }
        }
    }

    private static class Layout
    {
        public const float TaxiwayOffset = WorldLayout.TaxiwayOffset;
        public const float ApronOffset = WorldLayout.ApronOffset;
    }
}
