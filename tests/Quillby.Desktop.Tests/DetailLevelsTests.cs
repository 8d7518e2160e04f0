using Quillby.Desktop.Rendering;
using Quillby.Platform.Rendering;

namespace Quillby.Desktop.Tests;

public class DetailLevelsTests
{
    /// <summary>Nearest point, far distance (0: none), far mesh given, whether the far mesh is drawn.</summary>
    [Theory]
    [InlineData(0f, 2000f, true, false)]
    [InlineData(1999f, 2000f, true, false)]
    [InlineData(2000f, 2000f, true, true)]
    [InlineData(9000f, 2000f, true, true)]
    [InlineData(9000f, 0f, true, false)]
    [InlineData(9000f, 2000f, false, false)]
    public void A_far_mesh_is_drawn_only_once_all_of_the_thing_is_that_far(float nearest, float farDistance, bool hasFar, bool drawsFar)
    {
        var near = new MeshData { Name = "near" };
        var far = new MeshData { Name = "far" };
        var r = new MeshRenderer { Mesh = near, FarMesh = hasFar ? far : null, FarDistance = farDistance };
        Assert.Same(drawsFar ? far : near, DetailLevels.Choose(r, nearest));
    }

    /// <summary>Nearest point, the camera's far clip (the weather may shorten it), whether the sky dome hides the thing.</summary>
    [Theory]
    [InlineData(9599f, 12000f, false)]
    [InlineData(9601f, 12000f, true)]
    [InlineData(3000f, 3400f, true)]
    [InlineData(2700f, 3400f, false)]
    public void Only_what_lies_wholly_beyond_the_sky_dome_is_left_out(float nearest, float far, bool hidden)
    {
        Assert.Equal(hidden, DetailLevels.BehindSky(nearest, far));
    }

    [Fact]
    public void The_sky_dome_lies_inside_the_sphere_the_culling_assumes()
    {
        // Its corners on the unit sphere, its faces inside: nothing beyond the radius shows past it.
        var dome = MeshShapes.Sphere(new MeshData(), System.Numerics.Vector3.Zero, 1f, 24, 12, Color.White, inward: true);
        foreach (var p in dome.Positions) Assert.True(p.Length() <= 1.0001f);
    }

    /// <summary>Nearest point of a chunk in chunk sizes, its level: finer never farther out than coarser.</summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.7f, 0)]
    [InlineData(0.8f, 1)]
    [InlineData(1.9f, 1)]
    [InlineData(2.1f, 2)]
    [InlineData(4.6f, 3)]
    public void Terrain_chunks_coarsen_with_distance(float chunks, int level)
    {
        Assert.Equal(level, TerrainChunks.LevelAt(chunks * 3200f, 3200f));
    }
}
