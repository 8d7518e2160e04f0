using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Map;

/// <summary>
/// One airfield's paving (grass pad, runway with its markings and numbers, taxiways, apron) and
/// its buildings (hangars, tower, terminal, tanks) and lights (edge markers, threshold bars,
/// approach lights).
/// </summary>
internal static class Airfields
{
    public static readonly Color Grass = new(104, 150, 76);
    public static readonly Color Asphalt = new(72, 74, 78);
    public static readonly Color Concrete = new(132, 132, 128);
    public static readonly Color Paint = new(238, 238, 232);
    public static readonly Color TaxiPaint = new(226, 186, 40);
    private const float Raise = 0.02f;
    /// <summary>How high the sock hangs on its mast.</summary>
    public const float WindsockHeight = 7.4f;

    /// <summary>The foot of the windsock's mast, across the runway from the taxiway by its middle.</summary>
    public static Vector3 WindsockMast(Airport a)
    {
        var r = a.Runway;
        var p = r.Centre + r.Right * (-a.TaxiwaySide * 80f);
        return new Vector3(p.X, r.Elevation, p.Z);
    }

    public static void Build(Airport a, WorldScenery s)
    {
        var r = a.Runway;
        var layout = Paving(a);
        layout.Emit(s.Paving(r.Centre), r.Centre + new Vector3(0f, Raise, 0f), r.Direction, r.Right);
        // From afar the paving without its paint: lines a pixel would not hold.
        layout.Below(PaintPriority).Emit(s.FarPaving(r.Centre), r.Centre + new Vector3(0f, Raise, 0f), r.Direction, r.Right);

        Lights(a, s);
        Buildings(a, s);
    }

    private const int PaintPriority = 2;

    /// <summary>The airfield's paving and paint in the runway's frame (u along it from its centre, v to its right).</summary>
    internal static FlatLayout Paving(Airport a)
    {
        var r = a.Runway;
        float side = a.TaxiwaySide, half = r.Length * 0.5f, hw = r.Width * 0.5f;
        var layout = new FlatLayout();
        // Ground pad (priority 0), paving (1), paint (2).
        layout.Add(-half - 260f, half + 260f, side * -170f, side * (WorldLayout.ApronOffset + 260f), Grass, 0);
        layout.Add(-half, half, -hw, hw, Asphalt, 1);
        float taxi = WorldLayout.TaxiwayOffset * side;
        layout.Add(-half - 60f, half + 60f, taxi - 9f, taxi + 9f, Asphalt, 1);
        foreach (float u in new[] { -half + 30f, 0f, half - 30f })
        {
            layout.Add(u - 12f, u + 12f, side * hw, taxi, Asphalt, 1);
            layout.Add(u - 0.3f, u + 0.3f, side * hw, taxi, TaxiPaint, 2);
        }
        layout.Add(-half - 60f, half + 60f, taxi - 0.3f, taxi + 0.3f, TaxiPaint, 2);
        float apron = WorldLayout.ApronOffset * side;
        layout.Add(-320f, 320f, apron - side * 110f, apron + side * 110f, Concrete, 1);
        layout.Add(-40f, 40f, taxi, apron, Concrete, 1);
        layout.Add(-0.3f, 0.3f, taxi, apron - side * 110f, TaxiPaint, 2);
        Markings(layout, r);
        return layout;
    }

    private static void Markings(FlatLayout l, Runway r)
    {
        float half = r.Length * 0.5f, hw = r.Width * 0.5f;
        // Side stripes along both edges.
        l.Add(-half, half, hw - 1.6f, hw - 0.7f, Paint, 2);
        l.Add(-half, half, -hw + 0.7f, -hw + 1.6f, Paint, 2);
        for (int end = 0; end < 2; end++)
        {
            // Each end is drawn in its own frame: u inward from the threshold, v to the right when landing.
            float sign = end == 0 ? 1f : -1f;
            void Mark(float u0, float u1, float v0, float v1) => l.Add(sign * (u0 - half), sign * (u1 - half), sign * v0, sign * v1, Paint, 2);
            // Threshold bar across, then the piano keys.
            Mark(1.5f, 4.5f, -hw + 0.7f, hw - 0.7f);
            for (int k = 0; k < 12; k++)
            {
                float v = -hw + 3.2f + k * 3.4f + (k >= 6 ? 4.6f : 0f);
                Mark(9f, 54f, v, v + 1.8f);
            }
            // The runway number, read by a pilot lined up on this end.
            string number = end == 0 ? r.NumberA : r.NumberB;
            const float px = 1.5f, py = 4.8f, gap = 3f;
            float total = number.Length * BlockFont.Width * px + (number.Length - 1) * gap;
            float left = -total * 0.5f, baseU = 66f;
            for (int d = 0; d < number.Length; d++)
                for (int y = 0; y < BlockFont.Height; y++)
                    for (int x = 0; x < BlockFont.Width; x++)
                    {
                        if (!BlockFont.Pixel(number[d], x, y)) continue;
                        float v0 = left + d * (BlockFont.Width * px + gap) + x * px;
                        float u0 = baseU + (BlockFont.Height - 1 - y) * py;
                        Mark(u0, u0 + py, v0, v0 + px);
                    }
            // Aiming point: two broad bars 400 m in.
            Mark(400f, 460f, -hw + 6f, -hw + 14f);
            Mark(400f, 460f, hw - 14f, hw - 6f);
            // Touchdown zone pairs.
            foreach (float u in new[] { 160f, 560f, 720f })
            {
                Mark(u, u + 22f, -hw + 6f, -hw + 9f);
                Mark(u, u + 22f, hw - 9f, hw - 6f);
            }
        }
        // Centreline dashes between the numbers.
        for (float u = -half + 120f; u < half - 120f - 30f; u += 50f) l.Add(u, u + 30f, -0.45f, 0.45f, Paint, 2);
    }

