/*
 * Builds child objects and sound sources under the weather object from the flight's conditions,
 * and hands their references to the WeatherView it puts on the same object. Add runs the steps: it
 * trims the map's scattered clouds, then adds cloud decks, rain or snow sheets, a lightning
 * schedule and sounds only where the conditions call for them. View members for a skipped part are
 * not assigned here, so their readers must allow for that. The flight's seed drives both the
 * lightning and the drops on the view.
 */
using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Platform.Audio;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>
/// What a flight's weather adds to its scene, once, when the scene is built: the overcast layer, the
/// scattered clouds its sky shows, and the view that keeps them round the camera.
/// </summary>
public static class WeatherScenery
{
    public const string CloudBaseName = "CloudBase";
    public const string CloudTopName = "CloudTop";
    public const string PrecipitationName = "Precipitation";

    private static readonly Material DeckMaterial = new("Cloud deck");

    public static WeatherView Add(World world, MissionWeather weather)
    {
        var w = weather.Conditions;
        var root = weather.GameObject;
        var view = root.AddComponent<WeatherView>();
        view.Conditions = w;
        // Runs for clear skies too: the count is 0 under an overcast layer or in fog, which hides
        // the groups.
        ShowScatteredClouds(world, WeatherLook.ScatteredGroups(w, Clouds.Groups));
        if (w.HasCloudLayer)
        {
            view.CloudBase = Deck(root, CloudBaseName, CloudDeck.Underside(w.Kind), w.CloudBaseMeters);
            view.CloudTop = Deck(root, CloudTopName, CloudDeck.Top(), w.CloudTopMeters);
        }
        if (w.Precipitation != Weather.Precipitation.None) AddPrecipitation(root, view, w);
        // Passed on whatever the weather, so a flight without snow also hands the map its own
        // value.
        Content.Map.WorldMap.SetSnow(w.SnowOnGround);
        if (w.Lightning)
        {
            view.Lightning = new LightningSchedule(w.Seed);
            Platform.Log.Info($"Weather: lightning, the first flash {view.Lightning.FlashStart:0.0} s into the flight.");
        }
        AddSounds(root, view, w);
        return view;
    }

    /// <summary>The loudest the weather's wind gets, at 30 kt and over, under the engines.</summary>
    public const float GustVolumeAtStorm = 0.24f;

    private static void AddSounds(GameObject root, WeatherView view, FlightWeather w)
    {
        if (w.Precipitation == Weather.Precipitation.Rain)
        {
            // Runs from 0.1 to 0.32; a rate of 0.5 gives 0.21.
            view.RainVolume = 0.1f + 0.22f * Math.Clamp(w.PrecipitationRate, 0f, 1f);
            view.RainSound = Loop(root, ClipLibrary.Rain, view.RainVolume);
        }
        // Gusts count half: 20 kt with 10 kt of gust is 25/30, about 0.83, for a volume of 0.2. At
        // 0.1 or less (3 kt) no source is made.
        float wind = Math.Clamp((w.WindSpeed + 0.5f * w.GustSpeed) / (30f * FlightWeather.Knot), 0f, 1f);
        if (wind > 0.1f)
        {
            view.GustVolume = GustVolumeAtStorm * wind;
            view.GustSound = Loop(root, ClipLibrary.Gusts, view.GustVolume);
        }
        if (w.Lightning)
        {
            // Unlike the loops, this source is not started here; the view gets the clip
            // separately, to go with the strikes of its schedule.
            var thunder = root.AddComponent<AudioSource>();
            thunder.DopplerLevel = 0f;
            view.ThunderSound = thunder;
            view.ThunderClip = ClipLibrary.Get(ClipLibrary.Thunder);
        }
    }

    private static AudioSource Loop(GameObject root, string clip, float volume)
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = ClipLibrary.Get(clip);
        source.Loop = true;
        source.Volume = volume;
        source.DopplerLevel = 0f;
        source.Play();
        return source;
    }

    private static void AddPrecipitation(GameObject root, WeatherView view, FlightWeather w)
    {
        bool snow = w.Precipitation == Weather.Precipitation.Snow;
        var go = new GameObject(PrecipitationName, root.World);
        go.Transform.SetParent(root.Transform, false);
        float heavy = Math.Clamp(w.PrecipitationRate, 0f, 1f);
        // The index also picks the mesh cache slot and the view's slot, so a further sheet needs
        // room in both.
        for (int s = 0; s < PrecipitationSheets.Sheets.Length; s++)
        {
            var sheet = new GameObject("Sheet", root.World);
            sheet.Transform.SetParent(go.Transform, false);
            var r = sheet.AddComponent<MeshRenderer>();
            r.Mesh = PrecipitationSheets.Mesh(s, snow);
            // Heavier rain is denser; the far sheet is the fainter.
            float alpha = (0.45f + 0.55f * heavy) * (s == 0 ? 1f : 0.8f);
            // Each sheet has its own material because the alphas differ: at a rate of 0.5, 0.725
            // near and 0.58 far.
            r.Material = new Material(snow ? "Snowfall" : "Rainfall") { Transparent = true, Color = Color.White.WithAlpha(alpha) };
            r.CastsShadow = false;
            view.Sheets[s] = sheet.Transform;
        }
        view.FallSpeed = snow ? 1.6f : 9f;
        if (!snow)
        {
            var drops = new GameObject("ViewDrops", root.World);
            drops.Transform.SetParent(go.Transform, false);
            var d = drops.AddComponent<ViewDrops>();
            // From 6 drops at a rate of 0 to the full 16 at 1; 0.5 gives 11.
            d.Build((int)MathF.Round(ViewDrops.MaxDrops * (0.4f + 0.6f * heavy)), w.Seed);
            view.Drops = d;
        }
        view.Precipitation = go;
    }

    /// <summary>Leaves the first <paramref name="groups"/> groups of every band of scattered cloud showing.</summary>
    public static void ShowScatteredClouds(World world, int groups)
    {
        var clouds = world.Scenes.Find(WorldMap.RootName + "/" + WorldMap.CloudsName);
        // A scene without the world's clouds has nothing to trim.
        if (clouds == null) return;
        var bands = clouds.Transform;
        for (int b = 0; b < bands.ChildCount; b++)
        {
            var band = bands.GetChild(b);
            // Sets both states, so a later call with a larger count brings hidden groups back.
            for (int g = 0; g < band.ChildCount; g++) band.GetChild(g).GameObject.SetActive(g < groups);
        }
    }

    private static Transform Deck(GameObject parent, string name, MeshData mesh, float height)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = new Vector3(0f, height, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = DeckMaterial;
        r.CastsShadow = false;
        return go.Transform;
    }
}
