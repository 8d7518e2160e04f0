using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

/// <summary>
/// A mark on the minimap for the scene object it sits on (a ring, the destination). Disabling
/// the component, or deactivating its object, takes it off the map.
/// </summary>
public sealed class MinimapMarker : Component
{
    public string? Sprite { get; set; } = "MinimapRing";
    public Color Color { get; set; } = Color.White;
    /// <summary>Marker side in reference units.</summary>
    public float Size { get; set; } = 10f;
    /// <summary>Kept on the map's edge when out of range (the destination), else hidden then.</summary>
    public bool ClampToEdge { get; set; }
    public int Depth { get; set; }
    /// <summary>
    /// Metres along the object's forward axis: above 0 the marker is a strip that long on the map
    /// (a runway), <see cref="Size"/> reference units wide, turned with its object; 0 is a point mark.
    /// </summary>
    public float Length { get; set; }
    /// <summary>A strip's width in metres (a town's breadth); 0 draws it <see cref="Size"/> reference units wide.</summary>
    public float WidthMetres { get; set; }
    /// <summary>Drawn under the aircraft's icon and the point marks, as part of the ground (runways, towns).</summary>
    public bool Ground { get; set; }
    /// <summary>A point mark turned with its object, its sprite's top along the object's forward (a runway's arrowhead).</summary>
    public bool Turned { get; set; }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>()?.Register(this);
    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Unregister(this);
}

/// <summary>
/// The minimap: the world seen from above around a tracked object (the aircraft), with the
/// markers of the scene. North (+z) is up unless <see cref="RotateWithHeading"/>; world x is right.
/// Draws the ground view, the markers inside range and the tracked object's icon turned to its heading.
/// </summary>
public sealed class Minimap : UiWidget
{
    public Transform? Target { get; set; }
    /// <summary>Metres from the map's centre to its edge.</summary>
    public float WorldRadius { get; set; } = 1500f;
    public bool RotateWithHeading { get; set; }
    public string? FrameSprite { get; set; } = "MinimapFrame";
    public string? PlayerSprite { get; set; } = "MinimapPlayer";
    public float PlayerSize { get; set; } = 16f;
    public Color PlayerColor { get; set; } = Color.White;

    public Minimap() { Size = new Vector2(140f, 140f); }

    /// <summary>Heading of the tracked object in degrees: 0 along +z, 90 along +x.</summary>
    public float TargetHeading
    {
        get
        {
            if (Target == null) return 0f;
            var f = Target.Forward;
            if (f.X * f.X + f.Z * f.Z < 1e-10f) return 0f;
            return Euler.Wrap(MathF.Atan2(f.X, f.Z) * (180f / MathF.PI));
        }
    }

    /// <summary>Where a world point lands, in reference units, and whether it lies inside the map's range.</summary>
    public bool MapPoint(Vector3 world, out Vector2 refPoint)
    {
        var half = ReferenceSize * 0.5f;
        var local = Unclamped(world);
        bool inside = MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
        if (!inside)
        {
            float k = MathF.Min(half.X / MathF.Max(1e-6f, MathF.Abs(local.X)), half.Y / MathF.Max(1e-6f, MathF.Abs(local.Y)));
            local *= k;
        }
        refPoint = ReferencePosition + local;
        return inside;
    }

    /// <summary>The markers the map shows now, appended to the list.</summary>
    public void GetVisibleMarkers(List<MinimapMarker> results)
    {
        var markers = World.GetSystem<UiSystem>()?.Markers;
        if (markers == null) return;
        foreach (var m in markers)
            if (m.IsActiveAndEnabled && (MapPoint(m.Transform.Position, out _) || m.ClampToEdge)) results.Add(m);
    }

