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
            fixed (Quillby.Platform.Rendering.Color* px = texture.Pixels)
            {
                var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(img);
            }
            Raylib.GenTextureMipmaps(ref e.Gpu);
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

    public void Dispose()
    {
        foreach (var e in _map.Values) Raylib.UnloadTexture(e.Gpu);
        _map.Clear();
    }
}
