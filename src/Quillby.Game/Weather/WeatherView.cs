using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Platform.Audio;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>
/// The weather seen from the main camera, every frame after the cameras have moved: the fog's
/// distance and the far clip, the grey inside cloud and the light under it, the overcast layer kept
/// over the eye, the rain or snow round it. Allocates nothing.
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
    /// <summary>The rain or snow round the eye, and its sheets; null in dry weather.</summary>
    public GameObject? Precipitation { get; set; }
    public Transform?[] Sheets { get; } = new Transform?[2];
    public ViewDrops? Drops { get; set; }
    /// <summary>How fast the rain or snow falls through still air (m/s).</summary>
    public float FallSpeed { get; set; } = 9f;

    /// <summary>A storm's flashes and thunder; null in weather without lightning.</summary>
    public LightningSchedule? Lightning { get; set; }
    /// <summary>The weather's sounds, under the engines: rain (a loop), its wind (a gusty loop), thunder (once a strike).</summary>
    public AudioSource? RainSound { get; set; }
    public AudioSource? GustSound { get; set; }
    public AudioSource? ThunderSound { get; set; }
    public AudioClip? ThunderClip { get; set; }
    public float RainVolume { get; set; }
    public float GustVolume { get; set; }
    /// <summary>The flash's brightness of the last frame.</summary>
    public float Flash { get; private set; }
    public int ThunderClaps { get; private set; }

    private readonly float[] _slide = new float[2];
    private float _gustTime;
    private float _rainLevel = 1f;
    private Camera? _camera;
    private Vector3 _lastEye;
    private Vector3 _axis = Vector3.UnitY;
    private bool _seen;
    private bool _skyRead;
    private float _starsAsSet, _moonAsSet;
    private bool _deckPlaced;
    private Transform? _deckBase, _deckTop;
    private Vector3 _basePlace, _topPlace;
    private int _baseVersion, _topVersion;

    protected override void LateUpdate()
    {
        var cam = CameraRig.Refresh(World, ref _camera);
        if (cam != null) Follow(cam, World.Time.DeltaTime);
    }

    /// <summary>Shows the weather from a camera for a frame of <paramref name="dt"/> seconds.</summary>
    public void Follow(Camera cam, float dt)
    {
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
        // The stars and the moon the hour gave show only where no cloud or fog stands between them and the eye.
        if (!_skyRead)
        {
            _starsAsSet = render.StarBrightness;
            _moonAsSet = render.MoonBrightness;
            _skyRead = true;
        }
        float open = Conditions.HasCloudLayer ? Math.Clamp((Eye.Y - Conditions.CloudTopMeters) / WeatherLook.CloudEdge, 0f, 1f) : 1f - look.Veil;
        render.StarBrightness = _starsAsSet * open;
        render.MoonBrightness = _moonAsSet * open;
        if (CloudBase != null && CloudTop != null)
        {
            var at = CloudDeck.Snap(Eye.X, Eye.Z);
            // The deck moves in whole steps: placed again only when it moves one, or was moved.
            var basePlace = new Vector3(at.X, Conditions.CloudBaseMeters, at.Y);
            var topPlace = new Vector3(at.X, Conditions.CloudTopMeters, at.Y);
            if (!_deckPlaced || !ReferenceEquals(CloudBase, _deckBase) || !ReferenceEquals(CloudTop, _deckTop)
                || CloudBase.PoseVersion != _baseVersion || CloudTop.PoseVersion != _topVersion
                || !basePlace.Equals(_basePlace) || !topPlace.Equals(_topPlace))
            {
                CloudBase.Position = basePlace;
                CloudTop.Position = topPlace;
                _deckPlaced = true;
                _deckBase = CloudBase;
                _deckTop = CloudTop;
                _basePlace = basePlace;
                _topPlace = topPlace;
                _baseVersion = CloudBase.PoseVersion;
                _topVersion = CloudTop.PoseVersion;
            }
        }
        // The eye's own speed, from how far it moved: a cut to another camera is not a speed.
        var moved = _seen && dt > 0f ? (Eye - _lastEye) / dt : Vector3.Zero;
        if (moved.LengthSquared() > 400f * 400f) moved = Vector3.Zero;
        _lastEye = Eye;
        _seen = true;
        if (Precipitation != null) StepPrecipitation(cam, dt, moved);
        StepLightning(render, dt);
        StepSounds(dt);
    }

    private void StepLightning(RenderSettings render, float dt)
    {
        if (Lightning == null) return;
        Flash = Lightning.Step(dt, out bool thunder, out float near);
        render.Flash = Flash;
        if (!thunder || ThunderSound == null || ThunderClip == null) return;
        // A far strike's thunder is a lower, quieter roll; a near one cracks.
        ThunderSound.Pitch = 0.78f + 0.3f * near;
        ThunderSound.PlayOneShot(ThunderClip, 0.3f + 0.4f * near);
        ThunderClaps++;
    }

    private void StepSounds(float dt)
    {
        // Over the cloud sea the rain falls below: its sound fades as the eye climbs out.
        bool wet = !Conditions.HasCloudLayer || Eye.Y < Conditions.CloudTopMeters;
        _rainLevel = Math.Clamp(_rainLevel + (wet ? dt : -dt) / 1.5f, 0f, 1f);
        if (RainSound != null) RainSound.Volume = RainVolume * _rainLevel;
        if (GustSound != null)
        {
            // The gusts swell and ease on their own slow beat, over the loop's own.
            _gustTime += dt;
            float swell = 0.75f + 0.25f * MathF.Sin(_gustTime * 0.37f) * MathF.Sin(_gustTime * 0.13f + 1f);
            GustSound.Volume = GustVolume * swell;
        }
    }

    private void StepPrecipitation(Camera cam, float dt, Vector3 eyeVelocity)
    {
        // It rains and snows under the cloud and in it; over the cloud sea the air is dry.
        bool falling = !Conditions.HasCloudLayer || Eye.Y < Conditions.CloudTopMeters;
        if (Precipitation!.ActiveSelf != falling) Precipitation.SetActive(falling);
        if (!falling) return;
        // The drops come at the eye along the air's motion past it: straight down when still, slanting into the flight when fast.
        var through = new Vector3(0f, FallSpeed, 0f) + eyeVelocity;
        float speed = through.Length();
        var target = speed > 1e-3f ? through / speed : Vector3.UnitY;
        // No more than 55° from the vertical: the eye must not look through the sheets' open end.
        if (target.Y < 0.57f)
        {
            var flat = new Vector3(target.X, 0f, target.Z);
            float len = flat.Length();
            target = len > 1e-4f ? flat / len * 0.82f + new Vector3(0f, 0.57f, 0f) : Vector3.UnitY;
        }
        _axis = Vector3.Normalize(Vector3.Lerp(_axis, Vector3.Normalize(target), Math.Clamp(dt * 6f, 0f, 1f)));
        var rotation = FromUp(_axis);
        for (int s = 0; s < Sheets.Length; s++)
        {
            var t = Sheets[s];
            if (t == null) continue;
            var sheet = PrecipitationSheets.Sheets[s];
            _slide[s] = (_slide[s] + speed * dt * (1f - 0.25f * s)) % sheet.Repeat;
            t.SetPositionAndRotation(Eye - _axis * _slide[s], rotation);
        }
        Drops?.Step(dt, Eye, cam.Transform.Rotation, cam.FieldOfView, cam.Aspect, cam.NearClip, eyeVelocity.Length());
    }

    /// <summary>The turn that takes up (+y) onto <paramref name="axis"/>.</summary>
    private static Quaternion FromUp(Vector3 axis)
    {
        var cross = Vector3.Cross(Vector3.UnitY, axis);
        float sin = cross.Length(), cos = axis.Y;
        if (sin < 1e-5f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(cross / sin, MathF.Atan2(sin, cos));
    }
}
