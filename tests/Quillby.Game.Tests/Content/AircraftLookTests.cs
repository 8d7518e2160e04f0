using System.Numerics;
using Quillby.Game.Content;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Tests.Content;

[Collection("Runtime")]
public sealed class AircraftLookTests
{
    public static TheoryData<int> Indices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < AircraftCatalogue.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_face_of_the_fuselage_and_wings_faces_outward_and_maps_into_the_livery(int index)
    {
        var s = AircraftCatalogue.Get(index);
        var fuselage = AircraftMeshes.Fuselage(s);
        Assert.True(fuselage.TriangleCount >= 80);
        for (int t = 0; t < fuselage.TriangleCount; t++)
        {
            int i = fuselage.Indices[t * 3];
            var p = fuselage.Positions[i];
            var axis = new Vector3(0f, AircraftLayout.FuselageAt(s, p.Z).CentreY, p.Z);
            var outward = p - axis;
            if (outward.LengthSquared() > 1e-4f && MathF.Abs(fuselage.Normals[i].Z) < 0.9f)
                Assert.True(Vector3.Dot(fuselage.Normals[i], outward) > -1e-3f, $"{s.Name}: inward face {t}");
            var uv = fuselage.Uvs[i];
            Assert.InRange(uv.X, 0f, 0.75f);
            Assert.InRange(uv.Y, 0f, 1f);
        }
        var wing = AircraftMeshes.SurfaceFixed(s, AircraftLayout.Wing(s, true), fin: false);
        Assert.True(wing.TriangleCount > 0);
        Assert.All(wing.Positions, p => Assert.True(p.X < 0f, $"{s.Name}: the left wing reaches across to the right"));
    }

    [Fact]
    public void Painting_a_model_number_puts_its_two_liveries_on_the_shared_materials()
    {
        var host = new GameHost();
        var world = host.World;
        AircraftPaint.Register(world.Resources);
        AircraftPaint.Apply(world, 4);
        var paint = AircraftPaint.TwinPaint(world);
        Assert.Equal("TwinPaint", paint.Name);
        Assert.Equal(Liveries.BodyPath(4), paint.Texture!.Name);
        Assert.Equal("Plane Textures/t4/deriva4", AircraftPaint.TwinTail(world).Texture!.Name);
        Assert.Same(paint, AircraftPaint.TwinPaint(world));

        AircraftPaint.Apply(world, 10);
        Assert.Equal("Plane Textures/t10/twin_paint10", paint.Texture!.Name);
        // Each livery is bright and its own.
        var a = world.Resources.Load<Texture>(Liveries.BodyPath(1))!;
        var b = world.Resources.Load<Texture>(Liveries.BodyPath(2))!;
        Assert.NotEqual(a.Pixels[5 * 64 + 20], b.Pixels[5 * 64 + 20]);
    }
}
