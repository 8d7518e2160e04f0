using System.Numerics;
using Quillby.Desktop.Rendering;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Desktop.Tests;

[Collection("Runtime")]
public class StaticBatchesTests
{
    private static (GameHost host, List<GameObject> trees, Material a, Material b) Forest(int count)
    {
        var trees = new List<GameObject>();
        var a = new Material("A");
        var b = new Material("B");
        var host = new GameHost();
        host.RegisterScene("forest", _ =>
        {
            var mesh = MeshShapes.Box(new MeshData(), Vector3.Zero, Vector3.One, Color.White);
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("Tree " + i);
                go.Transform.Position = new Vector3(i * 10f, 0, 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh; r.Material = a; r.IsStatic = true;
                trees.Add(go);
            }
            var mover = new GameObject("Mover");
            var mr = mover.AddComponent<MeshRenderer>();
            mr.Mesh = mesh; mr.Material = a;
        });
        host.Boot("forest");
        return (host, trees, a, b);
    }

    [Fact]
    public void Static_scenery_of_one_material_and_area_becomes_one_mesh()
    {
        var (host, _, a, _) = Forest(50);
        var batches = new StaticBatches();
        batches.Refresh(host.World);
        var only = Assert.Single(batches.Batches);
        Assert.Same(a, only.Material);
        Assert.Equal(50 * 12, only.Mesh.TriangleCount);
        // The merged copy is placed in the world: the last tree's box reaches x = 490.5.
        Assert.Equal(490.5f, only.Mesh.Positions.Max(p => p.X), 3);
        // Untextured: no texture coordinates kept.
        Assert.Empty(only.Mesh.Uvs);
        Assert.Equal(only.Mesh.Positions.Count, only.Mesh.Colors.Count);
    }

    [Fact]
    public void A_textured_batch_keeps_its_texture_coordinates()
    {
        var (host, _, a, _) = Forest(3);
        a.Texture = new Texture("bark", 2, 2);
        var batches = new StaticBatches();
        batches.Refresh(host.World);
        var only = Assert.Single(batches.Batches);
        Assert.Equal(only.Mesh.Positions.Count, only.Mesh.Uvs.Count);
    }

    [Fact]
    public void The_merge_is_redone_only_when_the_scenery_changes()
    {
        var (host, trees, _, b) = Forest(20);
        var batches = new StaticBatches();
        batches.Refresh(host.World);
        batches.Refresh(host.World);
        Assert.Equal(1, batches.Rebuilds);

        trees[3].SetActive(false);
        batches.Refresh(host.World);
        Assert.Equal(2, batches.Rebuilds);
        Assert.Equal(19 * 12, batches.Batches.Sum(x => x.Mesh.TriangleCount));

        trees[4].GetComponent<MeshRenderer>()!.Material = b;
        batches.Refresh(host.World);
        Assert.Equal(2, batches.Batches.Count);

        // A shared material's colour changes at draw time, without a new merge.
        b.Color = new Color(10, 20, 30);
        batches.Refresh(host.World);
        Assert.Equal(3, batches.Rebuilds);
    }
}
