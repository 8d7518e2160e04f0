namespace Quillby.Platform.Rendering;

/// <summary>
/// Colour and texture of a surface. Materials are shared: changing one changes every renderer
/// that uses it (a livery painted on the shared aircraft paint).
/// </summary>
public sealed class Material
{
    public Material(string name) { Name = name; }

    public string Name { get; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Unlit surfaces ignore the sun (sky, glows, propeller blur).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn at full colour at any distance, as a light shines through haze that hides the ground.</summary>
    public bool NoFog { get; set; }
    public bool Transparent { get; set; }
    /// <summary>
    /// Paving, roads and paint that lie flat on the ground: drawn a few depth steps nearer than
    /// the ground itself so the two never flicker through each other.
    /// </summary>
    public bool OnGround { get; set; }
}

/// <summary>A texture painted in code: RGBA pixels, row 0 at the top.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void Fill(Color c) { Array.Fill(Pixels, c); Version++; }

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
                Pixels[j * Width + i] = c;
        Version++;
    }
}
