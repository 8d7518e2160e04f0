using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Map;

/// <summary>
/// The glide-path lights of every runway end: four lights in a row on the left of the touchdown
/// zone, each white when seen from above its own angle and red from below, so on the 3° path a
/// pilot sees two white and two red; like real ones they shine back along the approach only. The
/// colours follow the main camera every frame; far away the
/// lights grow (and their row widens) so they stay a few pixels on screen, and haze never dims them.
/// </summary>
public sealed class PapiLights : Component
{
    public const string ObjectName = "PapiLights";
    public const int LightsPerEnd = 4;
    /// <summary>The glide path the lights show, degrees.</summary>
    public const float PathDegrees = 3f;
    /// <summary>From the runway outward, the angle above which each light shows white.</summary>
    public static readonly float[] SwitchDegrees = { 3.5f, 3.17f, 2.83f, 2.5f };
    /// <summary>How far past the threshold the row stands: abeam the aiming point, where the path meets the runway.</summary>
    public const float AlongFromThreshold = 430f;
    /// <summary>From the runway's edge to the inner light, and between lights.</summary>
    public const float EdgeGap = 15f, Spacing = 9f;
    public const float LightSize = 1.6f;
    public const float LightHeight = 1f;
    /// <summary>Size per metre of distance that keeps a light about three pixels tall in a 720-pixel view.</summary>
    public const float SizePerMetre = 0.005f;

    public static readonly Color White = new(255, 250, 236);
    public static readonly Color Red = new(255, 36, 24);

    private static readonly Lazy<MeshData> Cube = new(() => MeshShapes.Box(new MeshData { Name = "papi light" }, Vector3.Zero, Vector3.One, Color.White));

    // Per light: where it stands (its source, on the ground), the way its row runs outward, its switch angle.
    private Vector3[] _at = Array.Empty<Vector3>();
    private Vector3[] _outward = Array.Empty<Vector3>();
    private Vector3[] _along = Array.Empty<Vector3>();
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    // The tangent of each switch angle: white when the eye's rise over the light beats it times the ground distance.
    private float[] _switchTan = Array.Empty<float>();
    private Transform[] _lights = Array.Empty<Transform>();
    private Material[] _materials = Array.Empty<Material>();
    private bool[] _white = Array.Empty<bool>();
    private Camera? _camera;
    private long _searchedAt = -1000;
    private bool _inverseKnown;
    // Per row: the light size it was last placed for (0 until placed).
    private float[] _placedSize = Array.Empty<float>();
    /// <summary>The share a row's size may drift from the one it was placed for before it is placed again.</summary>
    public const float SizeSlack = 0.004f;
    private Matrix4x4 _inverseFor, _toLocal;

