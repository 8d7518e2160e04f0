using Quillby.Game.Flight;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The novice's hands and eyes on the practice field: the stick keys slew the on-screen stick as the
/// desktop's ramp does and let it go once it is back at centre, a throttle key moves the slider at the
/// desktop's rate, and what the novice reads is the HUD as it was a reaction time ago.
/// </summary>
[Collection("Runtime")]
public sealed class NoviceHandsTests
{
    private static Pilot Novice() => Pilot.OnPracticeField(8, novice: true);

    private static void Run(Pilot p, float seconds)
    {
        float until = p.Time + seconds;
        while (p.Time < until - 1e-4f) p.Step();
    }

    [Fact]
    public void The_stick_keys_ramp_the_on_screen_stick_and_let_it_go_at_centre()
    {
        var p = Novice();
        var stick = FlightTouch.Stick(p.Touch, 0)!;
        p.Keys(0f, -1f);
        Run(p, 0.2f);
        Assert.True(FlightTouch.StickPressed(stick), "a held key holds the stick");
        Assert.InRange(FlightTouch.StickAxis(stick, FlightTouch.Vertical), -0.6f, -0.4f);
        Run(p, 0.4f);
        Assert.Equal(-1f, FlightTouch.StickAxis(stick, FlightTouch.Vertical), 3);
        p.Keys(0f, 0f);
        Run(p, 0.2f);
        Assert.True(FlightTouch.StickPressed(stick), "still held on its way back");
        Run(p, 0.25f);
        Assert.False(FlightTouch.StickPressed(stick), "let go once centred");
    }

    [Fact]
    public void A_throttle_key_moves_the_slider_half_its_travel_a_second()
    {
        var p = Novice();
        float from = p.Slider.Value;
        p.ThrottleKey(1);
        Run(p, 1f);
        Assert.Equal(from + 0.5f, p.Slider.Value, 2);
        Run(p, 2f);
        Assert.Equal(1f, p.Slider.Value, 3);
        p.ThrottleKey(-1);
        Run(p, 0.5f);
        Assert.Equal(0.75f, p.Slider.Value, 2);
    }

    [Fact]
    public void The_novice_reads_the_airspeed_a_reaction_time_late()
    {
        var p = Novice();
        p.ThrottleKey(1);
        Run(p, 8f);
        // The HUD's airspeed, step by step.
        var hud = p.Root.GetComponent<Aircraft>()!;
        var knots = new List<float>();
        for (int i = 0; i < 40; i++) { knots.Add(hud.GetAirspeedKnots()); p.Step(); }
        int late = (int)MathF.Round(Pilot.ReactionSeconds / Pilot.Dt);
        Assert.True(hud.GetAirspeedKnots() > knots[0] + 0.5f, "the aircraft is gathering speed");
        // After the last of the steps the reading is the one of so many steps before it.
        Assert.Equal(knots[knots.Count - late], p.Late.Knots, 2);
        Assert.True(p.Late.Knots < hud.GetAirspeedKnots() - 0.05f, "not the speed of now");
    }

    [Fact]
    public void Held_on_its_brake_key_the_aircraft_stands_at_full_throttle()
    {
        var p = Novice();
        p.Brake(true);
        p.ThrottleKey(1);
        Run(p, 6f);
        Assert.True(p.Braking, "the brake key is held");
        var from = p.Position;
        Run(p, 10f);
        Assert.True(System.Numerics.Vector3.Distance(from, p.Position) < 0.1f, $"creeps {System.Numerics.Vector3.Distance(from, p.Position):0.00} m on the brake");
    }
}
