using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>
/// The paint of each aircraft, painted in code: a body texture "Plane Textures/t{n}/twin_paint{n}"
/// (the fuselage in its left three quarters, colour swatches for wings and nacelles on the right) and
/// a tail texture "Plane Textures/t{n}/deriva{n}", n being the model number 1..10.
/// </summary>
public static class Liveries
{
    public const int BodySize = 64;
    public const int TailSize = 32;
    private const float FuselageU = 0.75f;

    public static string BodyPath(int modelNumber) => $"Plane Textures/t{modelNumber}/twin_paint{modelNumber}";
    public static string TailPath(int modelNumber) => $"Plane Textures/t{modelNumber}/deriva{modelNumber}";

    public static readonly Vector2 PrimarySwatch = new(0.8125f, 0.25f);
    public static readonly Vector2 StripeSwatch = new(0.9375f, 0.25f);
    public static readonly Vector2 SecondarySwatch = new(0.8125f, 0.75f);
    public static readonly Vector2 DarkSwatch = new(0.9375f, 0.75f);

    /// <summary>Body texture u for a point a fraction of the way from nose to tail.</summary>
    public static float BodyU(float noseToTail) => 0.01f + Math.Clamp(noseToTail, 0f, 1f) * (FuselageU - 0.02f);

    /// <summary>Body texture v for a point a fraction of the way round from the top (0) to the belly (1).</summary>
    public static float BodyV(float topToBelly) => 0.01f + Math.Clamp(topToBelly, 0f, 1f) * 0.98f;

    public static Vector2 TailUv(float leadingToTrailing, float tipToRoot) =>
        new(0.02f + Math.Clamp(leadingToTrailing, 0f, 1f) * 0.96f, 0.02f + Math.Clamp(tipToRoot, 0f, 1f) * 0.96f);

    /// <summary>Registers every livery as a shared asset of the world's resources.</summary>
    public static void Register(Resources resources)
    {
        foreach (var spec in AircraftCatalogue.All)
        {
            var s = spec;
            resources.RegisterAsset(BodyPath(s.ModelNumber), () => PaintBody(s));
            resources.RegisterAsset(TailPath(s.ModelNumber), () => PaintTail(s));
        }
    }

    public static Texture PaintBody(AircraftSpec s)
    {
        var t = new Texture(BodyPath(s.ModelNumber), BodySize, BodySize);
        var belly = Shade(s.Primary, 0.82f);
        var glass = new Color(35, 55, 85);
        int fuselageColumns = (int)(BodySize * FuselageU);
        for (int y = 0; y < BodySize; y++)
        {
            float v = (y + 0.5f) / BodySize;
            for (int x = 0; x < fuselageColumns; x++)
            {
                float u = (x + 0.5f) / fuselageColumns;
                Color c = v < 0.40f ? s.Primary : v < 0.47f ? s.Stripe : v < 0.52f ? s.Secondary : belly;
                // The rear of the fuselage wears the tail colour on top, sweeping up into the fin.
                if (u > 0.72f && v < 0.40f - (1f - u) * 0.8f) c = s.TailColor;
                t.Pixels[y * BodySize + x] = c;
            }
        }
        // Cockpit glazing and, on the airliners, a row of cabin windows.
        float eyeU = (s.NoseZ - s.PilotEye.Z) / s.FuselageLength;
        float from = MathF.Max(0.02f, eyeU - 0.06f), to = eyeU + (s.IsHelicopter ? 0.1f : 0.02f);
        for (int x = (int)(from * fuselageColumns); x <= (int)(to * fuselageColumns) && x < fuselageColumns; x++)
            for (int y = (int)(0.22f * BodySize); y < (int)((s.IsHelicopter ? 0.45f : 0.36f) * BodySize); y++)
                t.Pixels[y * BodySize + x] = glass;
        if (s.Kind is AirframeKind.JetUnderWing or AirframeKind.JetRear)
        {
            for (int x = (int)((eyeU + 0.06f) * fuselageColumns); x < (int)(0.8f * fuselageColumns); x += 2)
                for (int y = (int)(0.30f * BodySize); y < (int)(0.35f * BodySize); y++)
                    t.Pixels[y * BodySize + x] = glass;
        }
        if (s.IsJet)
        {
            // A dark radome at the very nose.
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < BodySize; y++)
                    t.Pixels[y * BodySize + x] = new Color(45, 45, 50);
        }
        // Swatches for the wings, tips, nacelles and dark parts.
        Swatch(t, 48, 0, s.Primary);
        Swatch(t, 56, 0, s.Stripe);
        Swatch(t, 48, 32, s.Secondary);
        Swatch(t, 56, 32, new Color(50, 52, 56));
        t.MarkChanged();
        return t;
    }

    public static Texture PaintTail(AircraftSpec s)
    {
        var t = new Texture(TailPath(s.ModelNumber), TailSize, TailSize);
        for (int y = 0; y < TailSize; y++)
        {
            float v = (y + 0.5f) / TailSize;
            for (int x = 0; x < TailSize; x++)
            {
                float u = (x + 0.5f) / TailSize;
                Color c = s.TailColor;
                // A bold diagonal band and a light cap on the fin tip.
                float band = v - (1f - u) * 0.6f;
                if (band > 0.18f && band < 0.34f) c = s.Stripe;
                if (v < 0.1f) c = s.Primary;
                float dx = u - 0.45f, dy = v - 0.62f;
                if (dx * dx + dy * dy < 0.018f) c = s.Primary;
                t.Pixels[y * TailSize + x] = c;
            }
        }
        t.MarkChanged();
        return t;
    }

    private static void Swatch(Texture t, int x0, int y0, Color c)
    {
        for (int y = y0; y < y0 + 32; y++)
            for (int x = x0; x < x0 + 8; x++)
                t.Pixels[y * BodySize + x] = c;
    }

    private static Color Shade(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}

