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

    // A software renderer runs both sides of a branch for every vertex, so each program carries
    // only the light it needs: the sky's colour is a program of its own.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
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
            if ((flags & 4) == 0) fog = smoothstep(fogRange.x, fogRange.y, length((matView * (matModel * vec4(vertexPosition, 1.0))).xyz));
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

    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 cameraPos;
        out vec4 fragLit;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec3 dir = normalize(wp.xyz - cameraPos);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 c = mix(skyHorizon, skyTop, pow(up, 0.6));
            // Below the horizon the dome is the fog itself: where the far clip ends the ground, the
            // fully fogged ground meets a sky of the same colour and no edge of the world shows.
            if (dir.y < 0.0) c = fogColor;
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * pow(s, 12.0) * 0.16;
            fragLit = vec4(c, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
        /// <summary>The sky dome: its colour from the direction alone.</summary>
        Sky,
    }

    public static string VertexSource(Kind kind) => kind == Kind.Sky ? SkyVertex : Defines(kind) + Vertex[Vertex.IndexOf('\n')..]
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
