using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Tests.Missions;
using Quillby.Game.Weather;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Tests.Weather;

/// <summary>What a briefed flight's weather puts in its scene, and what following the camera costs.</summary>
[Collection("Runtime")]
public sealed class WeatherSceneryTests
{
    private static (MissionFixture Flight, FlightWeather Weather, WeatherView View) Boot(int mission)
    {
        var f = MissionFixture.Boot(mission);
        f.Host.RunFrame();
        var view = f.World.Scenes.FindComponent<WeatherView>()!;
        Assert.NotNull(view);
        return (f, MissionWeather.Of(f.World), view);
    }

    /// <summary>Missions that between them fly every briefed weather.</summary>
    [Theory]
    [InlineData(6, WeatherKind.Clear)]
    [InlineData(20, WeatherKind.Warm)]
    [InlineData(3, WeatherKind.Cloudy)]
    [InlineData(4, WeatherKind.Rainy)]
    [InlineData(7, WeatherKind.Fog)]
    [InlineData(5, WeatherKind.Storm)]
    [InlineData(9, WeatherKind.Cold)]
    public void The_scene_holds_rain_snow_cloud_and_lightning_only_where_its_weather_has_them(int mission, WeatherKind kind)
    {
        var (f, w, view) = Boot(mission);
        Assert.Equal(kind, w.Kind);
        var precipitation = f.Host.Find(MissionWeather.ObjectName + "/" + WeatherScenery.PrecipitationName);
        Assert.Equal(w.Precipitation != Precipitation.None, precipitation != null);
        Assert.Equal(w.Precipitation == Precipitation.Rain, view.Drops != null && view.Drops.Count > 0);
        Assert.Equal(w.Precipitation == Precipitation.Rain, view.RainSound != null && view.RainSound.IsPlaying);
        Assert.Equal(w.HasCloudLayer, f.Host.Find(MissionWeather.ObjectName + "/" + WeatherScenery.CloudBaseName) != null);
        Assert.Equal(w.Lightning, view.Lightning != null);
        Assert.Equal(w.SnowOnGround, WorldMap.Snowy);

        // The scattered clouds: none under an overcast or in fog, more in a warm sky than a clear one.
        int shown = 0;
        var clouds = f.Host.Find(WorldMap.RootName + "/" + WorldMap.CloudsName)!.Transform;
        for (int b = 0; b < clouds.ChildCount; b++)
            for (int g = 0; g < clouds.GetChild(b).ChildCount; g++)
                if (clouds.GetChild(b).GetChild(g).GameObject.ActiveSelf) shown++;
        Assert.Equal(WeatherLook.ScatteredGroups(w, Clouds.Groups) * Clouds.Bands, shown);
        Assert.Equal(kind is WeatherKind.Cloudy or WeatherKind.Rainy or WeatherKind.Storm or WeatherKind.Fog, shown == 0);
        // The world the next flight builds is bare again unless it is cold too.
        WorldMap.SetSnow(false);
    }

    [Fact]
    public void A_warm_sky_shows_more_scattered_clouds_than_a_clear_one()
    {
        var clear = FlightWeather.For("Clear", "1:00 PM", 0f, true, new Platform.RandomSource(1));
        var warm = FlightWeather.For("Warm", "1:00 PM", 0f, true, new Platform.RandomSource(1));
        Assert.InRange(WeatherLook.ScatteredGroups(clear, Clouds.Groups), 1, Clouds.Groups - 1);
        Assert.True(WeatherLook.ScatteredGroups(warm, Clouds.Groups) > WeatherLook.ScatteredGroups(clear, Clouds.Groups));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void Flying_through_the_weather_sets_the_picture_from_the_eye_and_allocates_nothing(int mission)
    {
        var (f, w, view) = Boot(mission);
        var cam = Camera.Main(f.World)!;
        float[] heights = w.HasCloudLayer ? new[] { 30f, w.CloudBaseMeters + 100f, w.CloudTopMeters + 200f } : new[] { 30f, 600f, 2000f };
        void Fly(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                cam.Transform.Position = new Vector3(i * 3f, heights[i / 100 % heights.Length] + i * 0.01f, i * 2f);
                view.Follow(cam, 0.05f);
            }
        }
        Fly(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fly(900);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        if (!w.Lightning) return;
        // 60 s of storm: flashes came, each with its thunder, and the sky lit with them.
        Assert.InRange(view.ThunderClaps, 2, 8);

        cam.Transform.Position = new Vector3(0f, (w.CloudBaseMeters + w.CloudTopMeters) * 0.5f, 0f);
        view.Follow(cam, 0.02f);
        Assert.Equal(1f, f.World.Render.Veil);
        Assert.True(f.World.Render.FarClipLimit < 200f);
        Assert.Equal(0f, f.World.Render.StarBrightness);
        var rain = f.Host.Find(MissionWeather.ObjectName + "/" + WeatherScenery.PrecipitationName);
        Assert.True(rain!.ActiveSelf, "it rains inside the cloud");
        cam.Transform.Position = new Vector3(0f, w.CloudTopMeters + 300f, 0f);
        view.Follow(cam, 0.02f);
        Assert.False(rain.ActiveSelf, "over the cloud sea the air is dry");
        Assert.Equal(0f, f.World.Render.Veil);
        // Mission 5 leaves at night: over the cloud sea its stars are out again.
        Assert.True(f.World.Render.StarBrightness > 0.5f, $"stars over the cloud {f.World.Render.StarBrightness}");
        var top = f.Host.Find(MissionWeather.ObjectName + "/" + WeatherScenery.CloudTopName)!.Transform.Position;
        Assert.Equal(w.CloudTopMeters, top.Y, 0.01f);
    }
}
