using System.Numerics;
using Quillby.Game.Content.Map;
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

    private static readonly Material DeckMaterial = new("Cloud deck");

    public static WeatherView Add(World world, MissionWeather weather)
    {
        var w = weather.Conditions;
        var root = weather.GameObject;
        var view = root.AddComponent<WeatherView>();
        view.Conditions = w;
        ShowScatteredClouds(world, WeatherLook.ScatteredGroups(w, Clouds.Groups));
        if (w.HasCloudLayer)
        {
            view.CloudBase = Deck(root, CloudBaseName, CloudDeck.Underside(w.Kind), w.CloudBaseMeters);
            view.CloudTop = Deck(root, CloudTopName, CloudDeck.Top(), w.CloudTopMeters);
        }
        return view;
    }

    /// <summary>Leaves the first <paramref name="groups"/> groups of every band of scattered cloud showing.</summary>
    public static void ShowScatteredClouds(World world, int groups)
    {
        var clouds = world.Scenes.Find(WorldMap.RootName + "/" + WorldMap.CloudsName);
        if (clouds == null) return;
        var bands = clouds.Transform;
        for (int b = 0; b < bands.ChildCount; b++)
        {
            var band = bands.GetChild(b);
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
