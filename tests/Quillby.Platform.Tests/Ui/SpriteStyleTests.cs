using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Tests.Ui;

/// <summary>
/// A sprite carries the style registered for its name: a button that swaps its image (pressed,
/// hover, disabled) swaps the look with it, the builder's own style holds until another name
/// comes, and the draw list hands each sprite's style to the painter.
/// </summary>
[Collection("Runtime")]
public sealed class SpriteStyleTests
{
    private static readonly Color Grey = new(18, 24, 34, 200);

    static SpriteStyleTests()
    {
        // Names of this test's own, so no other test's table is touched.
        UiSpriteStyles.Register("ButtonOff", new(UiSpriteKind.Button, Grey));
        UiSpriteStyles.Register("ButtonDown", new(UiSpriteKind.ButtonPressed, Grey));
        UiSpriteStyles.Register("ButtonGrey", new(UiSpriteKind.ButtonDisabled, Grey));
    }

    [Fact]
    public void A_button_that_swaps_its_image_swaps_its_look()
    {
        UiButton button = null!;
        var host = UiScenes.Boot(root => button = UiScenes.Button(root, "Go", Vector2.Zero, new Vector2(100, 40)));
        var sprite = button.GetComponent<UiSprite>()!;
        Assert.Equal(UiSpriteKind.Button, sprite.Style.Kind);

        host.PointerDown(Vector2.Zero);
        host.RunFrame();
        Assert.Equal(UiSpriteKind.ButtonPressed, sprite.Style.Kind);
        Assert.Equal(UiSpriteKind.ButtonPressed, DrawnStyle(host, "ButtonDown").Kind);
        host.PointerUp();
        host.RunFrame();
        button.IsEnabled = false;
        Assert.Equal(UiSpriteKind.ButtonDisabled, sprite.Style.Kind);
    }

    [Fact]
    public void A_style_set_by_the_builder_holds_until_the_sprite_is_given_another_name()
    {
        UiSprite sprite = null!;
        var own = new UiSpriteStyle(UiSpriteKind.Star, new Color(255, 205, 60, 255));
        var host = UiScenes.Boot(root =>
        {
            sprite = UiScenes.Child(root, "Mark", Vector2.Zero).AddComponent(new UiSprite { Size = new Vector2(40, 40), SpriteName = "ButtonOff" });
            sprite.Style = own;
        });
        sprite.SpriteName = "ButtonOff";
        host.RunFrame();
        Assert.Equal(own, DrawnStyle(host, "ButtonOff"));

        sprite.SpriteName = "NoSuchSpriteHere";
        host.RunFrame();
        Assert.False(sprite.Style.IsSet);
        Assert.False(DrawnStyle(host, "NoSuchSpriteHere").IsSet);
        sprite.SpriteName = "ButtonOff";
        Assert.Equal(UiSpriteKind.Button, sprite.Style.Kind);
    }

    private static UiSpriteStyle DrawnStyle(Hosting.GameHost host, string sprite)
    {
        foreach (var item in UiSystem.Of(host.World)!.GetDrawItems())
            if (item.Kind == UiDrawKind.Sprite && item.Sprite == sprite) return item.Style;
        Assert.Fail($"\"{sprite}\" was not drawn");
        return default;
    }
}
