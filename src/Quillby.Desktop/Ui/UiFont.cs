using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quillby.Platform;
using Raylib_cs;

namespace Quillby.Desktop.Ui;

/// <summary>
/// The one sans-serif TrueType font of the interface: the one shipped beside the game, else the
/// system's (fontconfig's sans, or a Windows font), drawn without allocating: text is encoded into a
/// reusable UTF-8 buffer. Falls back to raylib's own font.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int BaseSize = 64;
    private readonly byte[] _utf8 = new byte[4096];
    private bool _owned;

    public Font Font { get; private set; }
    public string Source { get; private set; } = "raylib default";

    private static Task<string?>? _search;

    /// <summary>
    /// Starts looking for a system font aside, where no font is shipped: the lookup runs a program,
    /// which the launch need not wait for.
    /// </summary>
    public static void StartSearch()
    {
        if (FindBundledFont() == null) _search ??= Task.Run(FindSystemFont);
    }

    public const string BundledFontFile = "DejaVuSans.ttf";

    /// <summary>The font shipped in the game's Fonts folder, when it is there.</summary>
    public static string? FindBundledFont()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", BundledFontFile);
        return File.Exists(path) ? path : null;
    }

    public static string? FindSystemFont()
    {
        if (OperatingSystem.IsWindows()) return FindWindowsFont();
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static string? FindWindowsFont()
    {
        var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(fonts)) return null;
        foreach (var name in (ReadOnlySpan<string>)["segoeui.ttf", "arial.ttf", "tahoma.ttf"])
        {
            var path = Path.Combine(fonts, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Load()
    {
        // The font shipped beside the game first; the system's (looked up aside) only without it.
        if (TryLoad(FindBundledFont()) || TryLoad(_search != null ? _search.GetAwaiter().GetResult() : FindSystemFont())) return;
        Log.Info("No TrueType sans font found; using raylib's built-in font.");
        Font = Raylib.GetFontDefault();
    }

    private bool TryLoad(string? path)
    {
        if (path != null && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
        {
            var ahead = Interlocked.Exchange(ref _ahead, null);
            var atlas = ahead != null && ahead.Path == path ? ahead.Atlas.GetAwaiter().GetResult() : Rasterize(path);
            if (atlas is { } a && Upload(a) is { } f)
            {
                Font = f;
                _owned = true;
                Source = path;
                return true;
            }
            // A damaged file loads nothing: the next candidate may still serve.
        }
        return false;
    }

    /// <summary>The glyphs drawn into their atlas, with its smaller levels: CPU work only, no window needed.</summary>
    internal readonly record struct Atlas(nint Glyphs, nint Recs, Image Image, int Count);

    private sealed record Ahead(string Path, Task<Atlas?> Atlas);

    private static Ahead? _ahead;

    /// <summary>
    /// Draws the shipped font's glyphs aside while the window opens: only their upload needs the
    /// window's context.
    /// </summary>
    public static void RasterizeAhead()
    {
        if (FindBundledFont() is { } path && _ahead == null) _ahead = new Ahead(path, Task.Run(() => Rasterize(path)));
    }

    internal static Atlas? Rasterize(string path)
    {
        // Latin-1 plus a few symbols the interface uses.
        var codepoints = new int[95 + 96 + 4];
        int n = 0;
        for (int c = 32; c < 127; c++) codepoints[n++] = c;
        for (int c = 160; c < 256; c++) codepoints[n++] = c;
        codepoints[n++] = 0x2190; codepoints[n++] = 0x2192; codepoints[n++] = 0x2191; codepoints[n++] = 0x2193;
        int size = 0;
        byte* file = Raylib.LoadFileData(path, ref size);
        if (file == null || size <= 0) return null;
        try
        {
            GlyphInfo* glyphs;
            fixed (int* cp = codepoints) glyphs = Raylib.LoadFontData(file, size, BaseSize, cp, n, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs;
            var square = Raylib.GenImageFontAtlas(glyphs, &recs, n, BaseSize, Padding, 0);
            // Drawing needs only where each glyph lies in the atlas, not its own picture.
            for (int i = 0; i < n; i++) { Raylib.UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
            var atlas = Coverage(square, recs, n);
            Raylib.UnloadImage(square);
            // The smaller levels are made here: asking a software renderer to make them costs the
            // launch a shader compile and tens of milliseconds.
            Raylib.ImageMipmaps(&atlas);
            return new Atlas((nint)glyphs, (nint)recs, atlas, n);
        }
        finally
        {
            Raylib.UnloadFileData(file);
        }
    }

    private const int Padding = 4; // as raylib's own loader

    /// <summary>
    /// The atlas's coverage alone, one byte a texel, cut below its last row of glyphs: the glyphs
    /// are white, so their colour need not be stored, and the square atlas is half empty.
    /// </summary>
    private static Image Coverage(Image grayAlpha, Rectangle* recs, int count)
    {
        int width = grayAlpha.Width, height = 1;
        for (int i = 0; i < count; i++) height = Math.Max(height, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
        height = Math.Min(height, grayAlpha.Height);
        var data = (byte*)Raylib.MemAlloc((uint)(width * height));
        var src = (byte*)grayAlpha.Data;
        for (int i = 0; i < width * height; i++) data[i] = src[2 * i + 1];
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    /// <summary>
    /// OpenGL's texture parameter call, from the system's GL library: it reads a one-channel
    /// texture as white whose alpha is the channel (raylib would read it as opaque grey).
    /// </summary>
    private static delegate* unmanaged<int, int, int*, void> TexParameters()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out var handle) &&
               System.Runtime.InteropServices.NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var f)
            ? (delegate* unmanaged<int, int, int*, void>)f : null;
    }

    /// <summary>Coverage back into gray and alpha, every level, where the channel cannot be read as alpha.</summary>
    private static Image GrayAlpha(Image coverage)
    {
        int texels = 0;
        for (int l = 0, w = coverage.Width, h = coverage.Height; l < coverage.Mipmaps; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) texels += w * h;
        var data = (byte*)Raylib.MemAlloc((uint)(2 * texels));
        var src = (byte*)coverage.Data;
        for (int i = 0; i < texels; i++) { data[2 * i] = 255; data[2 * i + 1] = src[i]; }
        var image = coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.UnloadImage(coverage);
        return image;
    }

    private static Font? Upload(Atlas a)
    {
        var set = TexParameters();
        var image = set != null ? a.Image : GrayAlpha(a.Image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        if (set != null)
        {
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            Rlgl.EnableTexture(texture.Id);
            set(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            Rlgl.DisableTexture();
        }
        // Bilinear within the nearest level: one level sampled per pixel instead of two, the same look at text sizes.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = BaseSize, GlyphCount = a.Count, GlyphPadding = Padding, Texture = texture, Recs = (Rectangle*)a.Recs, Glyphs = (GlyphInfo*)a.Glyphs };
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Told before text is drawn, so the glyphs' texture is sampled (null: raylib's program is always on).</summary>
    internal UiShading? Shading { get; set; }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        Shading?.Textures();
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(Font, (sbyte*)p, position, size, Spacing(size), color);
    }

    /// <summary>Draws text centred on a point.</summary>
    public void DrawCentred(ReadOnlySpan<char> text, Vector2 centre, float size, Color color)
    {
        var s = Measure(text, size);
        Draw(text, centre - s * 0.5f, size, color);
    }

    /// <summary>
    /// Shared by Measure and Draw so that measured widths match drawn ones; size 50 gives a spacing
    /// of 1.
    /// </summary>
    private static float Spacing(float size) => size * 0.02f;

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        // Keeps one byte for the terminating zero that raylib's C strings need, leaving 4095 for
        // text.
        int max = _utf8.Length - 1;
        int n = Encoding.UTF8.GetByteCount(text) <= max ? Encoding.UTF8.GetBytes(text, _utf8) : Truncate(text, max);
        _utf8[n] = 0;
        return _utf8;
    }

    private int Truncate(ReadOnlySpan<char> text, int max)
    {
        // A char takes at most 3 bytes in UTF-8, so 4095 / 4 = 1023 chars need at most 3069 and
        // fit.
        int chars = Math.Min(text.Length, max / 4);
        return Encoding.UTF8.GetBytes(text[..chars], _utf8);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
        // Clearing the flag makes a second Dispose harmless.
        _owned = false;
    }
}
