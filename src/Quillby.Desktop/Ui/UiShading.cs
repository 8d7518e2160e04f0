using Raylib_cs;

namespace Quillby.Desktop.Ui;

/// <summary>
/// The interface's shapes drawn by a program that takes the vertex colour alone: raylib's own
/// samples its white texel for every pixel of every panel, disc and ring, which a software renderer
/// pays for per pixel. Text and pictures switch back to raylib's program before they draw; a shape
/// drawn by raylib's program looks the same, so the switch back to shapes is only a saving.
/// </summary>
internal sealed class UiShading : IDisposable
{
    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    private Shader _flat;
    private bool _loaded, _on;

    /// <summary>Program switches since the last <see cref="TakeSwitches"/> (each a draw call of raylib's batch).</summary>
    private int _switches;

    /// <summary>True while shapes are drawn by the colour-only program.</summary>
    public bool FlatOn => _on;

    /// <summary>What follows is shapes only: the colour-only program, when it could be built.</summary>
    public void Shapes()
    {
        if (_on) return;
        if (!_loaded)
        {
            _loaded = true;
            if (!Raylib.IsWindowReady()) return;
            var shader = Raylib.LoadShaderFromMemory(null, FlatFragment);
            // raylib hands back its own program when one does not build.
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) _flat = shader;
        }
        if (_flat.Id == 0) return;
        Raylib.BeginShaderMode(_flat);
        _on = true;
        _switches++;
    }

    /// <summary>What follows samples a texture (text, the map, pictures): raylib's own program.</summary>
    public void Textures()
    {
        if (!_on) return;
        Raylib.EndShaderMode();
        _on = false;
        _switches++;
    }

    public int TakeSwitches()
    {
        int n = _switches;
        _switches = 0;
        return n;
    }

    public void Dispose()
    {
        Textures();
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
        _flat = default;
        _loaded = false;
    }
}
