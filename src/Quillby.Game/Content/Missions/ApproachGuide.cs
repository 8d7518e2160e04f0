using System.Numerics;
using Quillby.Game.Options;
using Quillby.Game.Progress;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// A line of light frames on the 3° glide path over the last 4 km to the destination runway, each
/// turning green once the aircraft has flown through it. They are a guide only: no trigger, no
/// points, nothing that can end a flight. Shown in NORMAL on the first missions, and everywhere
/// with the "Approach guide" option.
/// </summary>
public sealed class ApproachGuide : Component
{
    public const string ObjectName = "ApproachGuide";
    public const float PathDegrees = 3f;
    /// <summary>Where the path meets the runway: the aiming point, this far past the threshold.</summary>
    public const float TouchdownAlong = 430f;
    public const float Reach = 4000f, Spacing = 400f;
    public const float Width = 36f, Height = 24f, Bar = 1.2f;
    /// <summary>Missions of NORMAL that show the guide without the option.</summary>
    public const int FirstMissionsOfNormal = 8;

    public static readonly Color Lit = new(255, 214, 110);
    public static readonly Color Passed = new(70, 255, 120);

    private static readonly Lazy<MeshData> Frame = new(() =>
    {
        var m = new MeshData { Name = "approach frame" };
        float hw = Width * 0.5f, hh = Height * 0.5f;
        MeshShapes.Box(m, new Vector3(0f, hh, 0f), new Vector3(Width + Bar, Bar, Bar), Color.White);
        MeshShapes.Box(m, new Vector3(0f, -hh, 0f), new Vector3(Width + Bar, Bar, Bar), Color.White);
        MeshShapes.Box(m, new Vector3(-hw, 0f, 0f), new Vector3(Bar, Height, Bar), Color.White);
        MeshShapes.Box(m, new Vector3(hw, 0f, 0f), new Vector3(Bar, Height, Bar), Color.White);
        return m;
    });

    public Transform? Aircraft;
    private Vector3 _threshold, _along, _right;
    private Vector3[] _centres = Array.Empty<Vector3>();
    private Material[] _materials = Array.Empty<Material>();
    private bool[] _passed = Array.Empty<bool>();
    private float[] _lastAlong = Array.Empty<float>();
    private bool _started;

    /// <summary>Shown in NORMAL on missions 1 to 8, or on every mission with the option on.</summary>
    public static bool Wanted(int mode, int mission, bool option) =>
        option || (mode == 1 && mission >= 1 && mission <= FirstMissionsOfNormal);

    /// <summary>The guide for this flight, when it is wanted.</summary>
    public static ApproachGuide? AddIfWanted(World world, GameObject aircraft, MissionPlan plan) =>
        Wanted(MainController.SelectMode, plan.Mission, GameSettings.Store.Settings.ApproachGuide) ? Add(world, aircraft, plan.Landing) : null;

    public static ApproachGuide Add(World world, GameObject aircraft, RunwayEnd landing)
    {
        var go = new GameObject(ObjectName, world);
        var guide = go.AddComponent<ApproachGuide>();
        guide.Aircraft = aircraft.Transform;
        guide._threshold = landing.Threshold;
        guide._along = landing.Direction;
        guide._right = new Vector3(landing.Direction.Z, 0f, -landing.Direction.X);
        int count = (int)(Reach / Spacing);
        guide._centres = new Vector3[count];
        guide._materials = new Material[count];
        guide._passed = new bool[count];
        guide._lastAlong = new float[count];
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, landing.HeadingDegrees * MathF.PI / 180f);
        float slope = MathF.Tan(PathDegrees * MathF.PI / 180f);
        for (int i = 0; i < count; i++)
        {
            // Nearest the runway first.
            float before = (i + 1) * Spacing;
            var centre = landing.Threshold - landing.Direction * before + new Vector3(0f, (before + TouchdownAlong) * slope, 0f);
            guide._centres[i] = centre;
            var frame = new GameObject("Frame " + (i + 1), world);
            frame.Transform.SetParent(go.Transform, false);
            frame.Transform.SetPositionAndRotation(centre, yaw);
            var material = new Material("approach frame") { Unlit = true, Color = Lit };
            var r = frame.AddComponent<MeshRenderer>();
            r.Mesh = Frame.Value;
            r.Material = material;
            r.CastsShadow = false;
            guide._materials[i] = material;
        }
        return guide;
    }

    public int Count => _centres.Length;
    public Vector3 CentreOf(int i) => _centres[i];
    public bool IsPassed(int i) => _passed[i];

    protected override void LateUpdate()
    {
        if (Aircraft == null) return;
        Follow(Aircraft.Position);
    }

    /// <summary>
    /// A frame is flown through when the aircraft crosses its plane, going toward the runway, inside
    /// its opening.
    /// </summary>
    public void Follow(Vector3 p)
    {
        for (int i = 0; i < _centres.Length; i++)
        {
            var d = p - _centres[i];
            float along = Vector3.Dot(d, _along);
            if (_started && !_passed[i] && _lastAlong[i] < 0f && along >= 0f
                && MathF.Abs(Vector3.Dot(d, _right)) <= Width * 0.5f && MathF.Abs(d.Y) <= Height * 0.5f)
            {
                _passed[i] = true;
                _materials[i].Color = Passed;
            }
            _lastAlong[i] = along;
        }
        _started = true;
    }
}
