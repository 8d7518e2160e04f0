using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Weather;

/// <summary>
/// The moving air of one flight: the mean wind (a little weaker near the ground), slow gusts along
/// it, Dryden turbulence (low-altitude scale lengths and intensities, first-order shaping filters fed
/// by the flight's seeded normal numbers) and thermals over sunny land. The gusts and turbulence
/// advance once per physics step, at the speed and height of the aircraft they buffet; every part
/// reads the same air. Metres and metres per second; +X east, +Z north.
/// </summary>
public sealed class AirMass : Component
{
    /// <summary>The height the briefed wind is measured at, like a windsock's mast.</summary>
    public const float ReferenceHeight = 10f;
    /// <summary>Above this the ground slows the wind no more (and the wind stops growing).</summary>
    public const float BoundaryLayerTop = 60f;
    /// <summary>How long a gust builds and fades, seconds.</summary>
    public const float GustSeconds = 5f;
    /// <summary>A thermal's core: its radius, its peak lift and the height its lift reaches.</summary>
    public const float ThermalRadius = 220f, ThermalLift = 1.4f, ThermalTop = 1500f;
    /// <summary>Thermals stand one to a cell of this size, each placed by the seed.</summary>
    public const float ThermalCell = 1600f;
    private const float Feet = 3.28084f;

    private FlightWeather _weather = FlightWeather.ClearNoon;
    private Vector3 _windDirection;
    private bool _moving;
    // Unit-variance filter states; the height's intensities scale them when read.
    private float _u, _v, _w, _gust;
    private Vector3 _turbulence;
    private float _gustSpeed;
    private ulong _random;
    private float _spare;
    private bool _hasSpare;
    private Rigidbody? _follow;
    private bool _searched;

    /// <summary>The ground's height under (x, z); flat sea level when not given.</summary>
    public Func<float, float, float>? GroundHeight { get => _groundHeight; set { _groundHeight = value; _airKnown = false; _version++; } }
    private Func<float, float, float>? _groundHeight;

    // The air last asked for: the instruments, the read-outs and the recorder ask at the same point
    // between two steps, and the air changes only in a step.
    private bool _airKnown;
    // Counts the changes of the air (a step, new weather, a new ground) for the readers' own answers.
    private int _version;
    private float _gustDt = float.NaN, _gustKeep, _gustFeed;
    private Vector3 _airAt;
    private Vector3 _airThere;
    // Above the boundary layer the profile is one number, worked out once.
    private static readonly float CappedProfile = MathF.Pow(BoundaryLayerTop / ReferenceHeight, 1f / 7f);

    public FlightWeather Conditions => _weather;
    /// <summary>This step's turbulence (world axes) and gust along the wind, for the readouts and tests.</summary>
    public Vector3 Turbulence => _turbulence;
    public float Gust => _gustSpeed;
    /// <summary>Whether the air moves at all; still air is skipped by every reader.</summary>
    public bool Moving => _moving;

    /// <summary>The aircraft whose speed and height drive the turbulence; the scene's first when not set.</summary>
    public Rigidbody? Follow { get => _follow; set { _follow = value; _searched = true; } }

    /// <summary>Where the air moves to: "from 270°" blows toward +X.</summary>
    public static Vector3 DirectionTo(float fromDegrees)
    {
        float r = fromDegrees * (MathF.PI / 180f);
        return new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
    }

    /// <summary>The scene's moving air, or null where the air is still (no weather, or calm).</summary>
    public static AirMass? Of(World world) => world.Scenes.FindComponent<AirMass>() is { Moving: true } air ? air : null;

    /// <summary>A body's velocity through the air at a point: its ground velocity where the air is still.</summary>
    public static Vector3 Relative(AirMass? air, Vector3 velocity, Vector3 at) => air == null ? velocity : velocity - air.VelocityAt(at);

    /// <summary>One reader's last answer: a reader asking again at the same point before the air changed gets it back.</summary>
    public struct Reading
    {
        internal AirMass? From;
        internal int Version;
        internal Vector3 At, Air;
    }

    /// <summary>As <see cref="Relative(AirMass?, Vector3, Vector3)"/>, answering from the reader's own last answer where it still holds.</summary>
    public static Vector3 Relative(AirMass? air, Vector3 velocity, Vector3 at, ref Reading last) => air == null ? velocity : velocity - air.VelocityAt(at, ref last);

