using Quillby.Game.Content;
using Quillby.Platform.Ui;

namespace Quillby.Desktop.Tests;

public sealed class SpriteNamesTests
{
    [Theory]
    [InlineData("RestartButton", UiSpriteKind.Button)]
    [InlineData("HomeButton", UiSpriteKind.Button)]
    [InlineData("Star", UiSpriteKind.Star)]
    [InlineData("StarEmpty", UiSpriteKind.StarEmpty)]
    [InlineData("TutorialHand", UiSpriteKind.Hand)]
    [InlineData("TutorialArrow", UiSpriteKind.Arrow)]
    [InlineData("GreenDstination", UiSpriteKind.DestinationMarker)]
    [InlineData("TouchGear", UiSpriteKind.Icon)]
    public void A_sprite_keeps_the_look_the_game_gives_its_name(string name, UiSpriteKind kind)
    {
        SpriteStyles.Register();
        Assert.Equal(kind, SpriteStyles.Of(name).Kind);
        Assert.Equal(SpriteStyles.Of(name), UiSpriteStyles.Of(name));
    }

    /// <summary>Names are matched whole: one that only contains a known word, or differs in case, has no style.</summary>
    [Theory]
    [InlineData("StartButton")]
    [InlineData("RateStar")]
    [InlineData("star")]
    [InlineData("GuiButton ")]
    [InlineData("GreenBarBack")]
    [InlineData("")]
    public void A_name_the_game_does_not_have_has_no_style(string name)
    {
        SpriteStyles.Register();
        Assert.False(SpriteStyles.Of(name).IsSet);
        Assert.False(UiSpriteStyles.IsRegistered(name));
    }
}
