namespace Quillby.Desktop.Rendering;

/// <summary>GLSL 330 sources: one lit, fogged, vertex-coloured surface shader and the sky.</summary>
internal static class Shaders
{
    public const int FlagUnlit = 1;
    public const int FlagFaceNormals = 2;
    public const int FlagNoFog = 4;
    public const int FlagSky = 8;

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out float fragDist;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragWorldPos = wp.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragDist = length((matView * wp).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in float fragDist;
        uniform sampler2D texture0;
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
        out vec4 finalColor;

        vec3 skyColor(vec3 dir)
        {
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 c = mix(skyHorizon, skyTop, pow(up, 0.6));
            if (dir.y < 0.0) c = mix(skyHorizon, fogColor * 0.92, clamp(-dir.y * 6.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 1.2 + pow(s, 24.0) * 0.18);
            return c;
        }

        void main()
        {
            if ((flags & 8) != 0)
            {
                finalColor = vec4(skyColor(normalize(fragWorldPos - cameraPos)), 1.0);
                return;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if ((flags & 1) == 0)
            {
                vec3 n = normalize(fragNormal);
                if ((flags & 2) != 0)
                {
                    vec3 fn = cross(dFdx(fragWorldPos), dFdy(fragWorldPos));
                    if (dot(fn, fn) > 1e-12) { fn = normalize(fn); n = dot(fn, n) < 0.0 ? -fn : fn; }
                }
                float ndl = max(dot(n, -sunDir), 0.0);
                vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
                c = c * (ambient + sunColor * ndl);
            }
            if ((flags & 4) == 0)
            {
                float f = smoothstep(fogRange.x, fogRange.y, fragDist);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
