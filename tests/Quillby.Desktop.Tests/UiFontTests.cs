using Quillby.Desktop.Ui;

namespace Quillby.Desktop.Tests;

public sealed class UiFontTests
{
    [Fact]
    public void The_font_and_its_licence_travel_with_the_game_and_are_picked_before_the_systems()
    {
        var shipped = UiFont.FindBundledFont();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Fonts", UiFont.BundledFontFile), shipped);
        // A TrueType file, not an empty placeholder or a pointer.
        var head = new byte[4];
        using (var f = File.OpenRead(shipped!)) Assert.Equal(4, f.Read(head));
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        var licence = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-LICENSE.txt"));
        Assert.Contains("Bitstream Vera", licence);
    }

    [Fact]
    public unsafe void The_atlas_holds_each_glyphs_coverage_in_one_byte_and_ends_below_its_last_glyph()
    {
        var atlas = UiFont.Rasterize(UiFont.FindBundledFont()!)!.Value;
        var image = atlas.Image;
        var glyphs = (Raylib_cs.GlyphInfo*)atlas.Glyphs;
        var recs = (Raylib_cs.Rectangle*)atlas.Recs;
        try
        {
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, image.Format);
            Assert.True(image.Mipmaps > 1);
            Assert.True(image.Height < image.Width, "the square's empty rows are cut");
            var texels = (byte*)image.Data;
            for (int g = 0; g < atlas.Count; g++)
            {
                Assert.True(glyphs[g].Image.Data == null, "a glyph's own picture is freed once in the atlas");
                var r = recs[g];
                Assert.True(r.Y + r.Height <= image.Height);
                if (glyphs[g].Value == 'A')
                {
                    int covered = 0;
                    for (int y = (int)r.Y; y < r.Y + r.Height; y++)
                        for (int x = (int)r.X; x < r.X + r.Width; x++)
                            if (texels[y * image.Width + x] > 128) covered++;
                    Assert.True(covered > r.Width * r.Height / 8, "the letter's coverage is in the channel");
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.UnloadFontData(glyphs, atlas.Count);
            Raylib_cs.Raylib.MemFree(recs);
        }
    }
}
