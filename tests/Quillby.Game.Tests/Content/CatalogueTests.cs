/*
 * Pins the order, names and indexes of the aircraft catalogue, and checks that mass, thrust per
 * engine and brake torque come out above zero for each entry. A table of the derived sizes goes to
 * the test output, to be judged by eye.
 */
using Quillby.Game.Content;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Content;

public sealed class CatalogueTests(ITestOutputHelper output)
{
    [Fact]
    public void The_ten_aircraft_are_named_as_in_the_hangar_and_sized()
    {
        string[] names = ["UH-60 Black Hawk", "Sikorsky S61N", "Canberra T17", "Boeing 737NG", "Beech Baron",
            "Buccaneer", "BAC 111", "Katana DA20", "Cessna A150", "Fokker 100"];
        Assert.Equal(names.Length, AircraftCatalogue.All.Count);
        for (int i = 0; i < names.Length; i++)
        {
            var s = AircraftCatalogue.All[i];
            Assert.Equal(names[i], s.Name);
            Assert.Equal(i, s.Index);
            Assert.True(s.Mass > 0f && s.ThrustPerEngine > 0f);
            // Total thrust over weight, only printed: newtons per engine times the engines that
            // thrust, divided by kilograms times gravity, which leaves a plain ratio.
            float thrustToWeight = s.ThrustPerEngine * AircraftSizing.ThrustingEngines(s) / (s.Mass * AircraftSizing.Gravity);
            output.WriteLine($"{s.Name,-18} mass {s.Mass,8:0} kg  wing {AircraftLayout.WingArea(s),6:0.0} m²  tail {AircraftLayout.TailplaneArea(s),5:0.0}  fin {AircraftLayout.FinArea(s),5:0.0}  thrust {s.ThrustPerEngine,8:0} N x{AircraftSizing.ThrustingEngines(s)}  T/W {thrustToWeight:0.00}  brake {s.BrakeTorque,6:0} N·m");
            Assert.True(s.BrakeTorque > 0f);
        }
    }
}
