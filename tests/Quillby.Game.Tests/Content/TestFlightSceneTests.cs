using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Content;

[Collection("Runtime")]
public sealed class TestFlightSceneTests(ITestOutputHelper output)
{
    /// <summary>Boots the practice field with one aircraft of the catalogue.</summary>
    internal static GameHost Boot(int index)
    {
        var host = new GameHost(new GameHostOptions
        {
            ResetStatics = () =>
            {
                GameStatics.ResetAll();
                MainController.SelectedModelNumber = index;
            },
        });
        TestFlightScene.Register(host);
        host.Boot(TestFlightScene.Name);
        return host;
    }

    [Theory]
    [MemberData(nameof(AircraftLookTests.Indices), MemberType = typeof(AircraftLookTests))]
    public void Every_aircraft_settles_on_its_wheels_at_the_runway_start(int index)
    {
        var host = Boot(index);
        var example = host.Find("Example")!;
        var body = example.GetComponent<Rigidbody>()!;
        float startY = example.Transform.Position.Y;
        host.RunSeconds(4f, GameTime.FixedStep);

        var left = host.Find("WheelLeft")!.GetComponent<WheelCollider>()!;
        var right = host.Find("WheelRight")!.GetComponent<WheelCollider>()!;
        var pos = example.Transform.Position;
        output.WriteLine($"{AircraftCatalogue.Get(index).Name}: y {startY:0.00} -> {pos.Y:0.00}, speed {body.Velocity.Length():0.000}, pitch {example.Transform.EulerAngles.X:0.0}");
        Assert.True(left.IsGrounded && right.IsGrounded);
        Assert.False(MainController.GameOverMission);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.InRange(pos.Y, startY - 0.3f, startY + 0.3f);
        Assert.True(MainController.LandingBreak);
        Assert.Equal(4, example.GetComponent<Aircraft>()!.AircraftCameras.Count);
    }
}
