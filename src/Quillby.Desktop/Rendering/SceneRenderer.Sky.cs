using System.Numerics;
using Raylib_cs;
using PColor = Quillby.Platform.Rendering.Color;

namespace Quillby.Desktop.Rendering;

/// <summary>
/// The sky dome: its colours are worked out per vertex here once a frame (they depend on the
/// direction and the light alone) and drawn by the plain program, which a software renderer shades
/// far more cheaply than a program of the sky's own. Only the rings that can show are kept: the
/// upper half and two rings under the horizon; lower down the ground always covers it, and where it
/// does not, the clear colour is the fog the dome would show there.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private const int SkySlices = 24;
    /// <summary>Rows of vertices from the zenith, 15° apart: the last one 30° under the horizon.</summary>
    private const int SkyRows = 9;
    private const float SkyRowStep = MathF.PI / 12f;
    private const int SkyVertexCount = 1 + (SkyRows - 1) * SkySlices;

    private readonly Vector3[] _skyDirections = SkyDirections();
    private readonly PColor[] _skyColors = new PColor[SkyVertexCount];
    private uint _skyVao, _skyPositions, _skyNormals, _skyColorBuffer, _skyIndices;
    private int _skyIndexCount;

    /// <summary>Unit directions: the zenith, then rings of <see cref="SkySlices"/> going down.</summary>
    internal static Vector3[] SkyDirections()
    {
        var d = new Vector3[SkyVertexCount];
        d[0] = Vector3.UnitY;
        for (int row = 1; row < SkyRows; row++)
        {
            float theta = SkyRowStep * row;
            for (int s = 0; s < SkySlices; s++)
            {
                float phi = MathF.Tau * s / SkySlices;
                d[SkyIndex(row, s)] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }
        return d;
    }

    private static int SkyIndex(int row, int slice) => row == 0 ? 0 : 1 + (row - 1) * SkySlices + slice % SkySlices;

    internal static ushort[] SkyTriangles()
    {
        var idx = new List<ushort>();
        for (int row = 0; row < SkyRows - 1; row++)
            for (int s = 0; s < SkySlices; s++)
            {
                ushort a = (ushort)SkyIndex(row, s), b = (ushort)SkyIndex(row, s + 1);
                ushort c = (ushort)SkyIndex(row + 1, s + 1), d = (ushort)SkyIndex(row + 1, s);
                idx.Add(a); idx.Add(d); idx.Add(c);
                if (row > 0) { idx.Add(a); idx.Add(c); idx.Add(b); }
            }
        return idx.ToArray();
    }

    /// <summary>The sky's colour toward a unit direction: horizon to zenith, the fog below the horizon, a glow round the sun.</summary>
    internal static Vector3 SkyColor(Vector3 dir, in WeatherPass.Light light, Vector3 sunDirection)
    {
        float up = Math.Clamp(dir.Y, 0f, 1f);
        // Below the horizon the dome is the fog itself: where the far clip ends the ground, the
        // fully fogged ground meets a sky of the same colour and no edge of the world shows.
        var c = dir.Y < 0f ? light.Fog : Vector3.Lerp(light.SkyHorizon, light.SkyTop, MathF.Pow(up, 0.6f));
        float s = MathF.Max(Vector3.Dot(dir, -sunDirection), 0f);
        return c + light.Sun * (MathF.Pow(s, 12f) * 0.16f);
    }

    private void EnsureSkyDome()
    {
        if (_skyVao != 0) return;
        var idx = SkyTriangles();
        _skyIndexCount = idx.Length;
        _skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_skyVao);
        fixed (Vector3* p = _skyDirections) _skyPositions = Rlgl.LoadVertexBuffer(p, SkyVertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 12, 0);
        Rlgl.EnableVertexAttribute(0);
        // The plain program reads a normal even when unlit.
        var normals = new uint[SkyVertexCount];
        fixed (uint* p = normals) _skyNormals = Rlgl.LoadVertexBuffer(p, SkyVertexCount * 4, false);
        Rlgl.SetVertexAttribute(2, 3, 0x1400, true, 4, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (PColor* p = _skyColors) _skyColorBuffer = Rlgl.LoadVertexBuffer(p, SkyVertexCount * 4, true);
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, 4, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = idx) _skyIndices = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private void DrawSkyDome(float radius)
    {
        EnsureSkyDome();
        var light = _light;
        for (int i = 0; i < SkyVertexCount; i++)
        {
            var c = SkyColor(_skyDirections[i], light, _sunDirection);
            _skyColors[i] = PColor.FromFloats(c.X, c.Y, c.Z);
        }
        fixed (PColor* p = _skyColors) Rlgl.UpdateVertexBuffer(_skyColorBuffer, p, SkyVertexCount * 4, 0);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(_cameraPosition);
        SetUniforms(_plain, PColor.White, null, model, Shaders.FlagNoFog | Shaders.FlagUnlit);
        Rlgl.EnableVertexArray(_skyVao);
        Rlgl.DrawVertexArrayElements(0, _skyIndexCount, null);
        Stats.DrawCalls++;
        Stats.Triangles += _skyIndexCount / 3;
    }

    private void DisposeSky()
    {
        if (_skyVao == 0) return;
        Rlgl.UnloadVertexArray(_skyVao);
        Rlgl.UnloadVertexBuffer(_skyPositions);
        Rlgl.UnloadVertexBuffer(_skyNormals);
        Rlgl.UnloadVertexBuffer(_skyColorBuffer);
        Rlgl.UnloadVertexBuffer(_skyIndices);
        _skyVao = 0;
    }
}