/// <summary>
/// The two shared paint materials every aircraft model wears. Setting their textures repaints
/// every model that uses them, in the hangar or in flight.
/// </summary>
public static class AircraftPaint
{
    public const string TwinPaintPath = "Materials/TwinPaint";
    public const string TwinTailPath = "Materials/TwinTail";

    public static void Register(Resources resources)
    {
        if (!resources.Exists(TwinPaintPath)) resources.RegisterAsset(TwinPaintPath, () => new Material("TwinPaint"));
        if (!resources.Exists(TwinTailPath)) resources.RegisterAsset(TwinTailPath, () => new Material("TwinTail"));
        if (!resources.Exists(Liveries.BodyPath(1))) Liveries.Register(resources);
        AircraftMaterials.Register(resources);
    }

    public static Material TwinPaint(World world)
    {
        Register(world.Resources);
        return world.Resources.Load<Material>(TwinPaintPath)!;
    }

    public static Material TwinTail(World world)
    {
        Register(world.Resources);
        return world.Resources.Load<Material>(TwinTailPath)!;
    }

    /// <summary>Paints the shared materials with the livery of model number n (index + 1).</summary>
    public static void Apply(World world, int modelNumber)
    {
        var paint = TwinPaint(world);
        var tail = TwinTail(world);
        var body = world.Resources.Load<Texture>(Liveries.BodyPath(modelNumber));
        var fin = world.Resources.Load<Texture>(Liveries.TailPath(modelNumber));
        if (body != null) paint.Texture = body;
        if (fin != null) tail.Texture = fin;
    }
}

/// <summary>The unpainted materials of the aircraft: glass, metal, interior and the propeller blur.</summary>
public static class AircraftMaterials
{
    public const string Plain = "Materials/AircraftPlain";
    public const string Glass = "Materials/AircraftGlass";
    public const string Blur = "Materials/PropellerBlur";

    public static void Register(Resources resources)
    {
        if (resources.Exists(Plain)) return;
        resources.RegisterAsset(Plain, () => new Material("AircraftPlain"));
        resources.RegisterAsset(Glass, () => new Material("AircraftGlass"));
        resources.RegisterAsset(Blur, () => new Material("PropellerBlur") { Transparent = true, Unlit = true });
    }

    public static Material Get(World world, string path)
    {
        AircraftPaint.Register(world.Resources);
        return world.Resources.Load<Material>(path)!;
    }
}
