using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Models;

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

/// <summary>The unpainted materials of the aircraft: metal and interior, glass and the propeller blur.</summary>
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
