using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Map;

/// <summary>
/// The one world every mission flies in: islands in the sea, hills, six airfields, towns, farms,
/// forests and roads, clouds drifting overhead. Its ground, meshes and layout are made once per
/// program and shared by every scene that adds the world with <see cref="Build"/>; a scene load
/// only creates the few objects that carry them. (The namespace is Map: a namespace called World
/// would hide the platform's World type from the content code.)
/// </summary>
public static class WorldMap
{
    public const string RootName = "World";
    public const string TerrainName = "Terrain";
    public const string CloudsName = "Clouds";
    public const string CloudGroupName = "CloudGroup";
    public const float SeaLevel = 0f;
    public static float MinX => WorldLayout.MinX;
    public static float MaxX => WorldLayout.MaxX;
    public static float MinZ => WorldLayout.MinZ;
    public static float MaxZ => WorldLayout.MaxZ;
    /// <summary>Far enough that fog has swallowed the world before the camera's far clip.</summary>
    public const float FogStart = 2200f;
    public const float FogEnd = 10500f;
    /// <summary>Distance beyond which trees and buildings are left out (fog has all but hidden them).</summary>
    public const float TreeDistance = 4500f;
    public const float SolidDistance = 9500f;
    /// <summary>Distance from which a scenery tile, all of it that far away, is drawn in its far version, and its small pieces not at all.</summary>
    public const float FarSceneryDistance = 2000f;

