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
    public const int FlagSky = 8;
    /// <summary>Drawn a few depth steps nearer than coplanar ground (paving, roads, paint).</summary>
    public const int FlagOnGround = 16;

    /// <summary>Depth offset in normalised device units: about 17 steps of a 24-bit depth buffer.</summary>
    public const float GroundBias = 2e-6f;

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
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 cameraPos;
        uniform int flags;
        INTERPOLATION out vec4 fragLit;
        out float fragFog;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 c = base.rgb;
            float fog = 0.0;
            if ((flags & 8) != 0)
            {
                vec3 dir = normalize(wp.xyz - cameraPos);
                float up = clamp(dir.y, 0.0, 1.0);
                c = mix(skyHorizon, skyTop, pow(up, 0.6));
                // Below the horizon the dome is the fog itself: where the far clip ends the ground, the
                // fully fogged ground meets a sky of the same colour and no edge of the world shows.
                if (dir.y < 0.0) c = fogColor;
                float s = max(dot(dir, -sunDir), 0.0);
                c += sunColor * pow(s, 12.0) * 0.16;
            }
            else
            {
                if ((flags & 1) == 0)
                {
                    vec3 n = normalize(mat3(matNormal) * vertexNormal);
                    float ndl = max(dot(n, -sunDir), 0.0);
                    c = c * (ambientColor * (0.8 + 0.2 * n.y) + sunColor * ndl);
                }
                if ((flags & 4) == 0) fog = smoothstep(fogRange.x, fogRange.y, length((matView * wp).xyz));
            }
            fragLit = vec4(c, base.a);
            fragFog = fog;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if ((flags & 16) != 0) gl_Position.z -= GROUND_BIAS * gl_Position.w;
        }
        """;

    private const string PlainFragment = """
        #version 330
        INTERPOLATION in vec4 fragLit;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragLit.rgb, fogColor, fragFog), fragLit.a);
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

    public static string VertexSource(bool faceted) => Vertex
        .Replace("INTERPOLATION", faceted ? "flat" : "")
        .Replace("GROUND_BIAS", GroundBias.ToString("0.0#########e0", System.Globalization.CultureInfo.InvariantCulture));

    public static string PlainFragmentSource(bool faceted) => PlainFragment.Replace("INTERPOLATION", faceted ? "flat" : "");

    public static string TexturedFragmentSource => TexturedFragment;
}
