/*
 * Drives one engine through off, starting and running with the engine touch zone and checks what
 * each press, hold and release does. Build makes a flight scene with a single engine and hands
 * back the fixture, the engine and the touch controls. A virtual zone stays pressed until it is
 * set to false, so the tests set it, run frames to let the engine read it, and then look at the
 * state. Stopping needs a fresh press, so tests that stop a running engine release the zone first.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Audio;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

[Collection("Runtime")]
public class EngineStartTests
{
    /// <summary>
    /// The engine is created inside the boot callback, so its clips are in place before it wakes.
    /// Passing false leaves the starter clip null, which is the case of a start with no sound to
    /// wait for.
    /// </summary>
    private static (FlightFixture F, Engine Engine, TouchControls Touch) Build(bool starterClip = true)
    {
        Engine engine = null!;
        var f = FlightFixture.Boot(fx =>
        {
            engine = fx.AddChild("Engine", new Vector3(0f, 0f, 2f)).AddComponent<Engine>();
            if (starterClip) engine.EngineStartClip = ClipLibrary.Get(ClipLibrary.EngineStart);
            engine.EngineRunClip = ClipLibrary.Get(ClipLibrary.EngineRun);
        });
        // One frame with the button up lets the engine wake and settle in its off state before a
        // test presses anything.
        f.Host.RunFrame();
        return (f, engine, f.World.Scenes.FindComponent<TouchControls>()!);
    }

    [Fact]
    public void Holding_the_engine_button_through_the_starter_sound_starts_the_engine()
    {
        var (f, engine, touch) = Build();
        Assert.Equal(EngineState.Off, engine.CurrentEngineState);

        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        f.Host.RunFrame();
        Assert.Equal(EngineState.Starting, engine.CurrentEngineState);
        Assert.True(engine.EngineStart!.IsPlaying);

        f.Host.RunFrames(10);
        // The idle target is negative here, so an engine that starts from 0 RPM shows its first
        // movement as a value below zero.
        Assert.Equal(-400f, engine.DesiredRPM);
        Assert.True(engine.CurrentRPM < 0f, "turning toward the idle");

        Assert.True(f.Host.RunUntil(() => engine.CurrentEngineState == EngineState.Running, 5f));
        Assert.False(engine.EngineStart.IsPlaying);
        // The clock also counts the frame that Build ran and the frame that noticed the press, so
        // the start may end a little after the clip length but not before it.
        Assert.InRange(f.World.Time.Time, engine.EngineStartClip!.Length, engine.EngineStartClip.Length + 0.2);
    }

    [Fact]
    public void Letting_go_before_the_starter_sound_ends_aborts_the_start()
    {
        var (f, engine, touch) = Build();
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        // One second is shorter than the starter clip, so the release falls in the middle of the
        // start.
        f.Host.RunSeconds(1f);
        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        f.Host.RunFrames(2);
        Assert.Equal(EngineState.Off, engine.CurrentEngineState);
        Assert.False(engine.EngineStart!.IsPlaying);
        Assert.Equal(0f, engine.DesiredRPM);
    }

    [Fact]
    public void A_tap_stops_a_running_engine_and_does_not_restart_it()
    {
        var (f, engine, touch) = Build();
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        Assert.True(f.Host.RunUntil(() => engine.CurrentEngineState == EngineState.Running, 5f));
        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        // The release alone must not stop the engine; it only makes the next press count as a new
        // one.
        f.Host.RunFrames(3);
        Assert.Equal(EngineState.Running, engine.CurrentEngineState);

        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        f.Host.RunFrame();
        Assert.Equal(EngineState.Off, engine.CurrentEngineState);
        f.Host.RunFrames(5); // still held: no new start
        Assert.Equal(EngineState.Off, engine.CurrentEngineState);
        Assert.Equal(0f, engine.DesiredRPM);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_stops_a_running_engine()
    {
        var (f, engine, touch) = Build();
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        Assert.True(f.Host.RunUntil(() => engine.CurrentEngineState == EngineState.Running, 5f));
        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        f.Host.RunFrames(3);

        // Down and up again between two frames, as a quick finger does.
        f.Host.PointerDown(touch.Zone(FlightTouch.EngineZone).Center, 0);
        f.Host.PointerUp(0);
        // The finger is already up when this frame runs, so looking only at whether the zone is
        // held would miss the tap.
        f.Host.RunFrame();
        Assert.Equal(EngineState.Off, engine.CurrentEngineState);
        // The extra frames show that the same tap is not used a second time to start the engine
        // again.
        f.Host.RunFrames(3);
        Assert.Equal(EngineState.Off, engine.CurrentEngineState);
    }

    [Fact]
    public void An_engine_out_of_the_players_hands_finishes_a_start_but_cannot_be_switched()
    {
        var (f, engine, touch) = Build();
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        f.Host.RunFrame();
        // Control is taken away with the start under way and the button still held, and the start
        // must run to its end.
        f.Aircraft.EnableControl(false);
        Assert.True(f.Host.RunUntil(() => engine.CurrentEngineState == EngineState.Running, 5f));

        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        f.Host.RunFrame();
        // This release and new press would switch off an engine under the player's control, so
        // staying in the running state shows that the press is ignored.
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        f.Host.RunFrames(2);
        Assert.Equal(EngineState.Running, engine.CurrentEngineState);
    }

    [Fact]
    public void Without_a_starter_sound_the_start_ends_at_once()
    {
        var (f, engine, touch) = Build(starterClip: false);
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        f.Host.RunFrame();
        Assert.Equal(EngineState.Starting, engine.CurrentEngineState);
        // The press frame still reports the starting state; with no clip to wait for, the very
        // next frame moves on to running.
        f.Host.RunFrame();
        Assert.Equal(EngineState.Running, engine.CurrentEngineState);
    }
}