    private static int _generations;
    private static readonly Lazy<WorldData> Data = new(() => new WorldData(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>How many times the world's data has been made in this program (once).</summary>
    public static int Generations => Volatile.Read(ref _generations);

    public static IReadOnlyList<Airport> Airports => Data.Value.Airports;

    /// <summary>The airfield of that name, or null.</summary>
    public static Airport? Airport(string name)
    {
        foreach (var a in Data.Value.Airports) if (a.Name == name) return a;
        return null;
    }

    /// <summary>Ground or sea height at (x, z): the same surface the physics stands on; the open sea beyond the map.</summary>
    public static float HeightAt(float x, float z)
    {
        if (x < MinX || x > MaxX || z < MinZ || z > MaxZ) return SeaLevel;
        return Data.Value.Terrain.HeightAt(x, z);
    }

    /// <summary>True over the sea (ditching there is a crash like any other).</summary>
    public static bool IsSea(float x, float z) => HeightAt(x, z) <= SeaLevel + 0.01f;

    /// <summary>The sky, sun and fog every flight over the world shares.</summary>
    public static RenderSettings Look() => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f)),
        SunColor = new Color(255, 240, 214),
        AmbientColor = new Color(122, 134, 156),
        SkyTop = new Color(64, 126, 214),
        SkyHorizon = new Color(196, 218, 236),
        FogColor = new Color(196, 218, 236),
        FogStart = FogStart,
        FogEnd = FogEnd,
    };

    private static readonly Color Snow = new(236, 240, 247);
    private static readonly object SnowGate = new();

    /// <summary>True while the shared world wears snow.</summary>
    public static bool Snowy { get { lock (SnowGate) return Data.Value.Snowy; } }

    /// <summary>
    /// Lays snow on the world's ground and on its roofs and tree tops, or takes it off again: the
    /// shared colours are rewritten once, when a scene that wants the other season is built. The sea,
    /// the runways and the roads stay as they are.
    /// </summary>
    public static void SetSnow(bool snow)
    {
        var data = Data.Value;
        lock (SnowGate)
        {
            if (data.Snowy == snow) return;
            data.Snowy = snow;
            var bare = data.Terrain.Colors;
            var drawn = data.Field.Colors;
            if (!snow) Array.Copy(bare, drawn, bare.Length);
            else
            {
                var heights = data.Terrain.Heights;
                int nx = data.Terrain.SamplesX, nz = data.Terrain.SamplesZ;
                for (int j = 0; j < nz; j++)
                    for (int i = 0; i < nx; i++)
                    {
                        int k = j * nx + i;
                        if (heights[k] <= SeaLevel + 1.5f) { drawn[k] = bare[k]; continue; }
                        // Steep ground sheds its snow and shows some rock.
                        float slope = data.Field.NormalAt(i, j).Y;
                        float cover = Math.Clamp((slope - 0.75f) / 0.2f, 0.35f, 0.92f);
                        drawn[k] = Color.Lerp(bare[k], Snow, cover);
                    }
            }
            data.Field.MarkChanged();
            foreach (var (_, mesh) in data.Scenery.Tiles())
            {
                if (!data.BareScenery.TryGetValue(mesh, out var original))
                {
                    if (!snow) continue;
                    data.BareScenery[mesh] = original = mesh.Colors.ToArray();
                }
                var colours = mesh.Colors;
                var cover = data.SnowCover[mesh];
                for (int v = 0; v < colours.Count; v++)
                    colours[v] = snow && cover[v] > 0 ? Color.Lerp(original[v], Snow, cover[v] / 255f) : original[v];
                // The window may hold the tiles' shapes alone by now: only the colours go again.
                mesh.MarkColorsChanged();
            }
        }
    }

    /// <summary>Adds the world to the scene being built and sets the scene's look; returns the world's root object.</summary>
    public static GameObject Build(World world)
    {
        var data = Data.Value;
        world.Render = Look();
        if (Weather.SkyLook.HourOverride is float hour) Weather.SkyLook.Apply(world.Render, hour);
        var root = new GameObject(RootName, world);

        var ground = Child(root, TerrainName);
        ground.Transform.Position = new Vector3(MinX, 0f, MinZ);
        var collider = ground.AddComponent<TerrainCollider>();
        collider.SetHeights(data.Terrain.Heights, data.Terrain.SamplesX, data.Terrain.SamplesZ, WorldLayout.CellSize);
        var drawn = ground.AddComponent<TerrainRenderer>();
        drawn.Field = data.Field;
        drawn.Material = data.GroundMaterial;
        drawn.ChunkCells = 32;

        // The open sea beyond the map's edge: drawn to the horizon, and hard to fly into.
        var sea = Child(root, "Sea");
        Draw(sea, data.Sea, data.GroundMaterial, 0f);
        const float reach = 40000f, depth = 50f;
        float w = MaxX - MinX, d = MaxZ - MinZ;
        SeaBlock(sea, new Vector3(MinX - reach * 0.5f, -depth * 0.5f, (MinZ + MaxZ) * 0.5f), new Vector3(reach, depth, d + 2f * reach));
        SeaBlock(sea, new Vector3(MaxX + reach * 0.5f, -depth * 0.5f, (MinZ + MaxZ) * 0.5f), new Vector3(reach, depth, d + 2f * reach));
        SeaBlock(sea, new Vector3((MinX + MaxX) * 0.5f, -depth * 0.5f, MinZ - reach * 0.5f), new Vector3(w, depth, reach));
        SeaBlock(sea, new Vector3((MinX + MaxX) * 0.5f, -depth * 0.5f, MaxZ + reach * 0.5f), new Vector3(w, depth, reach));

        AddMapMarks(Child(root, "MapMarks"), data.Airports);

        var scenery = Child(root, "Scenery");
        foreach (var (kind, mesh, far) in data.Scenery.Versions())
        {
            var (material, distance) = kind switch
            {
                WorldScenery.Kind.Trees => (data.GroundMaterial, TreeDistance),
                WorldScenery.Kind.Paving => (data.PavingMaterial, SolidDistance),
                WorldScenery.Kind.Detail => (data.GroundMaterial, FarSceneryDistance),
                _ => (data.GroundMaterial, SolidDistance),
            };
            var r = Draw(Child(scenery, mesh.Name), mesh, material, distance);
            r.FarMesh = far;
            r.FarDistance = far != null ? FarSceneryDistance : 0f;
        }

        PapiLights.Add(root, data.Airports);
        NightLights.Add(root, data.Airports, data.Scenery.Windows);
        Windsocks.Add(root, data.Airports);

        var buildings = Child(root, "Buildings");
        foreach (var o in data.Scenery.Obstacles)
        {
            var go = Child(buildings, "Building");
            go.Transform.Position = o.Centre;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, o.Yaw * MathF.PI / 180f);
            go.AddComponent<BoxCollider>().Size = o.Size;
        }

        var clouds = Child(root, CloudsName);
        for (int b = 0; b < Clouds.Bands; b++)
        {
            var band = Child(clouds, "CloudBand");
            for (int g = 0; g < Clouds.Groups; g++)
            {
                var group = Child(band, CloudGroupName);
                foreach (var cloud in data.Clouds[b * Clouds.Groups + g]) Draw(Child(group, "Cloud"), cloud, data.CloudMaterial, 0f);
            }
            var drift = band.AddComponent<CloudDrift>();
            drift.Offset = b * (Clouds.Span / Clouds.Bands);
            band.Transform.LocalPosition = new Vector3(Clouds.West + drift.Offset, 0f, 0f);
        }
        return root;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static MeshRenderer Draw(GameObject go, MeshData mesh, Material material, float distance)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        // Already merged per tile: the renderer draws each as it is.
        r.IsStatic = false;
        r.DrawDistance = distance;
        r.CastsShadow = false;
        return r;
    }

    private static void SeaBlock(GameObject sea, Vector3 centre, Vector3 size)
    {
        var go = Child(sea, "OpenSea");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static readonly Color MapRunway = new(52, 54, 60);
    private static readonly Color MapTown = new(186, 168, 150);

    /// <summary>The minimap's runways and towns, drawn over the ground's colours.</summary>
    private static void AddMapMarks(GameObject marks, List<Airport> airports)
    {
        foreach (var town in WorldLayout.Towns)
        {
            var go = Child(marks, "Town " + town.Name);
            go.Transform.Position = new Vector3(town.X, 0f, town.Z);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, town.Angle * MathF.PI / 180f);
            var mark = go.AddComponent<MinimapMarker>();
            mark.Sprite = "MapSolid";
            mark.Color = MapTown;
            mark.Ground = true;
            mark.Length = mark.WidthMetres = town.Radius * 1.6f;
        }
        foreach (var airport in airports)
        {
            var go = Child(marks, "Runway " + airport.Name);
            go.Transform.Position = airport.Runway.Centre;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, airport.Runway.HeadingDegrees * MathF.PI / 180f);
            var mark = go.AddComponent<MinimapMarker>();
            mark.Sprite = "MapSolid";
            mark.Color = MapRunway;
            mark.Ground = true;
            mark.Length = airport.Runway.Length;
            mark.Size = 3.5f;
        }
    }

    /// <summary>Everything made once: ground, scenery meshes, clouds and the shared materials.</summary>
    private sealed class WorldData
    {
        public readonly WorldTerrain Terrain;
        public readonly HeightField Field;
        public readonly List<Airport> Airports = new();
        public readonly WorldScenery Scenery;
        public readonly MeshData Sea;
        public readonly MeshData[][] Clouds;
        public readonly Material GroundMaterial = new("World ground");
        public readonly Material PavingMaterial = new("World paving") { OnGround = true };
        public readonly Material CloudMaterial = new("Clouds");
        public bool Snowy;
        /// <summary>The scenery's own colours, kept from the first snowfall to take the snow off again.</summary>
        public readonly Dictionary<MeshData, Color[]> BareScenery = new(ReferenceEqualityComparer.Instance);
        /// <summary>How much snow each scenery vertex holds in cold weather (0..255), worked out while the shapes are at hand.</summary>
        public readonly Dictionary<MeshData, byte[]> SnowCover = new(ReferenceEqualityComparer.Instance);

        public WorldData()
        {
            Interlocked.Increment(ref _generations);
            Terrain = new WorldTerrain();
            Field = new HeightField(Terrain.SamplesX, Terrain.SamplesZ, WorldLayout.CellSize, Vector3.Zero);
            Array.Copy(Terrain.Heights, Field.Heights, Terrain.Heights.Length);
            Array.Copy(Terrain.Colors, Field.Colors, Terrain.Colors.Length);
            foreach (var s in WorldLayout.Airports)
                Airports.Add(new Airport(s.Name, new Runway(new Vector3(s.X, WorldLayout.AirfieldElevation, s.Z), s.Heading, s.Length, 45f), s.TaxiwaySide));
            Scenery = new WorldScenery(Terrain, Airports);
            Terrain.ForgetPlacingMaps();
            foreach (var (kind, mesh) in Scenery.Tiles())
            {
                SnowCover[mesh] = SceneryCover(kind, mesh);
                // Drawn, never read back (the buildings' colliders are boxes of their own): the
                // window keeps the tiles' shapes on the GPU only, and their colours for the snow.
                mesh.DrawOnly = true;
                mesh.KeepsColors = true;
            }
            Sea = OpenSea();
            Clouds = Map.Clouds.Build();
            // Growing the meshes left tens of megabytes of outgrown lists behind: return them now,
            // once, rather than let them stand as the program's peak memory (aggressive: the freed
            // memory goes back to the system instead of staying committed for the scene build).
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        private static byte[] SceneryCover(WorldScenery.Kind kind, MeshData mesh)
        {
            var cover = new byte[mesh.Colors.Count];
            for (int v = 0; v < cover.Length; v++)
            {
                // Roofs and the tops of the trees hold the snow; walls and trunks do not.
                float c = Math.Clamp((mesh.Normals[v].Y - 0.35f) / 0.4f, 0f, 1f) * 0.9f;
                // Among the paving only the airfields' grass takes snow: the runways and roads are cleared.
                var col = mesh.Colors[v];
                if (kind == WorldScenery.Kind.Paving && !(col.G > col.R + 12 && col.G > col.B + 12)) c = 0f;
                cover[v] = (byte)MathF.Round(c * 255f);
            }
            return cover;
        }

        private static MeshData OpenSea()
        {
            var m = new MeshData { Name = "open sea" };
            var deep = new Color(24, 66, 124);
            const float reach = 40000f;
            float x0 = MinX - reach, x1 = MaxX + reach, z0 = MinZ - reach, z1 = MaxZ + reach;
            // Four slabs round the map, meeting its edge exactly.
            Geo.Level(m, new(x0, 0f, z0), new(x0, 0f, z1), new(MinX, 0f, z1), new(MinX, 0f, z0), deep);
            Geo.Level(m, new(MaxX, 0f, z0), new(MaxX, 0f, z1), new(x1, 0f, z1), new(x1, 0f, z0), deep);
            Geo.Level(m, new(MinX, 0f, z0), new(MinX, 0f, MinZ), new(MaxX, 0f, MinZ), new(MaxX, 0f, z0), deep);
            Geo.Level(m, new(MinX, 0f, MaxZ), new(MinX, 0f, z1), new(MaxX, 0f, z1), new(MaxX, 0f, MaxZ), deep);
            return m;
        }
    }
}
