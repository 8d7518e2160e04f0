using System.Numerics;
using Quillby.Desktop.Rendering;
using Quillby.Platform.Gui;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using Raylib_cs;
using PColor = Quillby.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Quillby.Desktop.Ui;

/// <summary>
/// Draws the interface over the 3D scene: the touch controls, then the widget kit's draw list
/// (sprites, text, the minimap), then the immediate-mode GUI on top.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiPainter _ui;
    private readonly SpritePainter _sprites;
    private readonly TextureCache _textures = new();
    private readonly List<TerrainRenderer> _terrains = new();
    private HeightField? _mapField;
    private int _mapVersion = -1;
    private Texture2D _mapTexture;
    /// <summary>World position of the map field's first sample.</summary>
    private Vector3 _mapCorner;
    private bool _scissor;
    private UiRect _scissorRect;

    public UiRenderer(UiPainter ui)
    {
        _ui = ui;
        _sprites = new SpritePainter(ui);
    }

    /// <summary>Items drawn in the last frame (widgets, controls and GUI commands).</summary>
    public int ItemsDrawn { get; private set; }
    /// <summary>Draw calls of the last frame: batch flushes plus switches between text and shapes (each a separate call).</summary>
    public int DrawCalls { get; private set; }
    private bool _lastWasText;

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    private void Kind(bool text)
    {
        if (text != _lastWasText) DrawCalls++;
        _lastWasText = text;
    }


    public void Draw(World world, double time)
    {
        ItemsDrawn = 0;
        DrawCalls = 0;
        _lastWasText = false;
        // Mirrored or rotated sprites must not be culled by their winding.
        Flush();
        _ui.Shading.TakeSwitches();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var screen = UiScreen.Of(world.Input);
        var touch = TouchSystem.Of(world);
        if (touch != null)
            for (int i = 0; i < touch.Controls.Count; i++) DrawTouch(touch.Controls[i], screen);

        var ui = UiSystem.Of(world);
        if (ui != null)
        {
            var items = ui.GetDrawItems();
            for (int i = 0; i < items.Length; i++) DrawItem(world, items[i], time);
            SetClip(false, default);
        }

        var gui = GuiSystem.Of(world);
        if (gui != null)
        {
            var commands = gui.GetCommands();
            for (int i = 0; i < commands.Length; i++) DrawGui(commands[i], time);
        }
        _ui.Shading.Textures();
        Flush();
        DrawCalls += _ui.Shading.TakeSwitches();
        // raylib's 2D state: culling on, depth test off (what follows is 2D too).
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTouch(TouchControls kit, UiScreen screen)
    {
        for (int i = 0; i < kit.Sticks.Count; i++)
        {
            var s = kit.Sticks[i];
            if (!s.Visible) continue;
            _ui.Shading.Shapes();
            var c = screen.ReferenceToPixel(s.Center);
            float baseSize = (s.Radius * 2f + 36f) * screen.Scale;
            if (s.BaseSprite != null) _sprites.Draw(s.BaseSprite, UiSpriteStyles.Of(s.BaseSprite), Square(c, baseSize), RlColor.White, 1f, false, 0);
            var k = screen.ReferenceToPixel(s.KnobPosition);
            if (s.KnobSprite != null) _sprites.Draw(s.KnobSprite, UiSpriteStyles.Of(s.KnobSprite), Square(k, 52f * screen.Scale), s.Pressed ? RlColor.White : new RlColor(255, 255, 255, 215), 1f, false, 0);
            ItemsDrawn++;
        }
        for (int i = 0; i < kit.Zones.Count; i++)
        {
            var z = kit.Zones[i];
            if (!z.Visible || z.Size.X <= 0f || z.Size.Y <= 0f) continue;
            _ui.Shading.Shapes();
            var c = screen.ReferenceToPixel(z.Center);
            float d = MathF.Min(z.Size.X, z.Size.Y) * screen.Scale * 0.95f;
            DrawRoundButton(c, d, z.Icon, z.Caption ?? z.Name, z.Pressed(0), z.Size.Y >= 60f, screen.Scale);
            if (z.Progress >= 0f) DrawProgress(c, d * 0.5f, MathF.Min(1f, z.Progress), screen.Scale);
            if (z.Status != null) DrawStatus(c + new Vector2(0f, d * 0.5f), z.Status, z.StatusLit, screen.Scale);
            ItemsDrawn++;
        }
    }

    /// <summary>A round touch button: soft shadow, dark translucent disc, accent rim when held, white icon.</summary>
    private void DrawRoundButton(Vector2 c, float d, string? icon, string caption, bool pressed, bool withCaption, float scale)
    {
        float r = d * 0.5f;
        var shade = new RlColor(0, 0, 0, 60);
        UiPainter.ShadowCrescent(c, r, r * 0.06f, shade);
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, r, SpritePainter.Over(pressed ? new RlColor(70, 54, 30, 235) : new RlColor(40, 50, 66, 215), shade), SpritePainter.Over(pressed ? new RlColor(40, 30, 18, 235) : new RlColor(16, 22, 32, 215), shade));
        Raylib.DrawRing(c, r - MathF.Max(1.5f, r * 0.07f), r, 0, 360, 48, pressed ? UiPainter.Accent : new RlColor(255, 255, 255, 90));
        var iconCentre = withCaption ? c - new Vector2(0, r * 0.14f) : c;
        if (icon != null) _sprites.DrawIcon(icon, UiSpriteStyles.Of(icon), iconCentre, withCaption ? d * 0.62f : d * 0.75f, pressed ? UiPainter.Accent : UiPainter.Text);
        if (withCaption)
        {
            DrawCalls += 2;
            Span<char> upper = stackalloc char[Math.Min(caption.Length, 16)];
            for (int i = 0; i < upper.Length; i++) upper[i] = char.ToUpperInvariant(caption[i]);
            _ui.Font.DrawCentred(upper, c + new Vector2(0, r * 0.55f), MathF.Max(8f, 10.5f * scale), UiPainter.TextDim);
        }
    }

    /// <summary>How far something the button drives has come: an accent arc round the disc, clockwise from the top.</summary>
    private static void DrawProgress(Vector2 c, float r, float progress, float scale)
    {
        float width = MathF.Max(3f, 5f * scale);
        Raylib.DrawRing(c, r + 1f, r + 1f + width, 0, 360, 48, new RlColor(16, 22, 32, 200));
        if (progress > 0f) Raylib.DrawRing(c, r + 1f, r + 1f + width, -90f, -90f + 360f * progress, 48, UiPainter.Accent);
    }

    /// <summary>The button's state in a small pill just under it: accent when the state is an "on" one.</summary>
    private void DrawStatus(Vector2 bottom, string status, bool lit, float scale)
    {
        float size = MathF.Max(8f, 9.5f * scale);
        Span<char> text = stackalloc char[Math.Min(status.Length, 16)];
        for (int i = 0; i < text.Length; i++) text[i] = char.ToUpperInvariant(status[i]);
        var measure = _ui.Font.Measure(text, size);
        float h = size * 1.35f, w = measure.X + size * 1.2f;
        var rect = new Rectangle(bottom.X - w * 0.5f, bottom.Y + 2f * scale, w, h);
        Raylib.DrawRectangleRounded(rect, 1f, 8, lit ? UiPainter.Accent : new RlColor(16, 22, 32, 215));
        _ui.Font.DrawCentred(text, new Vector2(bottom.X, rect.Y + h * 0.5f), size, lit ? new RlColor(24, 18, 8, 255) : UiPainter.TextDim);
        DrawCalls += 2;
    }

    private void DrawItem(World world, in UiDrawItem item, double time)
    {
        SetClip(item.Clipped, item.ClipRect);
        var r = item.ScreenRect;
        if (r.Width <= 0f && item.Kind != UiDrawKind.Text) return;
        ItemsDrawn++;
        switch (item.Kind)
        {
            case UiDrawKind.Sprite:
                Kind(false);
                _ui.Shading.Shapes();
                DrawSprite(item.Sprite!, item.Style, r, ToRl(item.Color), item.FillAmount, item.FillDirection, item.Rotation, item.FlipX, time, item.Clipped, item.ClipRect);
                break;
            case UiDrawKind.Text:
                Kind(true);
                DrawText(item.TextChars.Span, r, item.FontSize, item.Alignment, ToRl(item.Color), item.Rotation, item.ShowCaret, time);
                break;
            case UiDrawKind.MinimapView:
                Kind(false);
                _ui.Shading.Shapes();
                DrawMinimap(world, item);
                break;
        }
    }

    private void DrawSprite(string name, in UiSpriteStyle style, UiRect r, RlColor tint, float fill, UiFillDirection dir, float rotation, bool flipX, double time, bool clipped, UiRect clip)
    {
        bool vertical = dir == UiFillDirection.Vertical;
        bool cut = fill < 0.999f && !SpritePainter.DrawsFill(style);
        if (cut)
        {
            if (fill <= 0f) return;
            var f = new UiDrawItem { ScreenRect = r, FillAmount = fill, FillDirection = dir }.FilledScreenRect;
            SetClip(true, clipped ? clip.Intersect(f) : f);
        }
        if (rotation == 0f && !flipX)
        {
            _sprites.Draw(name, style, new Rectangle(r.X, r.Y, r.Width, r.Height), tint, fill, vertical, time);
        }
        else
        {
            Flush();
            Rlgl.PushMatrix();
            Rlgl.Translatef(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
            // Counter-clockwise on screen is a negative angle with y pointing down.
            Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
            if (flipX) Rlgl.Scalef(-1f, 1f, 1f);
            _sprites.Draw(name, style, new Rectangle(-r.Width * 0.5f, -r.Height * 0.5f, r.Width, r.Height), tint, fill, vertical, time);
            Flush();
            Rlgl.PopMatrix();
        }
        if (cut) SetClip(clipped, clip);
    }

    private void DrawText(ReadOnlySpan<char> text, UiRect r, float size, UiTextAlignment align, RlColor color, float rotation, bool caret, double time)
    {
        if (size < 1f || color.A == 0) return;
        var font = _ui.Font;
        var span = text;
        int lines = 1;
        foreach (char ch in span) if (ch == '\n') lines++;
        float lineHeight = size * 1.15f;
        float y = r.Y + (r.Height - lines * lineHeight) * 0.5f + (lineHeight - size) * 0.5f;
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        float sh = MathF.Max(1f, size * 0.06f);
        bool turned = rotation != 0f;
        if (turned)
        {
            Flush();
            Rlgl.PushMatrix();
            Rlgl.Translatef(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
            Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-(r.X + r.Width * 0.5f), -(r.Y + r.Height * 0.5f), 0f);
        }
        float endX = r.X;
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            float w = font.Measure(line, size).X;
            float x = align switch
            {
                UiTextAlignment.Left => r.X,
                UiTextAlignment.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            font.Draw(line, new Vector2(x + sh * 0.6f, y + sh), size, shadow);
            font.Draw(line, new Vector2(x, y), size, color);
            endX = x + w;
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += lineHeight;
        }
        if (caret && (time % 1.0) < 0.55)
            Raylib.DrawRectangleRec(new Rectangle(endX + 2f, y, MathF.Max(1.5f, size * 0.07f), size), color);
        if (turned)
        {
            Flush();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>The ground seen from above: the terrain's colours when the world has a terrain, else a plain field with a grid.</summary>
    private void DrawMinimap(World world, in UiDrawItem item)
    {
        var r = item.ScreenRect;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float a = item.Color.A / 255f;
        var sea = UiPainter.Fade(new RlColor(28, 86, 140, 235), a);
        var field = FindField(world);
        float radius = MathF.Max(1f, item.WorldRadius);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        bool mapped = field != null && EnsureMapTexture(field);
        // An opaque map hides the backing under it: only the corners the turned map leaves open are filled.
        if (mapped && item.Color.A == 255) UiPainter.RoundedOutside(rect, 0.12f, centre, -item.MapUpHeading, sea);
        else Raylib.DrawRectangleRounded(rect, 0.12f, 10, sea);
        if (mapped)
        {
            // World metres to texels: x → u, z → v with north (+z) up on the map.
            // The field's samples start at its terrain object's position, not at the world's origin.
            var corner = _mapCorner;
            float texPerMetre = 1f / field!.CellSize;
            float u = (item.WorldCenter.X - corner.X) * texPerMetre;
            float v = (field.SizeZ - (item.WorldCenter.Y - corner.Z)) * texPerMetre;
            float span = radius * 2f * texPerMetre;
            var src = new Rectangle(u - span * 0.5f, v - span * 0.5f, span, span);
            SetClip(true, r);
            _ui.Shading.Textures();
            Raylib.DrawTexturePro(_mapTexture, src, new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width * 0.5f, r.Height * 0.5f), -item.MapUpHeading, UiPainter.Fade(RlColor.White, a));
            SetClip(item.Clipped, item.ClipRect);
        }
        else
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4), 0.12f, 10, UiPainter.Fade(new RlColor(86, 140, 70, 235), a));
            // Grid lines every 500 m so movement shows on a featureless field.
            const float step = 500f;
            float pxPerMetre = r.Width * 0.5f / radius;
            float x0 = item.WorldCenter.X - radius, z0 = item.WorldCenter.Y - radius;
            var line = UiPainter.Fade(new RlColor(255, 255, 255, 45), a);
            for (float gx = MathF.Ceiling(x0 / step) * step; gx <= x0 + 2 * radius; gx += step)
            {
                float px = r.X + (gx - x0) * pxPerMetre;
                Raylib.DrawLineEx(new Vector2(px, r.Y + 3), new Vector2(px, r.YMax - 3), 1f, line);
            }
            for (float gz = MathF.Ceiling(z0 / step) * step; gz <= z0 + 2 * radius; gz += step)
            {
                float py = r.YMax - (gz - z0) * pxPerMetre;
                Raylib.DrawLineEx(new Vector2(r.X + 3, py), new Vector2(r.XMax - 3, py), 1f, line);
            }
        }
    }

    private HeightField? FindField(World world)
    {
        if (_mapField != null && _terrains.Count > 0 && _terrains[0].IsActiveAndEnabled && ReferenceEquals(_terrains[0].Field, _mapField))
        {
            _mapCorner = _terrains[0].Transform.Position + _mapField.Origin;
            return _mapField;
        }
        _terrains.Clear();
        world.Scenes.FindComponents(_terrains);
        for (int i = 0; i < _terrains.Count; i++)
            if (_terrains[i].Field is { } found)
            {
                var t = _terrains[i];
                _terrains.Clear();
                _terrains.Add(t);
                _mapCorner = t.Transform.Position + found.Origin;
                return found;
            }
        _terrains.Clear();
        return null;
    }

    private unsafe bool EnsureMapTexture(HeightField field)
    {
        if (ReferenceEquals(field, _mapField) && field.Version == _mapVersion) return _mapTexture.Id != 0;
        if (_mapTexture.Id != 0) Raylib.UnloadTexture(_mapTexture);
        _mapField = field;
        _mapVersion = field.Version;
        int w = field.SamplesX, h = field.SamplesZ;
        var px = new PColor[w * h];
        // Row 0 of the image is the northern edge.
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
                px[(h - 1 - z) * w + x] = field.Colors[z * w + x] with { A = 255 };
        fixed (PColor* p = px)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _mapTexture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_mapTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_mapTexture, TextureWrap.Clamp);
        return _mapTexture.Id != 0;
    }

    private void DrawGui(in GuiDrawCommand cmd, double time)
    {
        var r = cmd.ScreenRect;
        var tint = cmd.Tint.ToColor();
        var rl = new RlColor(tint.R, tint.G, tint.B, tint.A);
        ItemsDrawn++;
        Kind(cmd.Kind == GuiDrawKind.Text);
        if (cmd.Kind == GuiDrawKind.Text)
        {
            if (cmd.Text != null) DrawText(cmd.Text, r, cmd.FontSize, cmd.Alignment, rl, 0f, false, time);
            return;
        }
        if (cmd.Texture != null)
        {
            _ui.Shading.Textures();
            var tex = _textures.Get(cmd.Texture);
            var dst = Fit(new Rectangle(r.X, r.Y, r.Width, r.Height), cmd.Texture.Width, cmd.Texture.Height, cmd.ScaleMode, out var src);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, rl);
        }
        else if (cmd.Sprite != null)
        {
            _ui.Shading.Shapes();
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            if (cmd.ScaleMode == GuiScaleMode.ScaleToFit && cmd.Style.Kind is UiSpriteKind.Icon or UiSpriteKind.Star or UiSpriteKind.StarEmpty or UiSpriteKind.Circle)
                rect = Square(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), MathF.Min(r.Width, r.Height));
            _sprites.Draw(cmd.Sprite, cmd.Style, rect, rl, 1f, false, time);
        }
    }

    private static Rectangle Fit(Rectangle r, int tw, int th, GuiScaleMode mode, out Rectangle src)
    {
        src = new Rectangle(0, 0, tw, th);
        if (mode == GuiScaleMode.StretchToFill || tw <= 0 || th <= 0) return r;
        float ta = (float)tw / th, ra = r.Width / MathF.Max(1e-3f, r.Height);
        if (mode == GuiScaleMode.ScaleToFit)
        {
            if (ta > ra) { float h = r.Width / ta; return new Rectangle(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
            float w = r.Height * ta; return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        if (ta > ra) { float sw = th * ra; src = new Rectangle((tw - sw) * 0.5f, 0, sw, th); }
        else { float sh = tw / ra; src = new Rectangle(0, (th - sh) * 0.5f, tw, sh); }
        return r;
    }

    private void SetClip(bool on, UiRect rect)
    {
        if (on == _scissor && (!on || rect == _scissorRect)) return;
        Flush();
        if (on)
        {
            int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(rect.XMax) - x), Math.Max(0, (int)MathF.Ceiling(rect.YMax) - y));
        }
        else Raylib.EndScissorMode();
        _scissor = on;
        _scissorRect = rect;
    }

    private static Rectangle Square(Vector2 c, float size) => new(c.X - size * 0.5f, c.Y - size * 0.5f, size, size);

    private static RlColor ToRl(PColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _textures.Dispose();
        _ui.Shading.Dispose();
        if (_mapTexture.Id != 0) Raylib.UnloadTexture(_mapTexture);
        _mapTexture = default;
    }
}
