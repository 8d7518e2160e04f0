/*
 * Boots the test flight scene, lets the built aircraft settle on its wheels and then works its
 * gear button to see when the gear folds, refuses or comes down. Park supplies the settled
 * aircraft and its rest height, which later height checks are measured against. PressGear and Lift
 * act on that record, and Lift changes the body directly, so wheel contacts follow only once
 * physics has stepped.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Tests.Content;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Cockpit;

/// <summary>The built aircraft's gear against the ground of the practice field.</summary>
[Collection("Runtime")]
public class GearOnGroundTests
{
    private sealed record Parked(GameHost Host, GameObject Root, Rigidbody Body, LandingGear Gear, float RestHeight);

    /// <summary>
    /// Three simulated seconds let the aircraft drop onto its wheels before RestHeight is taken.
    /// Reading it earlier would record a height from the middle of the fall and upset the
    /// comparisons that use it.
    /// </summary>
    private static Parked Park(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        host.RunSeconds(3f, GameTime.FixedStep);
        var root = host.Find("Example")!;
        return new Parked(host, root, root.GetComponent<Rigidbody>()!, root.GetComponent<LandingGear>()!, root.Transform.Position.Y);
    }

    /// <summary>
    /// The button is down for a single frame and then released, so one call makes one request and a
    /// later call can make another.
    /// </summary>
    private static void PressGear(Parked p)
    {
        p.Gear.LandingGearController.ManualButtonPressed = true;
        p.Host.RunFrame(GameTime.FixedStep);
        p.Gear.LandingGearController.ManualButtonPressed = false;
    }

    /// <summary>Lifted a few metres clear of the runway, at rest; with a physics step after it unless told.</summary>
    private static void Lift(Parked p, float metres, bool step = true)
    {
        // Moving the transform alone would leave the body its old motion, so both velocities are
        // cleared to start the drop from rest.
        p.Root.Transform.Position += new Vector3(0f, metres, 0f);
        p.Body.Velocity = Vector3.Zero;
        p.Body.AngularVelocity = Vector3.Zero;
        if (step) p.Host.RunFrame(GameTime.FixedStep);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void The_gear_does_not_fold_under_a_standing_aircraft(int index)
    {
        var p = Park(index);
        Assert.True(p.Gear.WeightOnWheels);
        Assert.True(p.Gear.IsDown);

        // A refusal leaves the gear state and the wheels untouched; only the refusal flag and its
        // sound show that the request was received.
        PressGear(p);
        Assert.True(p.Gear.GearDown);
        Assert.Equal(GearState.Down, p.Gear.State);
        Assert.All(p.Gear.AircraftWheels, w => Assert.True(w.Enabled));
        Assert.True(p.Gear.RecentlyRefused);
        Assert.True(p.Gear.RefusedSound!.IsPlaying, "the refusal is heard");
        Assert.False(p.Gear.ToggleLandingGear!.IsPlaying, "no gear motor for a refused request");

        p.Host.RunSeconds(3f, GameTime.FixedStep);
        Assert.Equal(p.RestHeight, p.Root.Transform.Position.Y, 1);
        // The refusal flag has to lapse by itself within the three seconds just run, with no
        // further button press.
        Assert.False(p.Gear.RecentlyRefused);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(8, true)]
    // Put aloft by a script and the button pressed in the same frame, before any physics step:
    // the wheels' last contact is left behind on the runway.
    [InlineData(3, false)]
    public void Clear_of_the_ground_the_gear_folds(int index, bool stepFirst)
    {
        var p = Park(index);
        Lift(p, 4f, stepFirst);

        p.Gear.LandingGearController.ManualButtonPressed = true;
        // A frame of one millisecond replaces PressGear's full fixed step, so in the row without a
        // prior step the button is handled while the old runway contact is still the latest one.
        p.Host.RunFrame(0.001f);
        p.Gear.LandingGearController.ManualButtonPressed = false;
        Assert.False(p.Gear.WeightOnWheels);
        Assert.False(p.Gear.GearDown);
        Assert.Equal(GearState.GoingUp, p.Gear.State);
        Assert.True(p.Gear.IsMoving);
        Assert.False(p.Gear.RecentlyRefused);
        Assert.False(p.Gear.RefusedSound!.IsPlaying);
        // The wheels stop carrying load as soon as the gear starts up, while the state is still
        // GoingUp.
        Assert.All(p.Gear.AircraftWheels, w => Assert.False(w.Enabled));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void Lowering_the_gear_while_sliding_on_the_belly_does_not_throw_the_aircraft_up(int index)
    {
        var p = Park(index);
        // From 1.5 m up the gear is free to fold, and four seconds cover both the retraction and
        // the fall onto the belly.
        Lift(p, 1.5f);
        PressGear(p);
        p.Host.RunSeconds(4f, GameTime.FixedStep);
        Assert.Equal(GearState.Up, p.Gear.State);
        float belly = p.Root.Transform.Position.Y;
        Assert.True(belly < p.RestHeight - 0.2f, $"on the belly at {belly} m, standing at {p.RestHeight} m");

        // Sliding along the runway, too slow to fly.
        p.Body.Velocity = p.Root.Transform.Forward * 12f;
        p.Host.RunSeconds(0.3f, GameTime.FixedStep);
        PressGear(p);
        Assert.Equal(GearState.GoingDown, p.Gear.State);
        // Both peaks start at zero, so sinking never counts as a rise. They are sampled after each
        // step because a brief kick could be over by the time the loop ends.
        float highest = 0f, fastestUp = 0f;
        for (int i = 0; i < 250; i++)
        {
            p.Host.RunFrame(GameTime.FixedStep);
            highest = MathF.Max(highest, p.Root.Transform.Position.Y);
            fastestUp = MathF.Max(fastestUp, p.Body.Velocity.Y);
        }
        Assert.True(fastestUp < 1.5f, $"rises at up to {fastestUp} m/s");
        Assert.True(highest < p.RestHeight + 0.3f, $"up to {highest} m, standing at {p.RestHeight} m");
        // The legs have lifted it back onto its wheels.
        Assert.Equal(GearState.Down, p.Gear.State);
        // Precision 0 compares the heights rounded to whole metres, so this only confirms that the
        // aircraft is roughly back at its standing height.
        Assert.Equal(p.RestHeight, p.Root.Transform.Position.Y, 0);
    }
}
