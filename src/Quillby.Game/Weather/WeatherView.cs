using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>
/// The weather seen from the main camera, every frame after the cameras have moved: the fog's
/// distance and the far clip, the grey inside cloud, the light under it. Allocates nothing.
/// </summary>
public sealed class WeatherView : Component
{
    public FlightWeather Conditions { get; set; } = FlightWeather.ClearNoon;
    /// <summary>What the last frame showed.</summary>
    public WeatherLook.Look Current { get; private set; }
    public Vector3 Eye { get; private set; }
    /// <summary>The overcast layer's two faces, kept over and under the eye; null without a layer.</summary>
    public Transform? CloudBase { get; set; }
    public Transform? CloudTop { get; set; }

    private Camera? _camera;

    protected override void LateUpdate()
    {
        var cam = CameraRig.Refresh(World, ref _camera);
        if (cam == null) return;
        Eye = cam.Transform.Position;
        var look = WeatherLook.At(Conditions, Eye.Y);
        Current = look;
        var render = World.Render;
        render.FogStart = look.FogStart;
        render.FogEnd = look.FogEnd;
        render.FarClipLimit = look.FarClip;
        render.Veil = look.Veil;
        render.VeilColor = WeatherLook.CloudGrey(Conditions.Kind);
        render.SunScale = look.SunScale;
        render.LightScale = look.LightScale;
        if (CloudBase != null && CloudTop != null)
        {
            var at = CloudDeck.Snap(Eye.X, Eye.Z);
            CloudBase.Position = new Vector3(at.X, Conditions.CloudBaseMeters, at.Y);
            CloudTop.Position = new Vector3(at.X, Conditions.CloudTopMeters, at.Y);
        }
    }
}