    private static void Lights(Airport a, WorldScenery s)
    {
        var r = a.Runway;
        // Lamps of a hand's breadth: only drawn near, where they hold a pixel.
        var solid = s.Detail(r.Centre);
        float half = r.Length * 0.5f, hw = r.Width * 0.5f, e = r.Elevation;
        var edge = new Color(250, 246, 220);
        for (float u = -half; u <= half + 0.1f; u += 60f)
            for (int k = -1; k <= 1; k += 2)
            {
                var p = r.Centre + r.Direction * u + r.Right * (k * (hw + 2.5f));
                Geo.Block(solid, p.X, p.Z, r.HeadingDegrees, 0.6f, 0.6f, e, e + 0.7f, edge, new Color(255, 255, 200));
            }
        var green = new Color(60, 200, 90);
        var red = new Color(210, 50, 40);
        for (int end = 0; end < 2; end++)
        {
            float sign = end == 0 ? -1f : 1f;
            for (float v = -hw; v <= hw + 0.1f; v += 4.5f)
            {
                var p = r.Centre + r.Direction * (sign * (half + 3f)) + r.Right * v;
                Geo.Block(solid, p.X, p.Z, r.HeadingDegrees, 0.8f, 0.8f, e, e + 0.6f, green, green);
                var q = r.Centre + r.Direction * (sign * (half + 8f)) + r.Right * v;
                Geo.Block(solid, q.X, q.Z, r.HeadingDegrees, 0.8f, 0.8f, e, e + 0.6f, red, red);
            }
            // Approach lights: a line of bars on posts leading in, each a little higher.
            for (int k = 1; k <= 10; k++)
            {
                var p = r.Centre + r.Direction * (sign * (half + 30f * k));
                float ground = s.Terrain.HeightAt(p.X, p.Z);
                float top = MathF.Max(ground, e) + 1.5f + k * 0.15f;
                Geo.Column(solid, p.X, p.Z, 0.25f, ground - 0.5f, top, 4, new Color(120, 120, 120), new Color(120, 120, 120));
                Geo.Block(solid, p.X, p.Z, r.HeadingDegrees + 90f, k % 3 == 0 ? 18f : 10f, 0.8f, top, top + 0.5f, edge, edge);
            }
        }
    }

    private static void Buildings(Airport a, WorldScenery s)
    {
        var r = a.Runway;
        var solid = s.Solid(a.ApronCentre);
        float side = a.TaxiwaySide, e = r.Elevation;
        // Everything beyond the apron faces the runway.
        var toRunway = -r.Right * side;
        float back = WorldLayout.ApronOffset + 110f + 28f;
        var walls = new Color(196, 200, 204);
        var roof = new Color(120, 132, 146);
        var door = new Color(94, 104, 118);
        for (int k = 0; k < 4; k++)
        {
            float u = -270f + k * 66f;
            var p = r.Centre + r.Direction * u + r.Right * (side * back);
            Geo.Hangar(solid, p.X, p.Z, r.HeadingDegrees, 56f, 48f, e, e + 11f, e + 17f, walls, k % 2 == 0 ? roof : new Color(150, 70, 60), door, toRunway);
            s.AddCollider(p, r.HeadingDegrees, new Vector3(56f, 17f, 48f), e);
        }
        // Terminal with a band of windows, then the tower at the apron's far end.
        {
            var p = r.Centre + r.Direction * 170f + r.Right * (side * (back + 4f));
            Geo.Block(solid, p.X, p.Z, r.HeadingDegrees, 150f, 30f, e, e + 4f, new Color(214, 206, 190), new Color(214, 206, 190));
            Geo.Block(solid, p.X, p.Z, r.HeadingDegrees, 150f, 30f, e + 4f, e + 7.5f, new Color(70, 96, 120), new Color(70, 96, 120));
            Geo.Block(solid, p.X, p.Z, r.HeadingDegrees, 150f, 30f, e + 7.5f, e + 9f, new Color(214, 206, 190), new Color(150, 150, 150));
            s.AddCollider(p, r.HeadingDegrees, new Vector3(150f, 9f, 30f), e);
        }
        {
            var p = a.TowerFoot;
            Geo.Block(solid, p.X, p.Z, r.HeadingDegrees, 8f, 8f, e, e + 26f, new Color(226, 222, 212), new Color(226, 222, 212));
            Geo.Block(solid, p.X, p.Z, r.HeadingDegrees + 45f, 12f, 12f, e + 26f, e + 30f, new Color(60, 90, 110), new Color(60, 90, 110));
            Geo.Block(solid, p.X, p.Z, r.HeadingDegrees + 45f, 13f, 13f, e + 30f, e + 31f, new Color(180, 180, 180), new Color(200, 70, 60));
            s.AddCollider(p, r.HeadingDegrees, new Vector3(12f, 31f, 12f), e);
        }
        // Fuel tanks and a car park beside the terminal.
        for (int k = 0; k < 3; k++)
        {
            var p = r.Centre + r.Direction * (-330f - k * 18f) + r.Right * (side * (back + 6f));
            Geo.Column(solid, p.X, p.Z, 7f, e, e + 9f, 8, new Color(226, 226, 220), new Color(200, 200, 196));
        }
        // The windsock's mast by the runway's middle; the sock itself turns with the wind.
        {
            var p = WindsockMast(a);
            Geo.Column(s.Detail(p), p.X, p.Z, 0.2f, e, e + WindsockHeight + 0.6f, 4, new Color(200, 200, 200), new Color(200, 200, 200));
        }
    }
}
