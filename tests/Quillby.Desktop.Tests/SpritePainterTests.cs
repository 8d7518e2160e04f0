using Quillby.Desktop.Ui;
using Quillby.Game.Content;
using Quillby.Platform;
using Quillby.Platform.Ui;
using Raylib_cs;
using PColor = Quillby.Platform.Rendering.Color;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The painter draws each style it is given, in a hidden window of this process: every kind shows
/// something, every style of the game's table draws without a word in the log, and a sprite without
/// a style shows as a plain panel and is reported once, however often it is drawn.
/// </summary>
[Collection("Window")]
public sealed class SpritePainterTests
{
    private const int Side = 48;
    private readonly DisplayFixture _display;

    public SpritePainterTests(DisplayFixture display) { _display = display; }

    [SkippableFact]
    public void Every_style_draws_and_a_sprite_without_one_is_a_plain_panel_reported_once()
    {
        HiddenWindow.Open(_display, "sprite painter");
        var font = new UiFont();
        var target = Raylib.LoadRenderTexture(Side, Side);
        try
        {
            font.Load();
            var painter = new SpritePainter(new UiPainter(font));
            using var capture = Log.Capture(out var lines);
            var blank = new List<string>();

            var white = new PColor(255, 255, 255, 255);
            foreach (var kind in Enum.GetValues<UiSpriteKind>())
            {
                if (kind == UiSpriteKind.None) continue;
                for (int variant = 0; variant <= (kind is UiSpriteKind.Arrow or UiSpriteKind.Blink ? 3 : kind == UiSpriteKind.Spinner ? 8 : 1); variant++)
                {
                    var style = new UiSpriteStyle(kind, white, variant, kind == UiSpriteKind.Icon ? "Engine" : null);
                    if (Lit(Paint(painter, target, kind.ToString(), style)) == 0) blank.Add($"{kind} {variant}");
                }
            }
            foreach (var (name, style) in SpriteStyles.All)
                if (Lit(Paint(painter, target, name, style)) == 0) blank.Add(name);
            Assert.Empty(blank);
            Assert.Empty(lines);
            Assert.Empty(painter.Unstyled);

            var panel = Paint(painter, target, "PanelHud", SpriteStyles.Of("PanelHud"));
            var unknown = Paint(painter, target, "NoSuchSprite", default);
            Paint(painter, target, "NoSuchSprite", default);
            Assert.Equal(panel, unknown);
            Assert.Equal(["NoSuchSprite"], painter.Unstyled);
            Assert.Single(lines, l => l.Contains("\"NoSuchSprite\"", StringComparison.Ordinal));
        }
        finally
        {
            // Everything the window holds goes before the window does.
            font.Dispose();
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
    }

    [Theory]
    [InlineData(18, 24, 34, 150, 10, 14, 22, 120)]
    [InlineData(255, 166, 38, 255, 0, 0, 0, 70)]
    [InlineData(200, 40, 90, 30, 240, 250, 10, 200)]
    [InlineData(90, 90, 90, 0, 30, 60, 90, 0)]
    public void A_colour_laid_over_another_blends_as_one(byte r, byte g, byte b, byte a, byte ur, byte ug, byte ub, byte ua)
    {
        var top = new Color(r, g, b, a);
        var under = new Color(ur, ug, ub, ua);
        var one = SpritePainter.Over(top, under);
        foreach (var back in new[] { new Color(0, 0, 0, 255), new Color(255, 255, 255, 255), new Color(120, 200, 60, 255) })
        {
            var twice = Blend(top, Blend(under, back));
            var once = Blend(one, back);
            Assert.True(Math.Abs(twice.R - once.R) <= 1 && Math.Abs(twice.G - once.G) <= 1 && Math.Abs(twice.B - once.B) <= 1, $"{twice} against {once} over {back}");
        }
    }

    private static Color Blend(Color src, Color dst)
    {
        float a = src.A / 255f;
        byte Mix(byte s, byte d) => (byte)MathF.Round(s * a + d * (1f - a));
        return new Color(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), (byte)255);
    }

    /// <summary>The sprite drawn alone into the target, read back as pixels.</summary>
    private static Color[] Paint(SpritePainter painter, RenderTexture2D target, string name, in UiSpriteStyle style)
    {
        var drawn = style;
        return HiddenWindow.Paint(target, Side, () => painter.Draw(name, drawn, new Rectangle(4, 4, Side - 8, Side - 8), Color.White, 1f, false, 0.0));
    }

    private static int Lit(Color[] px) => px.Count(c => c.A > 0);

}
