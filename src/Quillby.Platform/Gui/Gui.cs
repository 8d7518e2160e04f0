using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Gui;

/// <summary>
/// The immediate-mode GUI of the running world, for components' GUI callbacks: textures drawn
/// into rectangles of the 800 × 480 reference screen (top-left origin, y down), texture buttons,
/// a tint, a draw depth (lower on top) and a skin.
/// </summary>
public static class Gui
{
    private static GuiSystem System =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).GetSystem<GuiSystem>()
        ?? throw new InvalidOperationException("This world has no GUI system.");

    public static GuiColor Color { get => System.Color; set => System.Color = value; }
    public static int Depth { get => System.Depth; set => System.Depth = value; }
    public static GuiSkin? Skin { get => System.Skin; set => System.Skin = value; }

    public static void DrawTexture(GuiRect rect, string sprite, GuiScaleMode mode = GuiScaleMode.StretchToFill) => System.DrawTexture(rect, sprite, mode);
    public static void DrawTexture(GuiRect rect, Texture texture, GuiScaleMode mode = GuiScaleMode.StretchToFill) => System.DrawTexture(rect, texture, mode);
    public static bool Button(GuiRect rect, string sprite) => System.Button(rect, sprite);
    public static bool Button(GuiRect rect, Texture texture) => System.Button(rect, texture);
    public static bool TextButton(GuiRect rect, string text) => System.TextButton(rect, text);
    public static void Label(GuiRect rect, string text) => System.Label(rect, text);
}
