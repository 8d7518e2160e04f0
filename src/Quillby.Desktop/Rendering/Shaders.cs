namespace Quillby.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Light and fog are worked out per vertex (the flat-shaded low-poly scenery
/// needs no more), so the fragment shaders do almost nothing: a software renderer's cost is per
/// pixel. Three programs share one vertex shader: vertex colours alone, vertex colours faceted per
/// triangle (the terrain, whose vertices are shared), and vertex colours times a texture.
/// </summary>
internal static class Shaders
{
    public const int FlagUnlit = 1;
    public const int FlagNoFog = 4;
    /// <summary>Drawn a few depth steps nearer than coplanar ground (paving, roads, paint).</summary>
    public const int FlagOnGround = 16;

    /// <summary>Depth offset in normalised device units: about 17 steps of a 24-bit depth buffer.</summary>
    public const float GroundBias = 2e-6f;

    // A software renderer runs both sides of a branch for every vertex, so the programs carry
    // only the light they need (the sky's colours are worked out on the CPU).
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform int flags;
        INTERPOLATION out vec4 fragLit;
        #ifdef FOG_VARYING
        out float fragFog;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            vec3 c = base.rgb;
            if ((flags & 1) == 0)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                float ndl = max(dot(n, -sunDir), 0.0);
                c = c * (ambientColor * (0.8 + 0.2 * n.y) + sunColor * ndl);
            }
            float fog = 0.0;
            // The distance from the eye in the world: the view matrix only turns it.
            if ((flags & 4) == 0) fog = smoothstep(fogRange.x, fogRange.y, length((matModel * vec4(vertexPosition, 1.0)).xyz - cameraPos));
            #ifdef FOG_VARYING
            fragLit = vec4(c, base.a);
            fragFog = fog;
            #else
            // Fogged here: the pixels only pass the colour on.
            fragLit = vec4(mix(c, fogColor, fog), base.a);
            #endif
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if ((flags & 16) != 0) gl_Position.z -= GROUND_BIAS * gl_Position.w;
        }
        """;

    private const string PlainFragment = """
        #version 330
        INTERPOLATION in vec4 fragLit;
        #ifdef FOG_VARYING
        in float fragFog;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef FOG_VARYING
            finalColor = vec4(mix(fragLit.rgb, fogColor, fragFog), fragLit.a);
            #else
            finalColor = fragLit;
            #endif
        }
        """;

    private const string TexturedFragment = """
        #version 330
        in vec4 fragLit;
        in float fragFog;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(fragLit.rgb * t.rgb, fogColor, fragFog), fragLit.a * t.a);
        }
        """;

    /// <summary>Which of the scene's programs a source is for.</summary>
    public enum Kind
    {
        /// <summary>Vertex colours, fogged per vertex.</summary>
        Plain,
        /// <summary>One colour per triangle (the terrain, whose vertices are shared), the fog smooth across it.</summary>
        Faceted,
        /// <summary>Vertex colours times a texture, fogged per pixel after it.</summary>
        Textured,
    }

    public static string VertexSource(Kind kind) => Defines(kind) + Vertex[Vertex.IndexOf('\n')..]
        .Replace("INTERPOLATION", kind == Kind.Faceted ? "flat" : "")
        .Replace("GROUND_BIAS", GroundBias.ToString("0.0#########e0", System.Globalization.CultureInfo.InvariantCulture));

    public static string FragmentSource(Kind kind) => kind == Kind.Textured ? TexturedFragment
        : Defines(kind) + PlainFragment[PlainFragment.IndexOf('\n')..].Replace("INTERPOLATION", kind == Kind.Faceted ? "flat" : "");

    private static string Defines(Kind kind) => "#version 330\n" + kind switch
    {
        Kind.Faceted => "#define FOG_VARYING\n",
        Kind.Textured => "#define FOG_VARYING\n#define TEXTURED\n",
        _ => "",
    };

}
