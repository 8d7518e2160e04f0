using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Raylib_cs;
using PColor = Quillby.Platform.Rendering.Color;

namespace Quillby.Desktop.Rendering;

/// <summary>
/// The hour's part of the picture: the sun's disc faded out below the horizon, the moon, the stars
/// and every batch of light points. Lights are unlit dots grown with distance so they stay about
/// two pixels wide: a few draws, a few pixels each, which a software renderer carries easily.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private const int StarCount = 700;
    private Program? _lightProgram;
    private int _lightProj, _lightPixelScale, _lightFogAmount;
    private MeshData? _stars, _moonDisc;
    private float _pixelScale;
    private bool _orthographic;

    private const string LightVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProj;
        uniform vec4 colDiffuse;
        uniform vec2 fogRange;
        uniform float pixelScale;
        uniform float fogAmount;
        out vec4 fragColor;
        out vec2 fragUv;
        out float fragFog;
        void main()
        {
            vec4 vp = matView * (matModel * vec4(vertexPosition, 1.0));
            float d = length(vp.xyz);
            // Its own size near by, never under its pixels far away.
            float size = max(vertexNormal.x, vertexNormal.y * pixelScale * d);
            vp.xy += vertexTexCoord * size;
            fragColor = colDiffuse * vertexColor;
            fragUv = vertexTexCoord;
            // A light shines through haze that hides the ground behind it.
            fragFog = fogAmount * smoothstep(fogRange.x * 1.5, fogRange.y * 2.0, d);
            gl_Position = matProj * vp;
        }
        """;

    private const string LightFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.6 - dot(fragUv, fragUv) * 1.2, 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fragFog), fragColor.a * a);
        }
        """;

    private Program LightProgram
    {
        get
        {
            if (_lightProgram != null) return _lightProgram;
            _lightProgram = new Program(LightVertex, LightFragment);
            _lightProj = Raylib.GetShaderLocation(_lightProgram.Shader, "matProj");
            _lightPixelScale = Raylib.GetShaderLocation(_lightProgram.Shader, "pixelScale");
            _lightFogAmount = Raylib.GetShaderLocation(_lightProgram.Shader, "fogAmount");
            return _lightProgram;
        }
    }

    /// <summary>Called per camera: how many metres a pixel spans per metre of distance.</summary>
    private void NightCamera(Camera cam, int pixelHeight)
    {
        _orthographic = cam.Orthographic;
        _pixelScale = 2f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) / Math.Max(1, pixelHeight);
    }

    /// <summary>How much of the sun's disc shows: none once it has set.</summary>
    private float SunGlowAmount => _settings?.SunGlow ?? 1f;

    /// <summary>Stars and the moon, drawn over the sky dome and under everything in front of it.</summary>
    private void DrawStarsAndMoon(float radius)
    {
        var s = _settings;
        if (s == null || _orthographic) return;
        if (s.StarBrightness > 0f)
        {
            _stars ??= Stars();
            var model = Matrix4x4.CreateScale(radius * 0.97f) * Matrix4x4.CreateTranslation(_cameraPosition);
            SetBlendMode(BlendMode.Additive);
            DrawLightMesh(_stars, model, new Vector4(1f, 1f, 1f, s.StarBrightness), fog: 0f, s);
            SetBlendMode(BlendMode.Alpha);
        }
        var toMoon = -Vector3.Normalize(s.MoonDirection.LengthSquared() > 0f ? s.MoonDirection : -Vector3.UnitY);
        if (s.MoonBrightness > 0f && toMoon.Y > -0.05f)
        {
            _moonDisc ??= MoonDisc();
            var disc = SkyBillboard(toMoon, radius * 0.96f, radius * 0.02f);
            byte a = (byte)(255 * Math.Clamp(s.MoonBrightness, 0f, 1f));
            SetBlendMode(BlendMode.Alpha);
            DrawMesh(_moonDisc, new PColor(255, 255, 255, a), null, disc, Shaders.FlagNoFog | Shaders.FlagUnlit, _plain);
        }
    }

    /// <summary>Every batch of light points the scene has switched on, one draw each.</summary>
    private void DrawLightPoints(World world)
    {
        var s = _settings;
        if (s == null || _orthographic) return;
        var all = world.AllComponents;
        bool any = false;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not LightPoints l || !l.Visible || (l.DarkOnly && !s.NightLights) || l.Count == 0 || !l.IsActiveAndEnabled) continue;
            var model = l.Transform.LocalToWorld;
            if (!any)
            {
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            DrawLightMesh(l.Mesh, model, Vector4.One, fog: 1f, s);
        }
        if (any)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawLightMesh(MeshData mesh, in Matrix4x4 model, Vector4 tint, float fog, RenderSettings s)
    {
        var p = LightProgram;
        if (!p.Ready) return;
        var gpu = _meshes.Get(mesh, _frame, uvs: true);
        if (gpu == null) return;
        if (!ReferenceEquals(p, _bound))
        {
            Rlgl.EnableShader(p.Shader.Id);
            _bound = p;
        }
        Rlgl.SetUniform(p.Diffuse, &tint, (int)ShaderUniformDataType.Vec4, 1);
        float scale = _pixelScale;
        Rlgl.SetUniform(_lightPixelScale, &scale, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_lightFogAmount, &fog, (int)ShaderUniformDataType.Float, 1);
        var fogColor = _light.Fog;
        Rlgl.SetUniform(p.FogColor, &fogColor, (int)ShaderUniformDataType.Vec3, 1);
        var range = new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 1f));
        Rlgl.SetUniform(p.FogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(model));
        Rlgl.SetUniformMatrix(p.View, Matrix4x4.Transpose(_view));
        Rlgl.SetUniformMatrix(_lightProj, Matrix4x4.Transpose(_projection));
        DrawParts(gpu);
    }

    /// <summary>A fixed sky of stars on the unit sphere above the horizon, brighter ones fewer.</summary>
    private static MeshData Stars()
    {
        var l = new MeshData { Name = "stars" };
        var rng = new Random(1977);
        int made = 0;
        while (made < StarCount)
        {
            var d = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
            float len = d.Length();
            if (len < 0.05f || len > 1f) continue;
            d /= len;
            if (d.Y < 0.04f) continue;
            float b = (float)rng.NextDouble();
            b *= b;
            byte v = (byte)(110 + 145 * b);
            // A few faintly blue or warm.
            var c = (made % 7) switch { 0 => new PColor((byte)(v * 0.8f), (byte)(v * 0.88f), v), 3 => new PColor(v, (byte)(v * 0.9f), (byte)(v * 0.78f)), _ => new PColor(v, v, v) };
            var n = new Vector3(0f, (1.1f + 1.3f * b) * 0.5f, 0f);
            int i = l.AddVertex(d, n, c, new Vector2(-1f, -1f));
            l.AddVertex(d, n, c, new Vector2(1f, -1f));
            l.AddVertex(d, n, c, new Vector2(1f, 1f));
            l.AddVertex(d, n, c, new Vector2(-1f, 1f));
            l.Indices.Add(i); l.Indices.Add(i + 1); l.Indices.Add(i + 2);
            l.Indices.Add(i); l.Indices.Add(i + 2); l.Indices.Add(i + 3);
            made++;
        }
        return l;
    }

    /// <summary>The moon: a pale disc with a soft halo round it.</summary>
    private static MeshData MoonDisc()
    {
        var m = new MeshData { Name = "moon" };
        const int sides = 24;
        int centre = m.AddVertex(Vector3.Zero, Vector3.UnitZ, new PColor(246, 246, 236));
        var rings = new[] { (0.85f, new PColor(236, 238, 232)), (1f, new PColor(206, 214, 228, 150)), (3.2f, new PColor(150, 170, 210, 0)) };
        foreach (var (r, c) in rings)
            for (int s = 0; s < sides; s++)
            {
                float a = MathF.Tau * s / sides;
                m.AddVertex(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), Vector3.UnitZ, c);
            }
        for (int s = 0; s < sides; s++)
        {
            int a = 1 + s, b = 1 + (s + 1) % sides;
            m.Indices.Add(centre); m.Indices.Add(a); m.Indices.Add(b);
            for (int ring = 0; ring < 2; ring++)
            {
                int a0 = a + ring * sides, b0 = b + ring * sides, a1 = a0 + sides, b1 = b0 + sides;
                m.Indices.Add(a0); m.Indices.Add(a1); m.Indices.Add(b1);
                m.Indices.Add(a0); m.Indices.Add(b1); m.Indices.Add(b0);
            }
        }
        return m;
    }

    private void DisposeNight()
    {
        _lightProgram?.Unload(_white);
    }
}
