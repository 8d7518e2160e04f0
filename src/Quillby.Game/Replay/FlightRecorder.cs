using System.Numerics;
using System.Runtime.InteropServices;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;

namespace Quillby.Game.Replay;

/// <summary>One recorded frame of a flight: where the aircraft was, how its controls stood, and what happened.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ReplayFrame
{
    public const int Surfaces = 8;
    public const byte Crashed = 1, Completed = 2, GearDown = 4, GearMoving = 8, OnWheels = 16;

    /// <summary>Seconds since the recording began.</summary>
    public float Time;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>The first engine's propeller or rotor speed.</summary>
    public float Rpm;
    /// <summary>The control surfaces' deflections, degrees, in the order <see cref="FlightRecorder.SurfacesOf"/> finds them.</summary>
    public SurfaceDeflections Deflections;
    public byte Flags;
    public byte Throttle;
    /// <summary>Knots, as the HUD read them (the body stands still while a replay plays).</summary>
    public Half Airspeed;

    public readonly bool Has(byte flag) => (Flags & flag) != 0;
}

[System.Runtime.CompilerServices.InlineArray(ReplayFrame.Surfaces)]
public struct SurfaceDeflections : IEquatable<SurfaceDeflections>
{
    private Half _first;

    // An inline array has no equality of its own: frames read back are compared with the ones written.
    public readonly bool Equals(SurfaceDeflections other)
    {
        for (int i = 0; i < ReplayFrame.Surfaces; i++)
            if (!this[i].Equals(other[i])) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is SurfaceDeflections other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        for (int i = 0; i < ReplayFrame.Surfaces; i++) hash.Add(this[i]);
        return hash.ToHashCode();
    }
}

/// <summary>
/// Records every frame of a flight into a buffer taken when the flight starts, so recording costs a
/// copy of a few dozen bytes a frame and never allocates; past its length the oldest frames give way.
/// </summary>
public sealed class FlightRecorder : Component
{
    /// <summary>Twenty minutes at sixty frames a second.</summary>
    public const int DefaultCapacity = 20 * 60 * 60;
    public static int FrameBytes => System.Runtime.CompilerServices.Unsafe.SizeOf<ReplayFrame>();

    public int Capacity = DefaultCapacity;

    private ReplayFrame[] _frames = Array.Empty<ReplayFrame>();
    private int _next, _count;
    private float _time;
    private ControlSurface[] _surfaces = Array.Empty<ControlSurface>();
    private Engine? _engine;
    private LandingGear? _gear;
    private Aircraft? _aircraft;
    private bool _loaded;
    private readonly bool[] _deflectionKnown = new bool[ReplayFrame.Surfaces];
    private readonly int[] _deflectionBits = new int[ReplayFrame.Surfaces];
    private readonly Half[] _deflectionHalf = new Half[ReplayFrame.Surfaces];

    public int Count => _count;

    /// <summary>The recording came from a file: it is played, not recorded over.</summary>
    public bool Loaded => _loaded;

    /// <summary>The control surfaces a recording keeps, in the order it keeps them.</summary>
    public static ControlSurface[] SurfacesOf(GameObject root) =>
        root.GetComponentsInChildren<ControlSurface>().Take(ReplayFrame.Surfaces).ToArray();

    protected override void Start()
    {
        if (!_loaded) _frames = new ReplayFrame[Math.Max(1, Capacity)];
        var root = Transform.Root.GameObject;
        _aircraft = root.GetComponent<Aircraft>();
        _surfaces = SurfacesOf(root);
        _engine = root.GetComponentInChildren<Engine>();
        _gear = root.GetComponentInChildren<LandingGear>();
    }

    protected override void LateUpdate()
    {
        if (!_loaded) Record();
    }

    /// <summary>Forgets what was recorded: the flight starts again from here.</summary>
    public void Clear()
    {
        _next = _count = 0;
        _time = 0f;
    }

    /// <summary>Takes a saved flight's frames in place of the recording (they are kept, not copied).</summary>
    public void Load(ReplayFrame[] frames)
    {
        _frames = frames;
        _count = frames.Length;
        _next = 0;
        _loaded = true;
        Enabled = false;
    }

    /// <summary>Records this frame.</summary>
    public void Record()
    {
        if (_frames.Length == 0) return;
        ref var f = ref _frames[_next];
        var t = Transform.Root;
        f.Time = _time;
        f.Position = t.Position;
        f.Rotation = t.Rotation;
        f.Rpm = _engine?.CurrentRPM ?? 0f;
        // A surface held still keeps its half-precision deflection from the frame before.
        for (int i = 0; i < ReplayFrame.Surfaces; i++)
        {
            if (i >= _surfaces.Length) { f.Deflections[i] = default; continue; }
            float d = _surfaces[i].CurrentDeflection;
            int bits = BitConverter.SingleToInt32Bits(d);
            if (!_deflectionKnown[i] || bits != _deflectionBits[i])
            {
                _deflectionKnown[i] = true;
                _deflectionBits[i] = bits;
                _deflectionHalf[i] = (Half)d;
            }
            f.Deflections[i] = _deflectionHalf[i];
        }
        byte flags = 0;
        if (MainController.GameOverMission) flags |= ReplayFrame.Crashed;
        if (MainController.FinalGameCompleteMission) flags |= ReplayFrame.Completed;
        if (_gear != null)
        {
            if (_gear.IsDown) flags |= ReplayFrame.GearDown;
            if (_gear.IsMoving) flags |= ReplayFrame.GearMoving;
        }
        if (MainController.LandingBreak) flags |= ReplayFrame.OnWheels;
        f.Flags = flags;
        f.Airspeed = (Half)(_aircraft?.GetAirspeedKnots() ?? 0f);
        f.Throttle = _engine == null ? (byte)0 : (byte)Math.Clamp((int)MathF.Round((_engine.DesiredRPM - _engine.IdleRPM) / (_engine.MaxRPM - _engine.IdleRPM) * 255f), 0, 255);
        _next = _next + 1 == _frames.Length ? 0 : _next + 1;
        if (_count < _frames.Length) _count++;
        _time += World.Time.DeltaTime;
    }

    /// <summary>The <paramref name="i"/>-th kept frame, oldest first.</summary>
    public ref readonly ReplayFrame Frame(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        int start = _count < _frames.Length ? 0 : _next;
        int k = start + i;
        if (k >= _frames.Length) k -= _frames.Length;
        return ref _frames[k];
    }

    /// <summary>The most recent frame.</summary>
    public ref readonly ReplayFrame Last => ref Frame(_count - 1);
}
