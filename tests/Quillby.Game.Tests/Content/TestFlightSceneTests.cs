using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using System.Numerics;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Content;

[Collection("Runtime")]
public sealed class TestFlightSceneTests(ITestOutputHelper output)
{
    /// <summary>Boots the practice field with one aircraft of the catalogue, in still air or the given weather.</summary>
    internal static GameHost Boot(int index, Game.Weather.FlightWeather? weather = null)
    {
        if (weather != null)
        {
            var windy = Host(index);
            windy.RegisterScene(TestFlightScene.Name, _ =>
            {
                Game.Weather.MissionWeather.Add(windy.World, weather);
                TestFlightScene.Build(windy.World, MainController.SelectedModelNumber);
            });
            windy.Boot(TestFlightScene.Name);
            return windy;
        }
        var host = Host(index);
        TestFlightScene.Register(host);
        host.Boot(TestFlightScene.Name);
        return host;
    }

    private static GameHost Host(int index)
    {
        var host = new GameHost(new GameHostOptions
        {
            ResetStatics = () =>
            {
                GameStatics.ResetAll();
                MainController.SelectedModelNumber = index;
            },
        });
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

[Collection("Runtime")]
public sealed class AirframeProbeTests
{
    [Theory]
    [MemberData(nameof(AircraftLookTests.Indices), MemberType = typeof(AircraftLookTests))]
    public void No_wing_section_sees_its_own_airframe_as_ground(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        var root = host.Find("Example")!;
        host.RunFrame(GameTime.FixedStep);
        // High above the field every section must read the multipliers of free air.
        root.GetComponent<Rigidbody>()!.IsKinematic = true;
        root.Transform.Position += new Vector3(0f, 200f, 0f);
        host.RunFrame(GameTime.FixedStep);
        foreach (var name in new[] { "WingLeft", "WingRight" })
        {
            var wing = host.Find(name)!.GetComponent<Wing>()!;
            var ground = wing.GameObject.GetComponent<GroundEffect>()!;
            for (int i = 0; i < wing.SectionCount; i++)
            {
                float a = i / (float)wing.SectionCount, b = (i + 1) / (float)wing.SectionCount;
                var pa = Vector3.Lerp(wing.WingRootLeadingEdge, wing.WingTipLeadingEdge, a);
                var pb = Vector3.Lerp(wing.WingRootLeadingEdge, wing.WingTipLeadingEdge, b);
                var pc = Vector3.Lerp(wing.WingRootTrailingEdge, wing.WingTipTrailingEdge, b);
                var pd = Vector3.Lerp(wing.WingRootTrailingEdge, wing.WingTipTrailingEdge, a);
                ground.GetGroundEffectCoefficients(pa, pb, pc, pd, out float cl, out float cd);
                Assert.True(cl == 1f && cd == 1f, $"{name} section {i}: {cl}, {cd}");
            }
        }
    }
}
