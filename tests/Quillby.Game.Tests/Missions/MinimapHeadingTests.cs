using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Missions;
using Quillby.Game.Options;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// The minimap in a mission as it is drawn, every frame of a keyboard turn one way and the other:
/// its arrow, a mark straight ahead of the nose, the destination and its arrowhead all agree with
/// where the aircraft truly points and where things truly lie.
/// </summary>
[Collection("Runtime")]
public sealed class MinimapHeadingTests : IDisposable
{
    private readonly SettingsStore _before = GameSettings.Store;
    private readonly ITestOutputHelper _output;

    public MinimapHeadingTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => GameSettings.Store = _before;

    /// <summary>The screen's angle of a map offset (reference units, y up), clockwise from the map's top.</summary>
    private static float Bearing(Vector2 d) => MathF.Atan2(d.X, d.Y) * 57.29578f;

    private static float Off(float a, float b) => MathF.Abs(Pilot.Wrap(a - b));

    [Theory]
    [InlineData(false, 4, 8)]
    [InlineData(true, 4, 8)]
    [InlineData(false, 9, 4)]
    [InlineData(true, 9, 4)]
    public void The_maps_arrow_and_marks_agree_with_the_true_heading_every_frame_of_a_turn(bool headingUp, int mission, int aircraft)
    {
        GameSettings.Store = SettingsStore.InMemory(new Settings { TurnAssist = true, MinimapHeadingUp = headingUp });
        var f = OpenLoopFlight.Boot(SceneNames.Mission(mission), aircraft);
        f.StartEngine();
        // Up at cruise over the start, on the runway's heading.
        var design = f.Design;
        var rot = f.Root.Transform.Rotation;
        f.Root.Transform.SetPositionAndRotation(f.Root.Transform.Position + new Vector3(0f, 600f, 0f), rot);
        f.Body.Velocity = f.Root.Transform.Forward * design.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond;
        f.Body.AngularVelocity = Vector3.Zero;
        f.Slider.Value = design.CruiseThrottle;

        var world = f.Host.World;
        var ui = UiSystem.Of(world)!;
        var map = world.Scenes.FindComponent<Minimap>()!;
        var probe = new GameObject("AheadProbe", world);
        probe.AddComponent(new MinimapMarker { Sprite = "ProbeMark", Size = 6f });
        var destination = f.Host.Find("FinalDestination")!;
        Assert.NotNull(f.Host.Find("FinalDestination/" + MissionDestination.ArrowheadName));
        int frames = 0;
        float turned = 0f, last = f.Root.Transform.Forward is var n0 ? MathF.Atan2(n0.X, n0.Z) * 57.29578f : 0f, most = 0f;
        float worstIcon = 0f, worstAhead = 0f, worstTarget = 0f, worstHead = 0f;
        f.EachStep = () =>
        {
            var nose = f.Root.Transform.Forward;
            float heading = MathF.Atan2(nose.X, nose.Z) * 57.29578f;
            var flat = Vector3.Normalize(new Vector3(nose.X, 0f, nose.Z));
            probe.Transform.Position = f.Root.Transform.Position + flat * 1000f;
            UiDrawItem icon = default, ahead = default, target = default, head = default;
            float viewUp = float.NaN;
            foreach (ref readonly var item in ui.GetDrawItems())
            {
                if (item.Widget != map) continue;
                if (item.Kind == UiDrawKind.MinimapView) viewUp = item.MapUpHeading;
                else if (item.Sprite == "MinimapPlayer") icon = item;
                else if (item.Sprite == "ProbeMark") ahead = item;
                else if (item.Sprite == "MinimapDestination") target = item;
                else if (item.Sprite == "MinimapArrowhead") head = item;
            }
            frames++;
            turned += Pilot.Wrap(heading - last);
            last = heading;
            most = MathF.Max(most, MathF.Abs(turned));
            Assert.NotNull(icon.Sprite);
            Assert.NotNull(ahead.Sprite);
            Assert.NotNull(target.Sprite);
            // The map's top is the heading (or north); the arrow points the heading on the screen.
            float up = headingUp ? heading : 0f;
            Assert.True(Off(viewUp, up) < 0.5f, $"map top {viewUp:0.0}° for heading {heading:0.0}°");
            float iconOnScreen = -icon.Rotation;
            worstIcon = MathF.Max(worstIcon, Off(iconOnScreen + up, heading));
            // A mark straight ahead of the nose lies where the arrow points.
            worstAhead = MathF.Max(worstAhead, Off(Bearing(ahead.Center - map.ReferencePosition), iconOnScreen));
            // The destination's mark lies on its true bearing from the aircraft.
            var to = destination.Transform.Position - f.Root.Transform.Position;
            float bearing = MathF.Atan2(to.X, to.Z) * 57.29578f;
            worstTarget = MathF.Max(worstTarget, Off(Bearing(target.Center - map.ReferencePosition) + up, bearing));
            // The arrowhead points along the landing direction.
            if (head.Sprite != null)
            {
                var dir = destination.Transform.Forward;
                worstHead = MathF.Max(worstHead, Off(-head.Rotation + up, MathF.Atan2(dir.X, dir.Z) * 57.29578f));
            }
        };
        f.Keys(new Vector2(1f, 0f), 12f);
        f.Run(3f);
        f.Keys(new Vector2(-1f, 0f), 20f);
        f.Run(3f);
        _output.WriteLine($"{frames} frames, turned up to {most:0}°: arrow off by at most {worstIcon:0.00}°, ahead mark {worstAhead:0.00}°, destination {worstTarget:0.00}°, arrowhead {worstHead:0.00}°");
        Assert.False(f.Crashed);
        Assert.True(most > 90f, $"the turn went only {most:0}° round");
        Assert.InRange(worstIcon, 0f, 0.5f);
        Assert.InRange(worstAhead, 0f, 1f);
        Assert.InRange(worstTarget, 0f, 1f);
        Assert.InRange(worstHead, 0f, 0.5f);
    }
}