    /// <summary>Where a world point lands relative to the map's centre, reference units, even off the map.</summary>
    private Vector2 Unclamped(Vector3 world)
    {
        var center = Target?.Position ?? Vector3.Zero;
        var d = new Vector2(world.X - center.X, world.Z - center.Z);
        if (RotateWithHeading)
        {
            float a = TargetHeading * (MathF.PI / 180f);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        var half = ReferenceSize * 0.5f;
        float radius = MathF.Max(1e-3f, WorldRadius);
        return new Vector2(d.X / radius * half.X, d.Y / radius * half.Y);
    }

    /// <summary>Heading of a transform's forward axis in degrees: 0 along +z, 90 along +x.</summary>
    private static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-10f) return 0f;
        return Euler.Wrap(MathF.Atan2(f.X, f.Z) * (180f / MathF.PI));
    }

    /// <summary>A strip marker: its length in map units, turned as its object is turned on the ground.</summary>
    private void AddStrip(UiDrawList list, in UiDrawContext ctx, MinimapMarker m)
    {
        if (string.IsNullOrEmpty(m.Sprite)) return;
        float radius = MathF.Max(1e-3f, WorldRadius);
        float length = m.Length / radius * ReferenceSize.Y * 0.5f;
        // A strip whose middle lies off the map can still cross it: skip only those wholly outside.
        var offset = Unclamped(m.Transform.Position);
        var p = ReferencePosition + offset;
        var half = ReferenceSize * 0.5f + new Vector2(length * 0.5f);
        if (MathF.Abs(offset.X) >= half.X || MathF.Abs(offset.Y) >= half.Y) return;
        float up = RotateWithHeading ? TargetHeading : 0f;
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Sprite,
            Sprite = m.Sprite,
            Center = p,
            Size = new Vector2(m.WidthMetres > 0f ? m.WidthMetres / radius * ReferenceSize.X * 0.5f : m.Size, length),
            Color = Faded(m.Color, ctx.Alpha),
            FillAmount = 1f,
            Rotation = -(HeadingOf(m.Transform) - up),
        };
        list.Add(ref item, this, ctx);
    }

    private void AddTurned(UiDrawList list, in UiDrawContext ctx, MinimapMarker m, Vector2 p)
    {
        if (string.IsNullOrEmpty(m.Sprite)) return;
        float up = RotateWithHeading ? TargetHeading : 0f;
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Sprite,
            Sprite = m.Sprite,
            Center = p,
            Size = new Vector2(m.Size, m.Size),
            Color = Faded(m.Color, ctx.Alpha),
            FillAmount = 1f,
            Rotation = -(HeadingOf(m.Transform) - up),
        };
        list.Add(ref item, this, ctx);
    }

    internal override void EmitDrawItems(UiDrawList list, in UiDrawContext ctx)
    {
        var center = Target?.Position ?? Vector3.Zero;
        var view = new UiDrawItem
        {
            Kind = UiDrawKind.MinimapView,
            Center = ReferencePosition,
            Size = ReferenceSize,
            Color = Faded(Color, ctx.Alpha),
            FillAmount = 1f,
            WorldCenter = new Vector2(center.X, center.Z),
            WorldRadius = WorldRadius,
            MapUpHeading = RotateWithHeading ? TargetHeading : 0f,
        };
        list.Add(ref view, this, ctx);

        var clip = UiRect.FromCenter(ReferencePosition, ReferenceSize);
        var inner = ctx with { Clipped = true, Clip = ctx.Clipped ? ctx.Clip.Intersect(clip) : clip };
        var markers = World.GetSystem<UiSystem>()?.Markers;
        if (markers != null)
        {
            // The ground's marks first, so the points and the aircraft stay on top of them.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < markers.Count; i++)
                {
                    var m = markers[i];
                    if (!m.IsActiveAndEnabled || m.Ground != (pass == 0)) continue;
                    if (m.Length > 0f) { AddStrip(list, inner, m); continue; }
                    if (!MapPoint(m.Transform.Position, out var p) && !m.ClampToEdge) continue;
                    if (m.Turned) AddTurned(list, inner, m, p);
                    else list.AddSprite(this, inner, m.Sprite, p, new Vector2(m.Size, m.Size), m.Color);
                }
        }
        if (Target != null && !string.IsNullOrEmpty(PlayerSprite))
        {
            var icon = new UiDrawItem
            {
                Kind = UiDrawKind.Sprite,
                Sprite = PlayerSprite,
                Center = ReferencePosition,
                Size = new Vector2(PlayerSize, PlayerSize),
                Color = Faded(PlayerColor, ctx.Alpha),
                FillAmount = 1f,
                // Counter-clockwise on screen: a heading to the right (+90) turns the icon clockwise.
                Rotation = RotateWithHeading ? 0f : -TargetHeading,
            };
            list.Add(ref icon, this, inner);
        }
        list.AddSprite(this, ctx, FrameSprite, ReferencePosition, ReferenceSize, Color);
    }
}
