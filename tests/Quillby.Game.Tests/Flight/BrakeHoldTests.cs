using Quillby.Game.Content;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// Every aircraft stands on its brake with the engine running at idle, and every fixed-wing one at full
/// throttle too. A helicopter's rotor pulls more than its tyres can grip, so it is held at idle only.
/// </summary>
[Collection("Runtime")]
public sealed class BrakeHoldTests(ITestOutputHelper output)
{
    public static TheoryData<int, float> Cases()
    {
        var d = new TheoryData<int, float>();
        for (int i = 0; i < AircraftCatalogue.Count; i++)
        {
            d.Add(i, 0f);
            if (!AircraftCatalogue.Get(i).IsHelicopter) d.Add(i, 1f);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stands_still_on_the_brake(int index, float throttle)
    {
        var trace = new FlightTrace();
        var p = Pilot.OnPracticeField(index, trace);
        p.Brake(true);
        p.Throttle(throttle);
        // Let the engine spool up to the setting and the aircraft settle on its wheels.
        for (float t = 0f; t < 6f; t += Pilot.Dt)
        {
            p.Step("spool");
            p.Brake(true);
        }
        var from = p.Position;
        float fastest = 0f;
        for (float t = 0f; t < 10f; t += Pilot.Dt)
        {
            p.Step("hold");
            p.Brake(true);
            fastest = MathF.Max(fastest, p.Speed);
        }
        float moved = System.Numerics.Vector3.Distance(from, p.Position);
        output.WriteLine($"{p.Design.Name} at throttle {throttle:0.0}: RPM {p.Engine.CurrentRPM:0}, moved {moved:0.000} m in 10 s ({p.Position - from}), fastest {fastest:0.000} m/s");
        if (moved >= 0.1f) output.WriteLine(trace.ToString());
        Assert.True(p.Braking, "the brake button is held");
        Assert.False(p.Crashed);
        Assert.True(moved < 0.1f, $"creeps {moved:0.00} m in 10 s on the brake");
        Assert.True(fastest < 0.1f, $"creeps at {fastest:0.00} m/s on the brake");
    }
}
