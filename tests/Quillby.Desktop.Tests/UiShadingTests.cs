using Quillby.Desktop.Rendering;
using Quillby.Desktop.Ui;
using Quillby.Game.Content;
using Raylib_cs;

namespace Quillby.Desktop.Tests;

/// <summary>
/// In a hidden window of this process: the scene's programs build, the interface's shapes drawn by
/// the colour-only program are the very pixels raylib's own program gives, and text drawn after
/// shapes still shows its glyphs (not the boxes they sit in).
/// </summary>
[Collection("Window")]
public sealed class UiShadingTests
{
    private const int Side = 64;
    private readonly DisplayFixture _display;

    public UiShadingTests(DisplayFixture display) { _display = display; }

    [SkippableFact]
    public void Scene_programs_build_and_shapes_and_text_look_the_same_by_either_program()
    {
        HiddenWindow.Open(_display, "ui shading");
        var font = new UiFont();
        var target = Raylib.LoadRenderTexture(Side, Side);
        var renderer = new SceneRenderer();
        var ui = new UiPainter(font);
        try
        {
            Assert.True(renderer.ShaderReady, "every scene program builds");
            font.Load();
            var painter = new SpritePainter(ui);
            var names = new[] { "PanelHud", "StickBase", "ButtonPrimary", "SliderThumb" };
            foreach (var name in names)
            {
                var own = Paint(target, () => painter.Draw(name, SpriteStyles.Of(name), new Rectangle(4, 4, Side - 8, Side - 8), Color.White, 1f, false, 0.0));
                ui.Shading.Shapes();
                Assert.True(ui.Shading.FlatOn, "the colour-only program builds");
                var flat = Paint(target, () => painter.Draw(name, SpriteStyles.Of(name), new Rectangle(4, 4, Side - 8, Side - 8), Color.White, 1f, false, 0.0));
                ui.Shading.Textures();
                Assert.True(own.Any(c => c.A > 0), $"{name} draws");
                Assert.Equal(own, flat);
            }

            var text = Paint(target, () => font.Draw("Ag", new System.Numerics.Vector2(6, 6), 40f, Color.White));
            var afterShapes = Paint(target, () =>
            {
                ui.Shading.Shapes();
                font.Draw("Ag", new System.Numerics.Vector2(6, 6), 40f, Color.White);
            });
            Assert.False(ui.Shading.FlatOn, "text switched back to raylib's program");
            Assert.Equal(text, afterShapes);
            int lit = text.Count(c => c.A > 0);
            Assert.InRange(lit, 40, Side * Side / 2);
        }
        finally
        {
            ui.Shading.Dispose();
            renderer.Dispose();
            font.Dispose();
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
    }

    private static Color[] Paint(RenderTexture2D target, Action draw) => HiddenWindow.Paint(target, Side, draw);

}