    /// <summary>As <see cref="VelocityAt(Vector3)"/>, answering from the reader's own last answer where it still holds.</summary>
    public Vector3 VelocityAt(Vector3 p, ref Reading last)
    {
        if (ReferenceEquals(last.From, this) && last.Version == _version && p.Equals(last.At)) return last.Air;
        var air = VelocityAt(p);
        last.From = this;
        last.Version = _version;
        last.At = p;
        last.Air = air;
        return air;
    }

    public void Set(FlightWeather weather)
    {
        _weather = weather;
        _windDirection = DirectionTo(weather.WindFromDegrees);
        _moving = weather.WindSpeed > 0f || weather.GustSpeed > 0f || weather.TurbulenceIntensity > 0f || weather.Thermals;
        _random = (ulong)(uint)weather.Seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        _u = _v = _w = _gust = 0f;
        _hasSpare = false;
        // The filters start in their stationary spread, not from rest.
        _u = Normal(); _v = Normal(); _w = Normal(); _gust = Normal();
        _turbulence = Vector3.Zero;
        _gustSpeed = 0f;
        _airKnown = false;
        _version++;
    }

    /// <summary>The mean wind's share at a height above the ground: a seventh-power profile, capped.</summary>
    public static float ProfileFactor(float heightAboveGround)
    {
        float h = Math.Clamp(heightAboveGround, 0.3f, BoundaryLayerTop);
        if (h == BoundaryLayerTop) return CappedProfile;
        return MathF.Pow(h / ReferenceHeight, 1f / 7f);
    }

    /// <summary>
    /// The weather's intensity is the root-mean-square of the whole turbulent velocity at 20 ft, the
    /// standard's reference height: the vertical spread is this share of it there.
    /// </summary>
    public static readonly float VerticalShare = 1f / MathF.Sqrt(1f + 2f / MathF.Pow(0.177f + 0.000823f * 20f, 0.8f));

    /// <summary>
    /// Dryden's low-altitude intensities and scale lengths at a height (MIL-F-8785C): below 1,000 ft
    /// the vertical intensity is constant and the horizontal ones grow toward the ground; above
    /// 2,000 ft all three are the vertical one with 1,750 ft scales; between, a straight blend.
    /// </summary>
    public static void Dryden(float heightMeters, float intensity, out float sigmaHorizontal, out float sigmaVertical, out float lengthHorizontal, out float lengthVertical)
    {
        float h = MathF.Max(heightMeters * Feet, 10f);
        intensity *= VerticalShare;
        sigmaVertical = intensity;
        if (h <= 1000f)
        {
            float k = 0.177f + 0.000823f * h;
            sigmaHorizontal = intensity / MathF.Pow(k, 0.4f);
            lengthHorizontal = h / MathF.Pow(k, 1.2f) / Feet;
            lengthVertical = h / Feet;
            return;
        }
        sigmaHorizontal = intensity;
        float t = MathF.Min((h - 1000f) / 1000f, 1f);
        lengthHorizontal = lengthVertical = (1000f + 750f * t) / Feet;
    }

