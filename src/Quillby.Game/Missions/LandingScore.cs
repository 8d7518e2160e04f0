using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>What a landing measured, from the first touch of the main wheels to the stop.</summary>
public struct LandingFigures
{
    /// <summary>True once a touch after flight was seen.</summary>
    public bool Touched;
    public float SinkFpm;
    public int Bounces;
    public float BankDegrees;
    public float SlipDegrees;
    /// <summary>Along the runway from the aiming point to the touch (negative: short of it).</summary>
    public float AimMetres;
    public float CentrelineMetres;
    public float StopMetres;
    /// <summary>A helicopter's touch is measured from the destination, not from an aiming point.</summary>
    public bool Helicopter;
}

/// <summary>The stars a landing earns, by the table in the README.</summary>
public static class LandingStars
{
    public const float ThreeStarSinkFpm = 200f;
    public const float TwoStarSinkFpm = 600f;
    public const float ThreeStarCentreline = 5f;
    public const float ThreeStarAttitude = 5f;
    public const float ThreeStarAim = 150f;
    public const int TwoStarBounces = 1;
    /// <summary>A stop "on the box": within the painted square's half side of its centre.</summary>
    public const float OnTheBox = WheelCollisionScript.StopRadius * 0.68f;

    public static int Rate(in LandingFigures f)
    {
        if (!f.Touched) return 1;
        bool soft = f.SinkFpm < ThreeStarSinkFpm && f.Bounces == 0;
        bool straight = MathF.Abs(f.BankDegrees) < ThreeStarAttitude && MathF.Abs(f.SlipDegrees) < ThreeStarAttitude;
        bool placed = MathF.Abs(f.CentrelineMetres) <= ThreeStarCentreline && f.StopMetres <= OnTheBox
            && (f.Helicopter || MathF.Abs(f.AimMetres) <= ThreeStarAim);
        if (soft && straight && placed) return 3;
        if (f.SinkFpm < TwoStarSinkFpm && f.Bounces <= TwoStarBounces) return 2;
        return 1;
    }
}

/// <summary>
/// Measures the touchdown that ends a mission on the two main wheels: sink rate, bounces, bank and
/// side-slip at the touch, where it touched, and where the aircraft stopped. Lives beside the wheels'
/// touchdown rule and books the best stars at the moment the mission is completed.
/// </summary>
public sealed class LandingScore : Component
{
    /// <summary>Airborne this long before a touch counts as a landing (not the take-off roll).</summary>
    public const float ArmSeconds = 1f;
    /// <summary>A wheel off the ground for less than this is the tyre skipping, not a bounce.</summary>
    public const float BounceDebounce = 0.15f;
    /// <summary>Airborne this long after a touch is a touch-and-go: the next touch is the one measured.</summary>
    public const float GoAroundSeconds = 4f;
    public const float FpmPerMetrePerSecond = 196.8504f;

    /// <summary>The aiming point on the landing runway's centreline, and the way the landing rolls.</summary>
    public Vector3 AimPoint;
    public Vector3 RunwayDirection = Vector3.UnitZ;
    public bool Helicopter;

    private WheelCollider? _left, _right;
    private Rigidbody? _body;
    private GameObject? _destination;
    private LandingFigures _figures;
    private float _airborne, _leftOff, _rightOff;
    private float _airVy;
    private bool _leftDown, _rightDown, _inBounce, _armed, _done;

    /// <summary>The figures so far; final once <see cref="Done"/>.</summary>
    public ref readonly LandingFigures Figures => ref _figures;
    public bool Done => _done;
    public int Stars { get; private set; }

    protected override void Start()
    {
        var root = Transform.Root;
        _left = root.Find("WheelLeft")?.GameObject.GetComponent<WheelCollider>();
        _right = root.Find("WheelRight")?.GameObject.GetComponent<WheelCollider>();
        _body = root.GameObject.GetComponent<Rigidbody>();
        _destination = World.Scenes.Find(CollisionScript.DestinationName);
        if (AimPoint == Vector3.Zero && _destination != null) AimPoint = _destination.Transform.Position;
        _figures.Helicopter = Helicopter;
    }

    private static bool Down(WheelCollider? w) => w != null && w.Enabled && w.IsGrounded;

    protected override void FixedUpdate()
    {
        if (_done || _body == null || MainController.GameOverMission) return;
        float dt = World.Time.DeltaTime;
        bool l = Down(_left), r = Down(_right);
        if (!l && !r)
        {
            _airborne += dt;
            _airVy = _body.Velocity.Y;
            if (_airborne >= ArmSeconds && !_figures.Touched) _armed = true;
            if (_figures.Touched && _airborne >= GoAroundSeconds) Reset();
        }
        else _airborne = 0f;

        if (_armed && !_figures.Touched && (l || r)) Touch(l, r);
        else if (_figures.Touched) Watch(l, r, dt);
    }

