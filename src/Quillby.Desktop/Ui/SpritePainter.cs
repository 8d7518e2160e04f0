using System.Numerics;
using Quillby.Platform;
using Quillby.Platform.Ui;
using Raylib_cs;
using PColor = Quillby.Platform.Rendering.Color;

namespace Quillby.Desktop.Ui;

/// <summary>
/// Draws the game's sprites procedurally in the interface's one style: rounded translucent
/// dark panels, the accent colour for primary buttons, coloured bars, simple white icons. Each is
/// drawn by the style it comes with; a sprite without one shows as a plain panel and is reported
/// once by name.
/// </summary>
internal sealed class SpritePainter
{
    private static readonly UiSpriteStyle PlainPanel = new(UiSpriteKind.Panel, new PColor(UiPainter.PanelColor.R, UiPainter.PanelColor.G, UiPainter.PanelColor.B, UiPainter.PanelColor.A));
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly UiPainter _ui;

    public SpritePainter(UiPainter ui) { _ui = ui; }

    /// <summary>Names drawn without a style so far.</summary>
    public IReadOnlyCollection<string> Unstyled => _reported;

    private UiSpriteStyle Usable(string name, in UiSpriteStyle style)
    {
        if (style.IsSet) return style;
        if (_reported.Add(name)) Log.Warning($"The sprite \"{name}\" has no style: drawn as a plain panel.");
        return PlainPanel;
    }

