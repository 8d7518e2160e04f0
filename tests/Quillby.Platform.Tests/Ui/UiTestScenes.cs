/*
 * Builds small UI scenes in code for widget tests. A test passes Boot a callback that fills the
 * root object, and Boot returns a host that has already run one frame. Child and Button assemble
 * the pieces, while ClickLog records in call order which handlers ran.
 */
using System.Numerics;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Tests.Ui;

/// <summary>A component whose methods are bound to buttons by name, as scene data binds them.</summary>
internal sealed class ClickLog : Component
{
    public readonly List<string> Calls = new();
    public void OnPlayClick() => Calls.Add("play");
    /// <summary>
    /// Receives the tapped button's own object, so a button named "3" logs "star 3".
    /// </summary>
    public void OnStarTap(GameObject star) => Calls.Add("star " + star.Name);
    public void OnCloseClick() => Calls.Add("close");
}

internal static class UiScenes
{
    public static GameHost Boot(Action<GameObject> build, int width = 800, int height = 480)
    {
        var host = new GameHost();
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        host.RegisterScene("Ui", _ =>
        {
            var root = new GameObject("UI Root");
            build(root);
        });
        host.Boot("Ui");
        host.RunFrame();
        return host;
    }

    public static GameObject Child(GameObject parent, string name, Vector2 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the position is an offset from the parent.
        go.Transform.LocalPosition = new Vector3(localPosition, 0f);
        return go;
    }

    public static UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = Child(parent, name, at);
        // The sprite carries the size and the image that the button swaps by state.
        go.AddComponent(new UiSprite { Size = size, SpriteName = "ButtonOff" });
        return go.AddComponent(new UiButton { NormalSprite = "ButtonOff", PressedSprite = "ButtonDown", DisabledSprite = "ButtonGrey" });
    }
}