    protected override void Update()
    {
        if (_done || !MainController.FinalGameCompleteMission || MainController.GameOverMission) return;
        // A slow touch (a helicopter's) can complete the mission in the very frame the wheels meet the ground.
        bool l = Down(_left), r = Down(_right);
        if (_armed && !_figures.Touched && (l || r)) Touch(l, r);
        Finish();
    }

    private void Touch(bool l, bool r)
    {
        var t = Transform.Root;
        var at = t.Position;
        var forward = t.Forward;
        _figures.Touched = true;
        _figures.SinkFpm = MathF.Max(0f, -_airVy) * FpmPerMetrePerSecond;
        _figures.Bounces = 0;
        _figures.BankDegrees = Bank(t.Right);
        _figures.SlipDegrees = Slip(forward, _body!.Velocity);
        var dir = Flat(RunwayDirection);
        var offset = Flat(at - AimPoint);
        _figures.AimMetres = Vector2.Dot(offset, dir);
        _figures.CentrelineMetres = MathF.Abs(offset.X * dir.Y - offset.Y * dir.X);
        _leftDown = l;
        _rightDown = r;
        _leftOff = _rightOff = 0f;
        _inBounce = false;
    }

    private void Watch(bool l, bool r, float dt)
    {
        // A wheel counts once it has touched; one lift of either or both is one bounce.
        _leftDown |= l;
        _rightDown |= r;
        _leftOff = _leftDown && !l ? _leftOff + dt : 0f;
        _rightOff = _rightDown && !r ? _rightOff + dt : 0f;
        bool off = _leftOff > BounceDebounce || _rightOff > BounceDebounce;
        if (off && !_inBounce) { _figures.Bounces++; _inBounce = true; }
        else if (l && r) _inBounce = false;
    }

    private void Reset()
    {
        _figures.Touched = false;
        _figures.Bounces = 0;
        _inBounce = false;
        _armed = true;
    }

    private void Finish()
    {
        _done = true;
        var at = Transform.Root.Position;
        var box = _destination != null && !_destination.IsDestroyed ? _destination.Transform.Position : AimPoint;
        _figures.StopMetres = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(box.X, box.Z));
        Stars = LandingStars.Rate(_figures);
        if (MainController.TutorialValue == 0 || !World.HasStore) return;
        int mode = MainController.SelectMode;
        if (mode is 1 or 2 or 3) BestStars.Book(World.Store, mode, CollisionScript.CurrentMission, Stars);
    }

    /// <summary>Roll from level, degrees, positive with the right wing down.</summary>
    public static float Bank(Vector3 right)
    {
        return MathF.Asin(Math.Clamp(-right.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Angle between the nose and the way the aircraft moves over the ground, degrees.</summary>
    public static float Slip(Vector3 forward, Vector3 velocity)
    {
        var v = Flat(velocity);
        var f = Flat(forward);
        if (v.LengthSquared() < 1f || f.LengthSquared() < 1e-6f) return 0f;
        float cross = f.X * v.Y - f.Y * v.X, dot = Vector2.Dot(f, v);
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static string M(float metres) => MathF.Round(metres).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The line of figures the completed page shows under the stars.</summary>
    public static string FiguresLine(in LandingFigures f)
    {
        string stop = $"stopped {M(f.StopMetres)} m from the box";
        if (!f.Touched) return char.ToUpperInvariant(stop[0]) + stop[1..];
        return $"Touchdown {M(f.SinkFpm)} ft/min · {M(f.CentrelineMetres)} m off the centreline · {stop}";
    }

    /// <summary>The rest of the figures: bounces, attitude, and where the touch was.</summary>
    public static string DetailLine(in LandingFigures f)
    {
        if (!f.Touched) return "";
        string bounces = f.Bounces switch { 0 => "No bounce", 1 => "1 bounce", _ => $"{f.Bounces} bounces" };
        string line = $"{bounces} · bank {M(MathF.Abs(f.BankDegrees))}° · slip {M(MathF.Abs(f.SlipDegrees))}°";
        if (f.Helicopter) return line;
        float aim = MathF.Round(f.AimMetres);
        string where = aim == 0f ? "on the aiming point" : aim > 0f ? $"{M(aim)} m past the aiming point" : $"{M(-aim)} m short of the aiming point";
        return line + " · " + where;
    }
}
