using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Content;

/// <summary>
/// The ten visual models side by side on the practice field, as the hangar's carousel shows them,
/// beside the player's aircraft and a second, parked aircraft with its full flight model: the player
/// flies, and only the player's aircraft answers the controls.
/// </summary>
[Collection("Runtime")]
public sealed class DisplayModelTests
{
    private const int Flown = 4;

    private sealed class Scene
    {
        public GameHost Host = null!;
        public GameObject Player = null!;
        public GameObject Parked = null!;
        public readonly List<GameObject> Models = new();
    }

    private static Scene Boot()
    {
        var s = new Scene();
        s.Host = new GameHost(new GameHostOptions
        {
            ResetStatics = () =>
            {
                GameStatics.ResetAll();
                MainController.SelectedModelNumber = Flown;
            },
        });
        s.Host.RegisterScene("Parade", _ =>
        {
            var world = s.Host.World;
            s.Player = TestFlightScene.Build(world, Flown);
            for (int i = 0; i < AircraftCatalogue.Count; i++)
            {
                var design = AircraftCatalogue.Get(i);
                var at = new Vector3(90f + 45f * i, design.RideHeight, TestFlightScene.RunwayStartZ + 150f);
                s.Models.Add(AircraftBuilder.BuildDisplay(world, design, "Model_" + design.ModelNumber, at, 180f));
            }
            var parked = AircraftCatalogue.Get(0);
            s.Parked = AircraftBuilder.Build(world, parked, new Vector3(-80f, parked.RideHeight, TestFlightScene.RunwayStartZ + 150f), 0f,
                new AircraftBuildOptions { RootName = "Parked", PlayerControlled = false, WithMissionController = false });
        });
        s.Host.Boot("Parade");
        return s;
    }

    [Fact]
    public void The_display_models_stand_still_and_the_controls_drive_only_the_players_aircraft()
    {
        var s = Boot();
        var host = s.Host;
        Assert.Equal(AircraftCatalogue.Count, s.Models.Count);
        foreach (var m in s.Models)
        {
            Assert.Null(m.GetComponentInChildren<Rigidbody>());
            Assert.Null(m.GetComponentInChildren<AircraftAttachment>());
            Assert.NotNull(m.Transform.Find(AircraftBuilder.ModelName));
            Assert.True(m.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count > 5, $"{m.Name} is drawn");
        }
        var poses = s.Models.Select(m => (m.Transform.Position, m.Transform.Rotation)).ToList();
        var spinner = s.Models[0].GetComponentInChildren<PropellerSpinner>()!;
        var bladeTurn = spinner.Pivot!.LocalRotation;

        var touch = host.World.Scenes.FindComponent<TouchControls>()!;
        var player = s.Player.GetComponent<Aircraft>()!;
        var parked = s.Parked.GetComponent<Aircraft>()!;
        var parkedBody = s.Parked.GetComponent<Rigidbody>()!;
        // Mode 2: the stick rolls and pitches, the tilt steers.
        MainController.SelectMode = 2;
        host.RunSeconds(2f, GameTime.FixedStep);
        var parkedAt = s.Parked.Transform.Position;

        // Start the engine, full throttle, and steer and pull with the stick and the tilt.
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        Assert.True(host.RunUntil(() => player.AircraftEngines[0].CurrentEngineState == EngineState.Running, 15f, GameTime.FixedStep));
        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        host.FindWidget<UiSlider>("ScrollValue").Value = 1f;
        // The roll first, then the pull: pulling from a standstill drags the tail, and a body on the ground is a crash.
        touch.SetVirtualStick(0, new Vector2(0.05f, -0.05f));
        host.World.Input.AccelerationX = 0.02f;
        host.RunSeconds(14f, GameTime.FixedStep);
        touch.SetVirtualStick(0, new Vector2(0.05f, -0.5f));
        host.RunSeconds(16f, GameTime.FixedStep);

        Assert.True(MainController.DistanceTravelled > 500f && player.GetAirspeedKnots() > 40f,
            $"the player's aircraft flies: {MainController.DistanceTravelled:0} m travelled, {player.GetAirspeedKnots():0} kt");
        Assert.True(s.Player.Transform.Position.Y > 5f, $"the player's aircraft is aloft at {s.Player.Transform.Position}");
        Assert.Contains(player.AircraftAttachments, a => a is ControlSurface c && c.CurrentDeflection != 0f);

        for (int i = 0; i < s.Models.Count; i++)
        {
            Assert.Equal(poses[i].Position, s.Models[i].Transform.Position);
            Assert.Equal(poses[i].Rotation, s.Models[i].Transform.Rotation);
        }
        Assert.NotEqual(bladeTurn, spinner.Pivot.LocalRotation);

        // The parked aircraft stands where it settled: no engine, no deflection, no steering, no camera.
        Assert.False(parked.AircraftEnabled);
        // Wheels at rest on the field creep by millimetres a second; a driven aircraft moves metres.
        Assert.True(Vector3.Distance(parkedAt, s.Parked.Transform.Position) < 0.5f, $"the parked aircraft did not move: {parkedAt} to {s.Parked.Transform.Position}, {parkedBody.Velocity}");
        Assert.True(parkedBody.Velocity.Length() < 0.05f);
        Assert.All(s.Parked.GetComponentsInChildren<Engine>(), e => Assert.Equal(EngineState.Off, e.CurrentEngineState));
        Assert.All(s.Parked.GetComponentsInChildren<ControlSurface>(), c => Assert.Equal(0f, c.CurrentDeflection));
        Assert.All(s.Parked.GetComponentsInChildren<SteerableNosewheel>(), w => Assert.Equal(0f, w.steer));
        Assert.All(s.Parked.GetComponentsInChildren<AircraftCamera>(), c => Assert.False(c.CameraActive));
        Assert.Contains(player.AircraftCameras, c => c.CameraActive);
        Assert.Equal(0, host.World.ComponentErrorCount);
    }
}
