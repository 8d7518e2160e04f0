using System.Numerics;
using Quillby.Game.Weather;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Map;

/// <summary>
/// The airfields' windsocks: each points downwind and stands out with the wind (straight at 15 kt,
/// like a real one), and hangs down its mast in calm; the gusts lift it a little as they pass.
/// </summary>
public sealed class Windsocks : Component
{
    public const string ObjectName = "Windsocks";
    /// <summary>The wind that holds a sock straight out, knots.</summary>
    public const float FullKnots = 15f;
    /// <summary>How far a sock hangs below the level in still air, degrees.</summary>
    public const float CalmDroopDegrees = 82f;
    public const float Length = 3.2f;

    private static readonly Color Orange = new(240, 120, 30);
    private static readonly Lazy<MeshData> Sock = new(() =>
        MeshShapes.Tube(new MeshData { Name = "windsock" }, 0f, 0.42f, Length, 0.2f, 8, Orange, caps: false));

    private Transform[] _socks = Array.Empty<Transform>();
    private FlightWeather _weather = FlightWeather.ClearNoon;
    private AirMass? _air;
    private bool _pointed;
    private Quaternion _pointedAs, _holderAs;

    /// <summary>One sock on every airfield's mast, under <paramref name="parent"/>.</summary>
    public static Windsocks Add(GameObject parent, IReadOnlyList<Airport> airports)
    {
        var go = new GameObject(ObjectName, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        var socks = go.AddComponent<Windsocks>();
        socks._socks = new Transform[airports.Count];
        var material = new Material("windsock") { Color = Color.White };
        for (int i = 0; i < airports.Count; i++)
        {
            var sock = new GameObject("Windsock " + airports[i].Name, parent.World);
            sock.Transform.SetParent(go.Transform, false);
            sock.Transform.Position = Airfields.WindsockMast(airports[i]) + new Vector3(0f, Airfields.WindsockHeight, 0f);
            var renderer = sock.AddComponent<MeshRenderer>();
            renderer.Mesh = Sock.Value;
            renderer.Material = material;
            renderer.CastsShadow = false;
            renderer.DrawDistance = WorldMap.SolidDistance;
            socks._socks[i] = sock.Transform;
        }
        socks.Point(0f, 0f);
        return socks;
    }

    public int Count => _socks.Length;
    /// <summary>Where sock <paramref name="k"/> points: its mouth to its tail.</summary>
    public Vector3 DirectionOf(int k) => Vector3.Transform(Vector3.UnitZ, _socks[k].Rotation);

    /// <summary>How far below the level a sock hangs in a wind of that many knots.</summary>
    public static float DroopDegrees(float knots) => CalmDroopDegrees * (1f - Math.Clamp(knots / FullKnots, 0f, 1f));

    protected override void Start()
    {
        // The weather is added to the scene after the world: read once, before the first frame.
        _weather = MissionWeather.Of(World);
        _air = AirMass.Of(World);
        Point(_weather.WindFromDegrees, _weather.WindSpeed);
    }

    protected override void LateUpdate()
    {
        if (_air == null) return;
        Point(_weather.WindFromDegrees, _weather.WindSpeed + _air.Gust);
    }

    private void Point(float fromDegrees, float speed)
    {
        float yaw = (fromDegrees + 180f) * (MathF.PI / 180f);
        float droop = DroopDegrees(speed / FlightWeather.Knot) * (MathF.PI / 180f);
        var rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, droop), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        // In a steady wind the socks hang the same way frame after frame: they are turned only when it changes.
        var holder = Transform.Rotation;
        if (_pointed && rotation.Equals(_pointedAs) && holder.Equals(_holderAs)) return;
        for (int i = 0; i < _socks.Length; i++) _socks[i].Rotation = rotation;
        _pointed = true;
        _pointedAs = rotation;
        _holderAs = holder;
    }
}
