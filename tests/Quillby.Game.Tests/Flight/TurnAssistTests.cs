using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Options;
using Quillby.Platform.Input;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The turn assist as a keyboard player meets it: the stick keys through the keyboard's ramp, held
/// to one side at cruise, then let go.
/// </summary>
[Collection("Runtime")]
public sealed class TurnAssistTests : IDisposable
{
    private const float CruiseHeight = 600f;
    private readonly SettingsStore _before = GameSettings.Store;
    private readonly ITestOutputHelper _output;

    public TurnAssistTests(ITestOutputHelper output)
    {
        _output = output;
        GameSettings.Store = SettingsStore.InMemory(new Settings { TurnAssist = true });
    }

    public void Dispose() => GameSettings.Store = _before;

    /// <summary>Keys held as a player holds them: the stick slews through the ramp and counts as held until centred.</summary>
    private sealed class Keys(Pilot p)
    {
        private readonly KeyStickRamp _ramp = new();

        public void Step(Vector2 held)
        {
            var v = _ramp.Step(held, Pilot.Dt);
            if (_ramp.Held) p.Touch.SetVirtualStick(0, v);
            else p.Touch.ReleaseVirtualStick(0);
            p.Step();
        }
    }

    /// <summary>The engine running, then set level at cruise high over the practice field, hands off.</summary>
    private static Pilot Cruise(int index)
    {
        var p = Pilot.OnPracticeField(index);
        p.ReleaseStick();
        p.Root.Transform.SetPositionAndRotation(new Vector3(0f, CruiseHeight, 0f), Quaternion.Identity);
        p.Body.Velocity = Vector3.UnitZ * p.Design.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond;
        p.Body.AngularVelocity = Vector3.Zero;
        p.Throttle(p.Design.CruiseThrottle);
        for (int i = 0; i < 5; i++) p.Step();
        return p;
    }

    public static TheoryData<int> FixedWing => new() { 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(FixedWing))]
    public void Full_stick_held_turns_level_and_letting_go_holds_the_new_heading(int index)
    {
        var p = Cruise(index);
        // A level turn at the assist's bank can turn no faster than g·tan(bank)/speed: at 45° a 120° turn in
        // 10 s needs about 90 kt or less, so a faster aircraft (a heavy one rolls in slowly too) is held to
        // 70% of what its speed allows.
        float possible = 10f * 9.81f * MathF.Tan(FlightInputs.AssistMaxBank / 57.29578f) / p.Speed * 57.29578f;
        float wanted = possible >= 125f ? 120f : 0.7f * possible;
        var keys = new Keys(p);
        var stall = p.Host.Find(TestFlightScene.StallLabelName)!.GetComponent<UiLabel>()!;
        float startHeight = p.Height, lastHeading = p.Heading, turned = 0f;
        float low = 0f, high = 0f, maxBank = 0f, maxSlip = 0f;
        bool stalled = false;
        for (float t = 0f; t < 10f; t += Pilot.Dt)
        {
            keys.Step(new Vector2(1f, 0f));
            turned += Pilot.Wrap(p.Heading - lastHeading);
            lastHeading = p.Heading;
            low = MathF.Min(low, p.Height - startHeight);
            high = MathF.Max(high, p.Height - startHeight);
            maxBank = MathF.Max(maxBank, MathF.Abs(p.Bank));
            if (t > 3f) maxSlip = MathF.Max(maxSlip, MathF.Abs(Pilot.Wrap(p.Track - p.Heading)));
            stalled |= stall.Visible;
        }
        const float Feet = 3.28084f;
        _output.WriteLine($"{p.Design.Name}: turned {turned:0}° in 10 s (wanted {wanted:0}°), height {low * Feet:+0;-0} to {high * Feet:+0;-0} ft, bank up to {maxBank:0}°, slip up to {maxSlip:0.0}°, {p.Knots:0} kt");

        Assert.False(p.Crashed, $"{p.Design.Name} crashed in the turn");
        Assert.False(stalled, $"{p.Design.Name} stalled in the turn");
        Assert.True(turned >= wanted, $"{p.Design.Name} turned only {turned:0}° in 10 s (wanted {wanted:0}°, a level turn allows {possible:0}°)");
        Assert.True(low * Feet >= -150f && high * Feet <= 150f, $"{p.Design.Name}: height went {low * Feet:0} to {high * Feet:0} ft");
        Assert.True(maxBank <= 60f, $"{p.Design.Name} banked to {maxBank:0}°");
        Assert.True(maxSlip < 5f, $"{p.Design.Name} slipped {maxSlip:0.0}° off its flight path");

        // Let go: the stick ramps back to centre, the aircraft levels and flies on along its new heading.
        for (float t = 0f; t < 3f; t += Pilot.Dt) keys.Step(Vector2.Zero);
        float heading = p.Heading;
        for (float t = 0f; t < 3f; t += Pilot.Dt) keys.Step(Vector2.Zero);
        _output.WriteLine($"  let go: bank {p.Bank:0.0}°, heading drifts {Pilot.Wrap(p.Heading - heading):0.0}° in 3 s");
        Assert.True(MathF.Abs(p.Bank) < 3f, $"{p.Design.Name} still banked {p.Bank:0}° after letting go");
        Assert.True(MathF.Abs(Pilot.Wrap(p.Heading - heading)) < 3f, $"{p.Design.Name} kept turning after letting go");
    }

    // A helicopter at its cruise speed is assisted too (a bank held, the nose following); at the hover it is not (see the helicopter tests).
    [Theory]
    [InlineData(8, true, true)]
    [InlineData(8, false, false)]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    public void The_assist_flies_an_aircraft_at_speed_only_when_it_is_on(int index, bool on, bool assists)
    {
        GameSettings.Store.Settings.TurnAssist = on;
        var p = Cruise(index);
        var keys = new Keys(p);
        var inputs = p.Root.GetComponent<FlightInputs>()!;
        for (int i = 0; i < 10; i++) keys.Step(new Vector2(1f, 0f));
        Assert.Equal(assists, inputs.Assisting);
        for (int i = 0; i < 50; i++) keys.Step(Vector2.Zero);
        Assert.False(inputs.Assisting);
    }

    [Fact]
    public void A_pull_held_in_an_assisted_turn_still_climbs()
    {
        var p = Cruise(8);
        var keys = new Keys(p);
        for (float t = 0f; t < 3f; t += Pilot.Dt) keys.Step(new Vector2(1f, 0f));
        float before = p.Height;
        for (float t = 0f; t < 3f; t += Pilot.Dt) keys.Step(new Vector2(1f, -1f));
        Assert.True(p.Height - before > 10f, $"a pull in the turn climbed {p.Height - before:0.0} m in 3 s");
    }
}
