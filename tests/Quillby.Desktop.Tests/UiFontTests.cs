using Quillby.Desktop.Ui;

namespace Quillby.Desktop.Tests;

public sealed class UiFontTests
{
    [Fact]
    public void The_font_and_its_licence_travel_with_the_game_and_are_picked_before_the_systems()
    {
        var shipped = UiFont.FindBundledFont();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Fonts", UiFont.BundledFontFile), shipped);
        // A TrueType file, not an empty placeholder or a pointer.
        var head = new byte[4];
        using (var f = File.OpenRead(shipped!)) Assert.Equal(4, f.Read(head));
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        var licence = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-LICENSE.txt"));
        Assert.Contains("Bitstream Vera", licence);
    }
}
