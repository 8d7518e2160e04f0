using Quillby.Desktop.Ui;

namespace Quillby.Desktop.Tests;

public sealed class SpriteNamesTests
{
    [Theory]
    [InlineData("RestartButton", "Button")]
    [InlineData("StartButton", "Button")]
    [InlineData("HomeButton", "Button")]
    [InlineData("Star", "Star")]
    [InlineData("StarEmpty", "StarEmpty")]
    [InlineData("RateStar", "Star")]
    [InlineData("TutorialHand", "Hand")]
    [InlineData("TutorialArrow", "Arrow")]
    public void A_sprite_is_drawn_by_the_words_of_its_name(string name, string kind) =>
        Assert.Equal(kind, SpritePainter.Classify(name).Kind.ToString());
}
