using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Content;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// Tilt steering in modes 2 and 3 drives the rudder and the steered wheel alike: one tilt turns every
/// aircraft the same way rolling on the runway and flying, the way a positive turn about up points the nose.
/// </summary>
[Collection("Runtime")]
public sealed class TiltSteeringTests(ITestOutputHelper output)
{
    /// <summary>The device tilted to the left: minus its x reads positive, a turn to the right.</summary>
    private const float TiltX = -0.6f;

    private static float Heading(GameObject root)
    {
        var f = root.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    private static (GameHost Host, GameObject Root, Rigidbody Body) Boot(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        MainController.SelectMode = 2;
        host.RunSeconds(1f, GameTime.FixedStep);
        var root = host.Find(AircraftBuilder.RootName)!;
        return (host, root, root.GetComponent<Rigidbody>()!);
    }

    /// <summary>How far the nose turns (degrees, right positive) over a few seconds of tilt.</summary>
    private static float Turn(GameHost host, GameObject root, float seconds)
    {
        float before = Heading(root);
        host.World.Input.AccelerationX = TiltX;
        host.RunSeconds(seconds, GameTime.FixedStep);
        return Heading(root) - before;
    }

    [Theory]
    [MemberData(nameof(AircraftLookTests.Indices), MemberType = typeof(AircraftLookTests))]
    public void One_tilt_turns_the_same_way_on_the_ground_and_in_the_air(int index)
    {
        var design = AircraftCatalogue.Get(index);

        var (host, root, body) = Boot(index);
        body.Velocity = root.Transform.Forward * 12f;
        float ground = Turn(host, root, 2f);

        (host, root, body) = Boot(index);
        var level = Quaternion.Identity;
        root.Transform.SetPositionAndRotation(new Vector3(0f, 600f, TestFlightScene.RunwayStartZ), level);
        body.Velocity = Vector3.UnitZ * design.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond;
        body.AngularVelocity = Vector3.Zero;
        float air = Turn(host, root, 1f);

        output.WriteLine($"{design.Name}: {ground:0.00}° on the ground, {air:0.00}° in the air");
        Assert.True(ground > 0.5f, $"{design.Name}: the tilt turns the nose {ground:0.00}° on the runway, not to the right");
        Assert.True(air > 0.2f, $"{design.Name}: the tilt turns the nose {air:0.00}° in the air, not to the right");
    }
}