    protected override void FixedUpdate()
    {
        if (!_moving) return;
        if (!_searched)
        {
            _searched = true;
            _follow = World.Scenes.FindComponent<Flight.Aircraft>()?.GetComponent<Rigidbody>();
        }
        var body = _follow;
        if (body != null && !body.IsDestroyed) Step(World.Time.FixedDeltaTime, body.Transform.Position, body.Velocity);
        else Step(World.Time.FixedDeltaTime, Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Advances the gust and turbulence filters by one step for an aircraft at <paramref name="at"/> moving at <paramref name="velocity"/>.</summary>
    public void Step(float dt, Vector3 at, Vector3 velocity)
    {
        var w = _weather;
        _airKnown = false;
        _version++;
        float ground = _groundHeight?.Invoke(at.X, at.Z) ?? 0f;
        float height = MathF.Max(at.Y - ground, 0f);

        // The gust's filter depends on the step alone: worked out once for the fixed step.
        if (dt != _gustDt)
        {
            _gustDt = dt;
            _gustKeep = MathF.Exp(-dt / GustSeconds);
            _gustFeed = MathF.Sqrt(1f - _gustKeep * _gustKeep);
        }
        _gust = _gustKeep * _gust + _gustFeed * Normal();
        // Half the time a gust blows, up to the set gust speed at two spreads.
        _gustSpeed = w.GustSpeed * Math.Clamp(_gust * 0.5f, 0f, 1f);

        if (w.TurbulenceIntensity > 0f)
        {
            Dryden(height, w.TurbulenceIntensity, out float sh, out float sv, out float lh, out float lv);
            // The aircraft flies through the frozen pattern at its airspeed; standing, the wind carries it past.
            Vector3 air = velocity - Mean(height);
            float speed = MathF.Max(air.Length(), 5f);
            float ah = MathF.Exp(-speed * dt / lh), av = MathF.Exp(-speed * dt / lv);
            float bh = MathF.Sqrt(1f - ah * ah), bv = MathF.Sqrt(1f - av * av);
            _u = ah * _u + bh * Normal();
            _v = ah * _v + bh * Normal();
            _w = av * _w + bv * Normal();
            // Along and across the aircraft's track through the air.
            Vector3 along = new(air.X, 0f, air.Z);
            float len = along.Length();
            along = len > 0.5f ? along / len : (_windDirection.LengthSquared() > 0f ? _windDirection : Vector3.UnitZ);
            Vector3 across = new(along.Z, 0f, -along.X);
            _turbulence = along * (_u * sh) + across * (_v * sh) + new Vector3(0f, _w * sv, 0f);
        }
    }

    private Vector3 Mean(float heightAboveGround) => _windDirection * (_weather.WindSpeed * ProfileFactor(heightAboveGround));

    /// <summary>The air's velocity at a point: mean wind, gust, turbulence and any thermal's lift.</summary>
    public Vector3 VelocityAt(Vector3 p)
    {
        if (!_moving) return Vector3.Zero;
        if (_airKnown && p.Equals(_airAt)) return _airThere;
        var w = _weather;
        float ground = _groundHeight?.Invoke(p.X, p.Z) ?? 0f;
        float height = p.Y - ground;
        float profile = ProfileFactor(height);
        Vector3 air = _windDirection * ((w.WindSpeed + _gustSpeed) * profile) + _turbulence;
        if (w.Thermals && ground > 0.5f) air.Y += ThermalAt(p.X, p.Z, height);
        _airKnown = true;
        _airAt = p;
        _airThere = air;
        return air;
    }

    /// <summary>
    /// Rising air in the core of the nearest cell's thermal and a gentle sink around it, fading in
    /// over the first hundred metres and out toward its top.
    /// </summary>
    public float ThermalAt(float x, float z, float height)
    {
        if (height <= 0f || height >= ThermalTop) return 0f;
        int ci = (int)MathF.Floor(x / ThermalCell), cj = (int)MathF.Floor(z / ThermalCell);
        ulong h = Hash((ulong)(uint)_weather.Seed ^ ((ulong)(uint)ci << 32) ^ (uint)cj * 0x85EBCA6BUL);
        float ox = (h & 0xFFFF) / 65535f, oz = ((h >> 16) & 0xFFFF) / 65535f, strength = 0.5f + 0.5f * ((h >> 32) & 0xFFFF) / 65535f;
        float cx = (ci + 0.2f + 0.6f * ox) * ThermalCell, cz = (cj + 0.2f + 0.6f * oz) * ThermalCell;
        float dx = x - cx, dz = z - cz;
        float r2 = (dx * dx + dz * dz) / (ThermalRadius * ThermalRadius);
        if (r2 > 9f) return 0f;
        // A core that rises and a ring that sinks a little, about balancing.
        float core = MathF.Exp(-r2) * (1f - 0.4f * r2);
        float rise = Math.Clamp(height / 100f, 0f, 1f) * Math.Clamp((ThermalTop - height) / 300f, 0f, 1f);
        return ThermalLift * strength * core * rise;
    }

    private static ulong Hash(ulong x)
    {
        x ^= x >> 30; x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27; x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>A normal number of the flight's own sequence (Box-Muller on a split-mix stream).</summary>
    private float Normal()
    {
        if (_hasSpare)
        {
            _hasSpare = false;
            return _spare;
        }
        _random += 0x9E3779B97F4A7C15UL;
        ulong r = Hash(_random);
        double u1 = ((r >> 11) + 1.0) * (1.0 / 9007199254740993.0);
        _random += 0x9E3779B97F4A7C15UL;
        double u2 = (Hash(_random) >> 11) * (1.0 / 9007199254740992.0);
        double radius = Math.Sqrt(-2.0 * Math.Log(u1));
        double angle = 2.0 * Math.PI * u2;
        _spare = (float)(radius * Math.Sin(angle));
        _hasSpare = true;
        return (float)(radius * Math.Cos(angle));
    }
}
