/*
 * Flies one fixed script of virtual touch input twice and compares the end states as text. Fly
 * boots a fresh host for the aircraft index, runs the script at the fixed physics step and returns
 * position, rotation and both velocities in one string. V and Bits write the floats so that they
 * can be told apart exactly, so a drift in a single component fails the theory without any
 * tolerance.
 */
using System.Globalization;
using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Tests.Content;
using Quillby.Platform;
using Quillby.Platform.Physics;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

/// <summary>The same scripted flight, flown twice from a fresh boot, ends in the same state bit for bit.</summary>
[Collection("Runtime")]
public sealed class DeterminismTests
{
    /// <summary>Engine start on the button, full throttle, a take-off roll, a pull and a turn, gear up.</summary>
    private static string Fly(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        const float dt = GameTime.FixedStep;
        var touch = host.World.Scenes.FindComponent<TouchControls>()!;
        var root = host.Find(AircraftBuilder.RootName)!;
        var body = root.GetComponent<Rigidbody>()!;
        var aircraft = root.GetComponent<Aircraft>()!;

        host.RunSeconds(1f, dt);
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        // The button stays held until all engines run, because letting go during the start aborts
        // it. The assert fails if 15 seconds are not enough.
        Assert.True(host.RunUntil(() => aircraft.AircraftEngines.TrueForAll(e => e.CurrentEngineState == EngineState.Running), 15f, dt));
        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        host.FindWidget<UiSlider>("ScrollValue").Value = 1f;
        host.RunSeconds(20f, dt);
        touch.SetVirtualStick(0, new Vector2(0.15f, -0.3f));
        host.RunSeconds(8f, dt);
        touch.SetVirtualZone(FlightTouch.GearZone, true);
        // One frame between press and release lets the game see a single tap of the gear zone.
        host.RunFrame(dt);
        touch.SetVirtualZone(FlightTouch.GearZone, false);
        touch.ReleaseVirtualStick(0);
        host.RunSeconds(6f, dt);

        var t = root.Transform;
        return $"p {V(t.Position)} q {Bits(t.Rotation.X)} {Bits(t.Rotation.Y)} {Bits(t.Rotation.Z)} {Bits(t.Rotation.W)} v {V(body.Velocity)} w {V(body.AngularVelocity)}";
    }

    private static string V(Vector3 v) => $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}";
    /// <summary>
    /// The R format gives text that parses back to the same float, and the invariant culture keeps
    /// the machine's locale out of the comparison.
    /// </summary>
    private static string Bits(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(AircraftLookTests.Indices), MemberType = typeof(AircraftLookTests))]
    public void The_same_scripted_flight_flown_twice_ends_in_the_same_state(int index)
    {
        string first = Fly(index);
        string second = Fly(index);
        Assert.Equal(first, second);
    }
}