    /// <summary>Adds the lights of both ends of every runway under <paramref name="parent"/>.</summary>
    public static PapiLights Add(GameObject parent, IReadOnlyList<Airport> airports)
    {
        var go = new GameObject(ObjectName, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        var papi = go.AddComponent<PapiLights>();
        int count = airports.Count * 2 * LightsPerEnd;
        papi._at = new Vector3[count];
        papi._outward = new Vector3[count];
        papi._along = new Vector3[count];
        papi._renderers = new MeshRenderer[count];
        papi._switchTan = new float[count];
        papi._lights = new Transform[count];
        papi._materials = new Material[count];
        papi._white = new bool[count];
        papi._placedSize = new float[count / LightsPerEnd];
        int k = 0;
        foreach (var a in airports)
        {
            var r = a.Runway;
            for (int end = 0; end < 2; end++)
            {
                var threshold = end == 0 ? r.ThresholdA : r.ThresholdB;
                var along = end == 0 ? r.Direction : -r.Direction;
                // Left of a pilot landing along the runway.
                var left = end == 0 ? -r.Right : r.Right;
                for (int i = 0; i < LightsPerEnd; i++, k++)
                {
                    var at = threshold + along * AlongFromThreshold + left * (r.Width * 0.5f + EdgeGap + i * Spacing);
                    papi._at[k] = new Vector3(at.X, r.Elevation + LightHeight, at.Z);
                    papi._outward[k] = left;
                    papi._along[k] = along;
                    papi._switchTan[k] = MathF.Tan(SwitchDegrees[i] * MathF.PI / 180f);
                    var light = new GameObject("Papi " + a.Name + " " + (end == 0 ? r.NumberA : r.NumberB) + " " + (i + 1), parent.World);
                    light.Transform.SetParent(go.Transform, false);
                    var material = new Material("papi") { Unlit = true, NoFog = true, Color = Red };
                    var renderer = light.AddComponent<MeshRenderer>();
                    renderer.Mesh = Cube.Value;
                    renderer.Material = material;
                    renderer.CastsShadow = false;
                    light.Transform.LocalScale = new Vector3(LightSize, LightSize, LightSize);
                    light.Transform.Position = papi._at[k];
                    papi._lights[k] = light.Transform;
                    papi._renderers[k] = renderer;
                    papi._materials[k] = material;
                }
            }
        }
        return papi;
    }

    /// <summary>How many lights there are, and whether light <paramref name="k"/> shows white now.</summary>
    public int Count => _lights.Length;
    public bool IsWhite(int k) => _white[k];
    /// <summary>A light shines back along the approach only: from beyond its row it is not seen.</summary>
    public bool IsShown(int k) => _renderers[k].Visible;
    public Vector3 SourceOf(int k) => _at[k];
    public Transform LightOf(int k) => _lights[k];

    /// <summary>White when the eye is above the light's switch angle, seen from the light.</summary>
    public static bool ShowsWhite(Vector3 light, float switchDegrees, Vector3 eye)
    {
        float dx = eye.X - light.X, dz = eye.Z - light.Z;
        float angle = MathF.Atan2(eye.Y - light.Y, MathF.Sqrt(dx * dx + dz * dz)) * Conversions.RadiansToDegrees;
        return angle > switchDegrees;
    }

    protected override void LateUpdate()
    {
        var camera = _camera;
        if (camera == null || camera.IsDestroyed || !camera.IsActiveAndEnabled)
        {
            // Looked for again now and then, not every frame, while the scene has none.
            long frame = World.Time.FrameCount;
            if (frame - _searchedAt < 30) return;
            _searchedAt = frame;
            _camera = camera = Camera.Main(World);
            if (camera == null) return;
        }
        var view = camera.Transform;
        Show(view.Position, view.Forward);
    }

    /// <summary>Colours, sizes and places every light for an eye at <paramref name="eye"/>.</summary>
    public void Show(Vector3 eye) => Show(eye, Vector3.Zero);

    /// <summary>
    /// As <see cref="Show(Vector3)"/> for an eye looking along <paramref name="look"/> (a unit vector, or
    /// zero for all round): a row behind the eye is not drawn, and is left where it is until it comes into view.
    /// </summary>
    public void Show(Vector3 eye, Vector3 look)
    {
        // The lights hang under this object: its inverse pose is taken once, and again only when it moved.
        var toWorld = Transform.LocalToWorld;
        if (!_inverseKnown || !toWorld.Equals(_inverseFor))
        {
            Matrix4x4.Invert(toWorld, out _toLocal);
            _inverseFor = toWorld;
            _inverseKnown = true;
            // Every row is placed again under the moved holder.
            Array.Clear(_placedSize);
        }
        var toLocal = _toLocal;
        for (int first = 0; first < _lights.Length; first += LightsPerEnd) PlaceEnd(first, eye, look, toLocal);
    }

    // One end's row: its lights share the way they face and their size, both taken from the inner light.
    private void PlaceEnd(int first, Vector3 eye, Vector3 look, in Matrix4x4 toLocal)
    {
        var inner = _at[first];
        // The row runs square to the approach, so every light of it faces the same way.
        bool facing = Vector3.Dot(eye - inner, _along[first]) < 0f;
        for (int k = first; k < first + LightsPerEnd; k++)
            if (_renderers[k].Visible != facing) _renderers[k].Visible = facing;
        // A light not seen is left where it is; it is coloured and placed again when it comes into view.
        if (!facing) return;
        // Far away a light grows, and its row widens with it from the inner light, so the four stay apart.
        float distance = Vector3.Distance(eye, inner);
        float size = MathF.Max(LightSize, distance * SizePerMetre);
        float gap = MathF.Max(Spacing, size * 1.6f);
        // Wholly behind the eye (the row reaches three gaps and a light outward, and a light up): not in any view.
        float reach = 3f * gap + 2f * size + LightHeight;
        if (Vector3.Dot(inner - eye, look) < -reach) return;
        for (int i = 0; i < LightsPerEnd; i++)
        {
            int k = first + i;
            var light = _at[k];
            float dx = eye.X - light.X, dz = eye.Z - light.Z;
            // The same test as ShowsWhite, without an arc tangent per light per frame.
            bool white = eye.Y - light.Y > MathF.Sqrt(dx * dx + dz * dz) * _switchTan[k];
            if (white != _white[k])
            {
                _white[k] = white;
                _materials[k].Color = white ? White : Red;
            }
        }
        // The row's places follow from its size alone: while the size is within a fraction of a
        // percent of the one placed (a hundredth of a pixel on a light a few pixels tall), they stay.
        int row = first / LightsPerEnd;
        float placed = _placedSize[row];
        if (MathF.Abs(size - placed) <= placed * SizeSlack) return;
        _placedSize[row] = size;
        var scale = new Vector3(size, size, size);
        float lift = MathF.Max(LightHeight, size * 0.5f) - LightHeight;
        for (int i = 0; i < LightsPerEnd; i++)
        {
            int k = first + i;
            var at = inner + _outward[k] * (i * gap);
            var t = _lights[k];
            if (t.LocalScale != scale) t.LocalScale = scale;
            var local = Vector3.Transform(new Vector3(at.X, at.Y + lift, at.Z), toLocal);
            // Near the row its lights keep their size, and so their places.
            if (t.LocalPosition != local) t.LocalPosition = local;
        }
    }
}