    /// <summary>Draws a sprite into a pixel rectangle (already placed, rotation applied by the caller).</summary>
    public void Draw(string name, in UiSpriteStyle given, Rectangle r, Color tint, float fill, bool verticalFill, double time)
    {
        var style = Usable(name, given);
        var own = new Color(style.Color.R, style.Color.G, style.Color.B, style.Color.A);
        float a = tint.A / 255f;
        Color Tinted(Color c) => new((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)Math.Clamp(c.A * a, 0, 255));
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float m = MathF.Min(r.Width, r.Height);
        switch (style.Kind)
        {
            case UiSpriteKind.Panel:
                // Small panels round off; window-sized ones keep modest corners.
                _ui.Panel(r, a, MathF.Min(m * 0.2f, 16f + m * 0.03f));
                break;
            case UiSpriteKind.MissionTile:
                {
                    // An open mission: a raised slate tile with a light top and an accent rim.
                    float rad = Roundness(r, m * 0.22f);
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + MathF.Max(1f, m * 0.05f), r.Width, r.Height), rad, 8, UiPainter.Fade(new Color(0, 0, 0, 90), a));
                    Raylib.DrawRectangleRounded(r, rad, 8, Tinted(own));
                    var top = new Rectangle(r.X + 2, r.Y + 2, r.Width - 4, r.Height * 0.42f);
                    Raylib.DrawRectangleRounded(top, Roundness(top, m * 0.18f), 8, UiPainter.Fade(new Color(255, 255, 255, 26), a));
                    Raylib.DrawRectangleRoundedLinesEx(r, rad, 8, MathF.Max(1.5f, m * 0.04f), UiPainter.Fade(UiPainter.Accent, a * 0.9f));
                    break;
                }
            case UiSpriteKind.MissionTileLocked:
                {
                    // A closed mission: a sunken dark tile, a faint rim and a small lock in its lower corner.
                    float rad = Roundness(r, m * 0.22f);
                    Raylib.DrawRectangleRounded(r, rad, 8, Tinted(own));
                    Raylib.DrawRectangleRoundedLinesEx(r, rad, 8, 1.2f, UiPainter.Fade(new Color(255, 255, 255, 34), a));
                    var at = new Vector2(r.X + r.Width * 0.82f, r.Y + r.Height * 0.7f);
                    LockIcon(at, m * 0.17f, UiPainter.Fade(new Color(200, 210, 225, 200), a));
                    break;
                }
            case UiSpriteKind.DestinationMarker:
                {
                    // A map pin: a round head over a point, with a white eye; the current mission's is green.
                    float s2 = m * 0.5f;
                    var head = centre + new Vector2(0, -s2 * 0.22f);
                    var shade = UiPainter.Fade(new Color(0, 0, 0, 110), a);
                    Raylib.DrawCircleV(head + new Vector2(0, 1), s2 * 0.66f, shade);
                    DrawTriangleAnyOrder(head + new Vector2(-s2 * 0.56f, s2 * 0.3f), head + new Vector2(s2 * 0.56f, s2 * 0.3f), centre + new Vector2(0, s2), Tinted(own));
                    Raylib.DrawCircleV(head, s2 * 0.62f, Tinted(own));
                    Raylib.DrawCircleV(head, s2 * 0.24f, UiPainter.Fade(new Color(255, 255, 255, 235), a));
                    break;
                }
            case UiSpriteKind.FocusRing:
                {
                    // The keyboard's focus: a bright accent outline with a soft outer glow.
                    float w = MathF.Max(2.5f, m * 0.05f);
                    float rad = Roundness(r, MathF.Min(m * 0.5f, 14f + m * 0.1f));
                    var glow = new Rectangle(r.X - w, r.Y - w, r.Width + 2 * w, r.Height + 2 * w);
                    Raylib.DrawRectangleRoundedLinesEx(glow, Roundness(glow, MathF.Min(m * 0.5f, 14f + m * 0.1f) + w), 10, w, UiPainter.Fade(new Color(255, 166, 38, 70), a));
                    Raylib.DrawRectangleRoundedLinesEx(r, rad, 10, w, Tinted(own));
                    break;
                }
            case UiSpriteKind.LockBadge:
                // A lock on a dark disc, readable over the bright apron and the aircraft alike.
                Raylib.DrawCircleV(centre + new Vector2(0, m * 0.04f), m * 0.5f, UiPainter.Fade(new Color(0, 0, 0, 70), a));
                Raylib.DrawCircleV(centre, m * 0.47f, UiPainter.Fade(new Color(16, 22, 32, 215), a));
                Raylib.DrawRing(centre, m * 0.43f, m * 0.47f, 0, 360, 40, UiPainter.Fade(UiPainter.Accent, a));
                LockIcon(centre + new Vector2(0, m * 0.03f), m * 0.25f, Tinted(Color.White));
                break;
            case UiSpriteKind.PricePlate:
                {
                    // A price tag: a dark plate with an accent edge and a punched hole at its left.
                    float rad = Roundness(r, r.Height * 0.3f);
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 3, r.Width, r.Height), rad, 10, UiPainter.Fade(new Color(0, 0, 0, 80), a));
                    Raylib.DrawRectangleRounded(r, rad, 10, UiPainter.Fade(new Color(18, 24, 34, 235), a));
                    Raylib.DrawRectangleRoundedLinesEx(r, rad, 10, MathF.Max(1.5f, r.Height * 0.05f), Tinted(own));
                    var hole = new Vector2(r.X + r.Height * 0.32f, r.Y + r.Height * 0.5f);
                    Raylib.DrawCircleV(hole, r.Height * 0.1f, UiPainter.Fade(new Color(0, 0, 0, 200), a));
                    Raylib.DrawRing(hole, r.Height * 0.1f, r.Height * 0.14f, 0, 360, 20, Tinted(own));
                    break;
                }
            case UiSpriteKind.CirclePressed:
                Raylib.DrawCircleV(centre + new Vector2(0, m * 0.03f), m * 0.5f, Tinted(own));
                break;
            case UiSpriteKind.Solid:
                Raylib.DrawRectangleRec(r, Tinted(own));
                break;
            case UiSpriteKind.PrimaryButton:
                _ui.Button(r, default, true, false, 0, a);
                break;
            case UiSpriteKind.Button:
                _ui.Button(r, default, false, false, 0, a);
                break;
            case UiSpriteKind.ButtonHover:
                _ui.Button(r, default, false, false, 0, a);
                Raylib.DrawRectangleRounded(r, 0.6f, 10, UiPainter.Fade(new Color(255, 255, 255, 30), a));
                break;
            case UiSpriteKind.Bar:
                {
                    var track = r;
                    float f = Math.Clamp(fill, 0f, 1f);
                    var filled = verticalFill ? new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f) : new Rectangle(r.X, r.Y, r.Width * f, r.Height);
                    if (f > 0f)
                    {
                        Raylib.DrawRectangleRounded(filled, 1f, 8, Tinted(own));
                        Raylib.DrawRectangleRounded(new Rectangle(filled.X + 1, filled.Y + 1, MathF.Max(0, filled.Width - 2), filled.Height * 0.4f), 1f, 8, UiPainter.Fade(new Color(255, 255, 255, 70), a));
                    }
                    break;
                }
            case UiSpriteKind.SliderBack:
                Raylib.DrawRectangleRounded(r, 1f, 10, UiPainter.Fade(new Color(0, 0, 0, 130), a));
                Raylib.DrawRectangleRoundedLinesEx(r, 1f, 10, 1f, UiPainter.Fade(UiPainter.PanelEdge, a));
                break;
            case UiSpriteKind.SliderFill:
                {
                    float f = Math.Clamp(fill, 0f, 1f);
                    if (f <= 0f) break;
                    var filled = verticalFill ? new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f) : new Rectangle(r.X, r.Y, r.Width * f, r.Height);
                    Raylib.DrawRectangleRounded(filled, 1f, 10, Tinted(own));
                    Raylib.DrawRectangleRounded(new Rectangle(filled.X + 2, filled.Y + 2, MathF.Max(0, filled.Width * 0.35f), MathF.Max(0, filled.Height - 4)), 1f, 8, UiPainter.Fade(new Color(255, 255, 255, 60), a));
                    break;
                }
            case UiSpriteKind.ScrollThumb:
                Raylib.DrawRectangleRounded(r, 1f, 10, Tinted(own));
                break;
            case UiSpriteKind.ButtonDisabled:
                _ui.Panel(r, a * 0.55f, m * 0.3f);
                break;
            case UiSpriteKind.ButtonPressed:
                _ui.Button(r, default, true, true, 0, a);
                break;
            case UiSpriteKind.StickBase:
                {
                    // A dark rim round a panel-coloured disc: the disc's colour laid over the rim's
                    // beforehand, so each pixel is blended once.
                    var rim = UiPainter.Fade(new Color(10, 14, 22, 120), a);
                    Raylib.DrawRing(centre, m * 0.47f, m * 0.5f, 0, 360, 36, rim);
                    Raylib.DrawCircleV(centre, m * 0.47f, Over(UiPainter.Fade(UiPainter.PanelColor, a * 0.75f), rim));
                }
                Raylib.DrawRing(centre, m * 0.47f, m * 0.5f, 0, 360, 64, UiPainter.Fade(new Color(255, 255, 255, 70), a));
                for (int i = 0; i < 4; i++) Arrow(centre + Dir4(i) * m * 0.36f, m * 0.05f, i, UiPainter.Fade(new Color(255, 255, 255, 110), a));
                break;
            case UiSpriteKind.StickKnob:
                {
                    var shade = UiPainter.Fade(new Color(0, 0, 0, 70), a);
                    UiPainter.ShadowCrescent(centre, m * 0.5f, m * 0.05f, shade);
                    Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, m * 0.5f, Over(Tinted(new Color(250, 250, 252, 240)), shade), Over(Tinted(new Color(190, 198, 212, 240)), shade));
                }
                Raylib.DrawRing(centre, m * 0.3f, m * 0.34f, 0, 360, 40, UiPainter.Fade(UiPainter.Accent, a));
                break;
            case UiSpriteKind.MinimapFrame:
                Raylib.DrawRectangleRoundedLinesEx(r, 0.12f, 10, MathF.Max(2f, m * 0.025f), UiPainter.Fade(new Color(255, 255, 255, 170), a));
                break;
            case UiSpriteKind.MinimapPlayer:
                {
                    // One bright arrowhead on a dark rim: two-tone halves read as a triangle pointing elsewhere.
                    var tip = centre + new Vector2(0, -m * 0.5f);
                    var left = centre + new Vector2(-m * 0.4f, m * 0.45f);
                    var right = centre + new Vector2(m * 0.4f, m * 0.45f);
                    var notch = centre + new Vector2(0, m * 0.2f);
                    float e = MathF.Max(1.5f, m * 0.09f);
                    var rim = UiPainter.Fade(new Color(16, 16, 16, 220), a);
                    DrawTriangleAnyOrder(tip + new Vector2(0, -e), left + new Vector2(-e, e * 0.8f), notch + new Vector2(0, e), rim);
                    DrawTriangleAnyOrder(tip + new Vector2(0, -e), notch + new Vector2(0, e), right + new Vector2(e, e * 0.8f), rim);
                    DrawTriangleAnyOrder(tip, left, notch, UiPainter.Fade(UiPainter.Accent, a));
                    DrawTriangleAnyOrder(tip, notch, right, UiPainter.Fade(UiPainter.Accent, a));
                    break;
                }
            case UiSpriteKind.MinimapArrowhead:
                {
                    // Points up the sprite: the landing direction once turned; a dark rim keeps it clear on the ground.
                    var tip = centre + new Vector2(0, -m * 0.5f);
                    var left = centre + new Vector2(-m * 0.42f, m * 0.4f);
                    var right = centre + new Vector2(m * 0.42f, m * 0.4f);
                    var notch = centre + new Vector2(0, m * 0.12f);
                    var rim = UiPainter.Fade(new Color(20, 20, 20, 200), a);
                    DrawTriangleAnyOrder(tip + new Vector2(0, -1.5f), left + new Vector2(-1.5f, 1.5f), notch + new Vector2(0, 1.5f), rim);
                    DrawTriangleAnyOrder(tip + new Vector2(0, -1.5f), notch + new Vector2(0, 1.5f), right + new Vector2(1.5f, 1.5f), rim);
                    DrawTriangleAnyOrder(tip, left, notch, Tinted(own));
                    DrawTriangleAnyOrder(tip, notch, right, Tinted(own));
                    break;
                }
            case UiSpriteKind.MinimapRing:
                Raylib.DrawRing(centre, m * 0.28f, m * 0.5f, 0, 360, 24, Tinted(own));
                break;
            case UiSpriteKind.SliderThumb:
                Raylib.DrawCircleV(centre + new Vector2(0, 2), m * 0.5f, UiPainter.Fade(new Color(0, 0, 0, 80), a));
                Raylib.DrawCircleV(centre, m * 0.5f, Tinted(Color.White));
                Raylib.DrawCircleV(centre, m * 0.28f, UiPainter.Fade(UiPainter.Accent, a));
                break;
            case UiSpriteKind.TickSelected:
                Raylib.DrawCircleV(centre, m * 0.5f, Tinted(own));
                Tick(centre, m * 0.5f, Tinted(Color.White));
                break;
            case UiSpriteKind.TickEnabled:
                Raylib.DrawRing(centre, m * 0.42f, m * 0.5f, 0, 360, 32, Tinted(own));
                Tick(centre, m * 0.45f, Tinted(own));
                break;
            case UiSpriteKind.TickLocked:
            case UiSpriteKind.Lock:
                LockIcon(centre, m * 0.5f, Tinted(style.Kind == UiSpriteKind.Lock ? Color.White : UiPainter.TextDim));
                break;
            case UiSpriteKind.Checked:
                Raylib.DrawRectangleRounded(r, 0.3f, 8, Tinted(own));
                Tick(centre, m * 0.5f, Tinted(Color.White));
                break;
            case UiSpriteKind.Unchecked:
                Raylib.DrawRectangleRounded(r, 0.3f, 8, UiPainter.Fade(new Color(0, 0, 0, 90), a));
                Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, MathF.Max(1.5f, m * 0.08f), Tinted(Color.White));
                break;
            case UiSpriteKind.Blink:
                {
                    // Frames of a pulsing hint: a bright core and a ring that grows and fades.
                    float k = 0.55f + 0.15f * (style.Variant % 4);
                    Raylib.DrawCircleV(centre, m * 0.5f * k, UiPainter.Fade(new Color(255, 255, 255, 50), a * (1.2f - k)));
                    Raylib.DrawRing(centre, m * 0.5f * k - MathF.Max(2, m * 0.06f), m * 0.5f * k, 0, 360, 32, UiPainter.Fade(Color.White, a * (1.25f - k)));
                    Raylib.DrawCircleV(centre, m * 0.2f, UiPainter.Fade(own, a));
                    break;
                }
            case UiSpriteKind.Arrow:
                Arrow(centre, m * 0.5f, style.Variant, Tinted(Color.White));
                break;
            case UiSpriteKind.Hand:
                Hand(r, Tinted(Color.White), UiPainter.Fade(new Color(28, 32, 44, 255), a), Tinted(UiPainter.Accent));
                break;
            case UiSpriteKind.Star:
            case UiSpriteKind.StarEmpty:
                Star(centre, m * 0.5f, style.Kind == UiSpriteKind.Star ? Tinted(own) : UiPainter.Fade(new Color(255, 255, 255, 70), a));
                break;
            case UiSpriteKind.Circle:
                Raylib.DrawCircleV(centre, m * 0.5f, Tinted(own));
                break;
            case UiSpriteKind.Sky:
                {
                    // Deep blue above, pale haze at the horizon, a strip of sea below.
                    int horizon = (int)(r.Y + r.Height * 0.62f);
                    Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, horizon - (int)r.Y, Tinted(new Color(38, 98, 186, 255)), Tinted(new Color(150, 196, 236, 255)));
                    Raylib.DrawRectangleGradientV((int)r.X, horizon, (int)r.Width, (int)(r.Y + r.Height) - horizon, Tinted(new Color(40, 112, 170, 255)), Tinted(new Color(18, 58, 110, 255)));
                    break;
                }
            case UiSpriteKind.PlaneArt:
                PlaneArt(centre, r.Width * 0.5f, r.Height * 0.5f, Tinted(Color.White), Tinted(UiPainter.Accent));
                break;
            case UiSpriteKind.Spinner:
                {
                    // Eight dots round a circle; the frame's dot is brightest and the trail fades behind it.
                    for (int i = 0; i < 8; i++)
                    {
                        float ang = -MathF.PI / 2 + i * MathF.PI / 4;
                        int behind = (style.Variant - 1 - i + 8) % 8;
                        float k = 1f - behind / 8f;
                        var p = centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * m * 0.36f;
                        Raylib.DrawCircleV(p, m * (0.06f + 0.05f * k), UiPainter.Fade(Color.White, a * (0.2f + 0.8f * k)));
                    }
                    break;
                }
            case UiSpriteKind.Card:
                // A page-sized panel keeps modest corners whatever its size.
                _ui.Panel(r, a, MathF.Min(m * 0.2f, 22f + m * 0.02f));
                break;
            case UiSpriteKind.TextBox:
                Raylib.DrawRectangleRounded(r, 0.3f, 8, Tinted(own));
                Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, 1.5f, UiPainter.Fade(new Color(255, 255, 255, 120), a));
                break;
            case UiSpriteKind.Icon:
                // Touch icons sit on a round button drawn by the caller; others bring their own disc.
                if (style.Variant == 0) Raylib.DrawCircleV(centre, m * 0.5f, UiPainter.Fade(UiPainter.PanelColor, a));
                Icon(style.Icon!, centre, m * 0.32f, Tinted(Color.White));
                break;
        }
    }

    /// <summary>One colour that blends as <paramref name="top"/> laid over <paramref name="under"/> does, over anything.</summary>
    internal static Color Over(Color top, Color under)
    {
        float at = top.A / 255f, au = under.A / 255f;
        float a = 1f - (1f - at) * (1f - au);
        if (a <= 0f) return new Color(0, 0, 0, 0);
        byte Mix(byte t, byte u) => (byte)Math.Clamp(MathF.Round((t * at + u * au * (1f - at)) / a), 0f, 255f);
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)MathF.Round(a * 255f));
    }

    /// <summary>True when the sprite shows its fill amount itself; others are cut by the caller.</summary>
    public static bool DrawsFill(in UiSpriteStyle style) => style.Kind is UiSpriteKind.Bar or UiSpriteKind.SliderFill;

    /// <summary>Draws an icon (engine, gear, brake, camera, pause …) white on whatever lies beneath.</summary>
    public void DrawIcon(string name, in UiSpriteStyle given, Vector2 centre, float size, Color color)
    {
        var style = Usable(name, given);
        if (style.Kind == UiSpriteKind.Icon) Icon(style.Icon!, centre, size * 0.32f, color);
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    private static Vector2 Dir4(int dir) => dir switch { 0 => new Vector2(1, 0), 1 => new Vector2(0, -1), 2 => new Vector2(-1, 0), _ => new Vector2(0, 1) };

    private static void Tick(Vector2 c, float s, Color color)
    {
        float t = MathF.Max(2f, s * 0.18f);
        Raylib.DrawLineEx(c + new Vector2(-0.45f, 0.0f) * s, c + new Vector2(-0.12f, 0.35f) * s, t, color);
        Raylib.DrawLineEx(c + new Vector2(-0.12f, 0.35f) * s, c + new Vector2(0.5f, -0.38f) * s, t, color);
    }

    private static void LockIcon(Vector2 c, float s, Color color)
    {
        var body = new Rectangle(c.X - s * 0.55f, c.Y - s * 0.1f, s * 1.1f, s * 0.85f);
        Raylib.DrawRectangleRounded(body, 0.3f, 6, color);
        Raylib.DrawRing(c + new Vector2(0, -s * 0.12f), s * 0.28f, s * 0.42f, 180, 360, 20, color);
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.3f), s * 0.1f, new Color(0, 0, 0, 160));
    }

    private static void Arrow(Vector2 c, float s, int dir, Color color)
    {
        // 0 right, 1 up, 2 left, 3 down.
        var f = dir switch { 0 => new Vector2(1, 0), 1 => new Vector2(0, -1), 2 => new Vector2(-1, 0), _ => new Vector2(0, 1) };
        var side = new Vector2(-f.Y, f.X);
        var tip = c + f * s * 0.9f;
        var b1 = c + f * s * 0.05f + side * s * 0.7f;
        var b2 = c + f * s * 0.05f - side * s * 0.7f;
        DrawTriangleAnyOrder(tip, b1, b2, color);
        Vector2 s0 = c - f * s * 0.8f + side * s * 0.28f, s1 = c + f * s * 0.1f + side * s * 0.28f;
        Vector2 s2 = c + f * s * 0.1f - side * s * 0.28f, s3 = c - f * s * 0.8f - side * s * 0.28f;
        DrawTriangleAnyOrder(s0, s1, s2, color);
        DrawTriangleAnyOrder(s0, s2, s3, color);
    }

    /// <summary>
    /// A hand pointing right, its index fingertip on the middle of the right edge: a fist with three
    /// curled fingers, the finger stretched along its top, a sleeve at the wrist; outlined so it reads
    /// over sky and ground alike.
    /// </summary>
    private static void Hand(Rectangle r, Color skin, Color edge, Color sleeve)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var c = new Vector2(r.X + hw, r.Y + hh);
        float line = MathF.Max(1.5f, MathF.Min(hw, hh) * 0.12f);
        void Part(float x0, float y0, float x1, float y1, float round, Color color, float grow)
        {
            var rect = new Rectangle(c.X + x0 * hw - grow, c.Y + y0 * hh - grow, (x1 - x0) * hw + 2f * grow, (y1 - y0) * hh + 2f * grow);
            Raylib.DrawRectangleRounded(rect, round, 8, color);
        }
        void Shape(Color color, float grow)
        {
            Part(-0.78f, -0.3f, 0.22f, 0.86f, 0.55f, color, grow);   // the fist
            Part(-0.1f, -0.42f, 1f, -0.02f, 1f, color, grow);        // the pointing finger
            Part(-0.62f, -0.62f, -0.06f, -0.22f, 1f, color, grow);   // the thumb over it
        }
        Part(-1f, -0.32f, -0.7f, 0.9f, 0.3f, edge, line);
        Shape(edge, line);
        Part(-1f, -0.32f, -0.7f, 0.9f, 0.3f, sleeve, 0f);
        Shape(skin, 0f);
        // The curled fingers' creases.
        for (int i = 0; i < 3; i++)
        {
            float y = c.Y + (0.18f + i * 0.24f) * hh;
            Raylib.DrawLineEx(new Vector2(c.X - 0.05f * hw, y), new Vector2(c.X + 0.2f * hw, y), line * 0.8f, edge);
        }
    }

    /// <summary>A side view of a light aircraft flying right: fuselage, wing, tail and a spinning propeller disc.</summary>
    private static void PlaneArt(Vector2 c, float hw, float hh, Color body, Color accent)
    {
        float s = MathF.Min(hw, hh * 2f);
        var nose = c + new Vector2(0.92f, 0.02f) * s;
        var tail = c + new Vector2(-0.85f, -0.08f) * s;
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.8f * s, c.Y - 0.11f * s, 1.65f * s, 0.24f * s), 1f, 12, body);
        DrawTriangleAnyOrder(tail, tail + new Vector2(0.32f, 0f) * s, tail + new Vector2(-0.05f, -0.42f) * s, body);
        DrawTriangleAnyOrder(tail + new Vector2(0.02f, 0.02f) * s, tail + new Vector2(0.3f, 0.02f) * s, tail + new Vector2(-0.08f, 0.16f) * s, body);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.22f * s, c.Y - 0.02f * s, 0.62f * s, 0.1f * s), 1f, 8, accent);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.78f * s, c.Y - 0.01f * s, 1.5f * s, 0.05f * s), 1f, 8, accent);
        Raylib.DrawRectangleRounded(new Rectangle(c.X + 0.28f * s, c.Y - 0.1f * s, 0.26f * s, 0.1f * s), 0.6f, 8, new Color((byte)40, (byte)70, (byte)110, body.A));
        Raylib.DrawEllipse((int)nose.X, (int)nose.Y, MathF.Max(2f, 0.04f * s), 0.36f * s, new Color(body.R, body.G, body.B, (byte)(body.A * 0.45f)));
        Raylib.DrawCircleV(nose, 0.05f * s, accent);
    }

    private static void Star(Vector2 c, float s, Color color)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? s : s * 0.45f;
            p[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rad;
        }
        for (int i = 0; i < 10; i++) DrawTriangleAnyOrder(c, p[i], p[(i + 1) % 10], color);
    }

    private static void Icon(string icon, Vector2 c, float s, Color color)
    {
        float t = MathF.Max(2f, s * 0.2f);
        switch (icon)
        {
            case "Pause":
                Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.55f, c.Y - s * 0.7f, s * 0.38f, s * 1.4f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.17f, c.Y - s * 0.7f, s * 0.38f, s * 1.4f), color);
                break;
            case "Play": case "Next":
                DrawTriangleAnyOrder(c + new Vector2(-0.5f, -0.7f) * s, c + new Vector2(-0.5f, 0.7f) * s, c + new Vector2(0.75f, 0) * s, color);
                break;
            case "Back":
                DrawTriangleAnyOrder(c + new Vector2(0.5f, -0.7f) * s, c + new Vector2(0.5f, 0.7f) * s, c + new Vector2(-0.75f, 0) * s, color);
                break;
            case "Home":
                DrawTriangleAnyOrder(c + new Vector2(0, -0.85f) * s, c + new Vector2(-0.85f, -0.05f) * s, c + new Vector2(0.85f, -0.05f) * s, color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.55f, c.Y - s * 0.1f, s * 1.1f, s * 0.85f), color);
                break;
            case "Retry": case "Restart":
                Raylib.DrawRing(c, s * 0.55f, s * 0.55f + t, 40, 320, 24, color);
                DrawTriangleAnyOrder(c + new Vector2(0.3f, -0.9f) * s, c + new Vector2(0.3f, -0.2f) * s, c + new Vector2(0.85f, -0.55f) * s, color);
                break;
            case "Close":
                Raylib.DrawLineEx(c - new Vector2(s, s) * 0.6f, c + new Vector2(s, s) * 0.6f, t, color);
                Raylib.DrawLineEx(c + new Vector2(-s, s) * 0.6f, c + new Vector2(s, -s) * 0.6f, t, color);
                break;
            case "Cash": case "Coin": case "Medal":
                Raylib.DrawCircleV(c, s * 0.8f, icon == "Medal" ? new Color((byte)255, (byte)205, (byte)60, color.A) : new Color((byte)120, (byte)210, (byte)110, color.A));
                Raylib.DrawRing(c, s * 0.55f, s * 0.55f + t * 0.6f, 0, 360, 24, new Color((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.8f)));
                break;
            case "Engine":
                // Start/stop: a power symbol.
                Raylib.DrawRing(c + new Vector2(0, 0.08f * s), s * 0.72f - t * 0.5f, s * 0.72f + t * 0.5f, -50, 230, 28, color);
                Raylib.DrawLineEx(c + new Vector2(0, -0.95f * s), c + new Vector2(0, -0.05f * s), t, color);
                break;
            case "Brake":
                // A wheel between two brake pads.
                Raylib.DrawRing(c, s * 0.45f, s * 0.45f + t, 0, 360, 28, color);
                Raylib.DrawRing(c, s * 0.75f, s * 0.75f + t * 0.8f, 120, 240, 16, color);
                Raylib.DrawRing(c, s * 0.75f, s * 0.75f + t * 0.8f, -60, 60, 16, color);
                Raylib.DrawCircleV(c, s * 0.16f, color);
                break;
            case "LandingGear":
                // Landing gear: a leg, its fork and a fat wheel.
                Raylib.DrawLineEx(c + new Vector2(0f, -1.0f) * s, c + new Vector2(0f, 0.25f) * s, t * 1.3f, color);
                Raylib.DrawLineEx(c + new Vector2(-0.55f, -0.55f) * s, c + new Vector2(0f, -0.2f) * s, t, color);
                Raylib.DrawRing(c + new Vector2(0f, 0.45f) * s, s * 0.26f, s * 0.58f, 0, 360, 28, color);
                break;
            case "Gear":
                Raylib.DrawRing(c, s * 0.4f, s * 0.75f, 0, 360, 24, color);
                for (int i = 0; i < 8; i++)
                {
                    float ang = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                    Raylib.DrawLineEx(c + d * s * 0.6f, c + d * s, t * 1.3f, color);
                }
                break;
            case "Camera":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.85f, c.Y - s * 0.5f, s * 1.7f, s * 1.1f), 0.3f, 6, color);
                Raylib.DrawCircleV(c + new Vector2(0, 0.05f * s), s * 0.35f, new Color(0, 0, 0, 170));
                break;
            case "Fuel":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.55f, c.Y - s * 0.75f, s * 0.9f, s * 1.5f), 0.25f, 6, color);
                Raylib.DrawLineEx(c + new Vector2(0.35f, -0.4f) * s, c + new Vector2(0.8f, 0.1f) * s, t, color);
                break;
            default:
                Raylib.DrawCircleV(c, s * 0.6f, color);
                break;
        }
    }

    /// <summary>raylib fills only counter-clockwise triangles on screen; accept either order.</summary>
    private static void DrawTriangleAnyOrder(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color); else Raylib.DrawTriangle(a, c, b, color);
    }
}
