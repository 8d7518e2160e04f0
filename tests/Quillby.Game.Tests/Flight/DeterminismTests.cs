/*
 * Flies the same flight twice, one after the other, each from a new boot, and compares text
 * snapshots of the end state. Fly works the touch controls by fixed times, with no feedback from
 * the flight, once per aircraft; FlyStorm steers by the height and track feedback of Pilot through
 * a mission's storm. Both finish by turning position, rotation and motion into a string through V
 * and Bits, so a difference in a single component fails the test and shows in its message.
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
        // The zone stays pressed while the engines start and is let go only once they run, within
        // 15 s. TrueForAll is true for an empty list, so this wait proves nothing for an aircraft
        // without engines.
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        Assert.True(host.RunUntil(() => aircraft.AircraftEngines.TrueForAll(e => e.CurrentEngineState == EngineState.Running), 15f, dt));
        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        host.FindWidget<UiSlider>("ScrollValue").Value = 1f;
        host.RunSeconds(20f, dt);
        touch.SetVirtualStick(0, new Vector2(0.15f, -0.3f));
        host.RunSeconds(8f, dt);
        // The press has to last over a frame to be seen; this one spans a single frame of one
        // fixed step.
        touch.SetVirtualZone(FlightTouch.GearZone, true);
        host.RunFrame(dt);
        touch.SetVirtualZone(FlightTouch.GearZone, false);
        touch.ReleaseVirtualStick(0);
        host.RunSeconds(6f, dt);

        var t = root.Transform;
        return $"p {V(t.Position)} q {Bits(t.Rotation.X)} {Bits(t.Rotation.Y)} {Bits(t.Rotation.Z)} {Bits(t.Rotation.W)} v {V(body.Velocity)} w {V(body.AngularVelocity)}";
    }

    /// <summary>Mission 5 as briefed (a night storm) in the Beech Baron: take-off, climb-out and a minute through the gusts.</summary>
    private static string FlyStorm()
    {
        var f = Missions.MissionFixture.Boot(5, 1, aircraft: 4);
        f.WaitLoaded();
        var air = Game.Weather.AirMass.Of(f.World);
        Assert.NotNull(air);
        // In calm air the comparison would still pass, but without testing the gusts, so the
        // weather is checked first.
        Assert.Equal(Game.Weather.WeatherKind.Storm, air!.Conditions.Kind);
        var p = Pilot.InScene(f, 4);
        var start = Game.Content.Missions.MissionLayout.For(5).Start;
        p.TakeOff(start);
        // Climb and HoldHeight take heights in the scene, not above the field: a threshold at 30 m
        // gives a target of 230 m.
        p.Climb(start.Threshold.Y + 200f, start.Threshold, start.HeadingDegrees);
        // Step moves p.Time on, hence the empty third part of the loop.
        for (float until = p.Time + 60f; p.Time < until && !p.Crashed;)
        {
            p.Step("cruise");
            p.HoldSpeed(p.BookStall * 1.5f);
            p.Attitude(p.PitchFor(p.HoldHeight(start.Threshold.Y + 200f)), p.TrackBank(start.Threshold, start.HeadingDegrees));
        }
        Assert.False(p.Crashed, "flies through the storm");
        // Turbulence that is still non-zero at the end shows the gusts were acting, and its value
        // joins the snapshot.
        Assert.NotEqual(Vector3.Zero, air.Turbulence);
        var t = p.Root.Transform;
        return $"p {V(t.Position)} q {Bits(t.Rotation.X)} {Bits(t.Rotation.Y)} {Bits(t.Rotation.Z)} {Bits(t.Rotation.W)} v {V(p.Body.Velocity)} w {V(p.Body.AngularVelocity)} air {V(air.Turbulence)}";
    }

    [Fact]
    public void A_storm_flight_with_the_same_seed_repeats_bit_for_bit()
    {
        Assert.Equal(FlyStorm(), FlyStorm());
    }

    private static string V(Vector3 v) => $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}";
    /// <summary>
    /// Round-trip format gives different finite floats different texts, so equal strings mean equal
    /// values; a rounded format would hide small drift.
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
