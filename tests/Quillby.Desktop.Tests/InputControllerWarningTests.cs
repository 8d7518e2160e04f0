using Quillby.Game.Flight;
using Quillby.Platform;

namespace Quillby.Desktop.Tests;

[Collection("Runtime")]
public class InputControllerWarningTests
{
    [Fact]
    public void A_controller_without_names_warns_once_not_every_frame()
    {
        using var _ = Log.Capture(out var lines);
        var c = new InputController();
        for (int i = 0; i < 5; i++) { c.GetButton(); c.GetAxisInput(); }
        Assert.Single(lines, l => l.Contains("no button defined."));
        Assert.Single(lines, l => l.Contains("no axis defined."));
    }
}
