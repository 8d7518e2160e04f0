using System.Numerics;
using Quillby.Game.Hangar;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

namespace Quillby.Game.Content;

// The few widget shapes the hangar is made of, in the game's one style.
public static partial class MainMenuScene
{
    private static readonly Color TextDim = new(196, 206, 222);
    private static readonly Color Warning = new(255, 110, 96);

    private static UiPanel Panel(GameObject parent, string name, Vector2 at, Vector2 size, float alpha = 0.96f)
    {
        var p = Widget<UiPanel>(parent, name, at, size);
        p.BackgroundSprite = "Panel";
        p.Alpha = alpha;
        return p;
    }

    /// <summary>A page or prompt root: no size, so as a blocker it covers the whole screen.</summary>
    private static GameObject Layer(GameObject parent, string name, int depth, bool blocks)
    {
        var p = Widget<UiPanel>(parent, name, Vector2.Zero, Vector2.Zero);
        p.Depth = depth;
        p.BlocksInput = blocks;
        return p.GameObject;
    }

    private static UiButton CloseButton(GameObject parent, string name, Vector2 at, MainMenuScript menu, string handler) =>
        Button(parent, name, at, new Vector2(32f, 32f), "X", menu, handler, fontSize: 15f);

    /// <summary>A prompt: a dimmed, tap-proof screen with a dialog panel in the middle.</summary>
    private static (GameObject Prompt, GameObject Dialog) Prompt(GameObject root, string name, Vector2 size, int depth = 20)
    {
        var prompt = Layer(root, name, depth, blocks: true);
        var dim = Sprite(prompt, "Dim", "FadeBlack", Vector2.Zero, new Vector2(2400f, 1400f));
        dim.Color = new Color(6, 10, 18);
        dim.Alpha = 0.5f;
        var dialog = Panel(prompt, "Dialog", Vector2.Zero, size, 0.95f);
        return (prompt, dialog.GameObject);
    }
}
