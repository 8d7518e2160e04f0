using Quillby.Game.Content.Map;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

public sealed class RunwayGroundTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_runway_lies_on_level_ground()
    {
        foreach (var a in WorldMap.Airports)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (float s = 0f; s <= a.Runway.Length; s += 5f)
                for (float t = -30f; t <= 30f; t += 5f)
                {
                    var p = a.Runway.PointFromA(s, t);
                    float h = WorldMap.HeightAt(p.X, p.Z);
                    lo = MathF.Min(lo, h); hi = MathF.Max(hi, h);
                }
            output.WriteLine($"{a.Name}: ground {lo:0.00}..{hi:0.00}, runway {a.Elevation}");
            Assert.InRange(hi - lo, 0f, 0.05f);
        }
    }
}
