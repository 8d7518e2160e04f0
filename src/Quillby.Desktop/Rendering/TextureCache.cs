using Quillby.Platform.Rendering;
using Raylib_cs;

namespace Quillby.Desktop.Rendering;

/// <summary>Platform textures uploaded once by identity and refreshed when their pixels change.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry { public Texture2D Gpu; public int Version = -1; }
    private readonly Dictionary<Quillby.Platform.Rendering.Texture, Entry> _map = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(Quillby.Platform.Rendering.Texture texture)
    {
        if (!_map.TryGetValue(texture, out var e))
        {
            e = new Entry();
            // The smaller levels are averaged here rather than by the driver: a software renderer
            // compiles a blit program for its first mipmap generation, tens of milliseconds.
            var chain = MipChain(texture.Pixels, texture.Width, texture.Height, out int levels);
            fixed (Quillby.Platform.Rendering.Color* px = chain)
            {
                var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(e.Gpu, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Repeat);
            e.Version = texture.Version;
            _map[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (Quillby.Platform.Rendering.Color* px = texture.Pixels) Raylib.UpdateTexture(e.Gpu, px);
            e.Version = texture.Version;
        }
        return e.Gpu;
    }

    /// <summary>
    /// The image and every smaller level down to 1 × 1, one after the other as the upload reads
    /// them: each texel of a level is the mean of the 2 × 2 (at an odd edge, the nearest) below it.
    /// </summary>
    internal static Quillby.Platform.Rendering.Color[] MipChain(Quillby.Platform.Rendering.Color[] pixels, int width, int height, out int levels)
    {
        levels = 1;
        int total = width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h;
        }
        var chain = new Quillby.Platform.Rendering.Color[total];
        Array.Copy(pixels, chain, width * height);
        int src = 0, sw = width, sh = height, dst = width * height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    var a = chain[src + y0 * sw + x0];
                    var b = chain[src + y0 * sw + x1];
                    var c = chain[src + y1 * sw + x0];
                    var d = chain[src + y1 * sw + x1];
                    chain[dst + y * dw + x] = new Quillby.Platform.Rendering.Color(
                        (byte)((a.R + b.R + c.R + d.R + 2) / 4), (byte)((a.G + b.G + c.G + d.G + 2) / 4),
                        (byte)((a.B + b.B + c.B + d.B + 2) / 4), (byte)((a.A + b.A + c.A + d.A + 2) / 4));
                }
            }
            src = dst;
            dst += dw * dh;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    public void Dispose()
    {
        foreach (var e in _map.Values) Raylib.UnloadTexture(e.Gpu);
        _map.Clear();
    }
}
