using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Ui;

[Collection("Runtime")]
public class CameraTests
{
    [Fact]
    public void Points_ahead_of_the_camera_land_where_the_screen_shows_them_and_rays_go_back_through_them()
    {
        Camera cam = null!;
        var host = UiScenes.Boot(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam = go.AddComponent(new Camera { FieldOfView = 90f });
            go.Transform.Position = new Vector3(0, 10, 0);
        }, 1000, 500);

        Assert.Same(cam, Camera.Main(host.World));
        Assert.Equal(2f, cam.Aspect);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 10, 50));
        Assert.Equal(new Vector3(500, 250, 50), centre);
        // Right and up in the world are right and up on the screen (pixel y grows downwards).
        var upRight = cam.WorldToScreenPoint(new Vector3(100, 60, 50));
        Assert.Equal(1000f, upRight.X, 2);
        Assert.Equal(0f, upRight.Y, 2);

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(1000, 0));
        Assert.Equal(cam.Transform.Position, origin);
        var hit = origin + dir * (50f / dir.Z);
        Assert.Equal(100f, hit.X, 2);
        Assert.Equal(60f, hit.Y, 2);

        cam.Viewport = new Vector4(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Platform.Ui.UiRect(500, 0, 500, 500), cam.PixelRect);
        Assert.Equal(750f, cam.WorldToScreenPoint(new Vector3(0, 10, 50)).X, 2);
    }
}
