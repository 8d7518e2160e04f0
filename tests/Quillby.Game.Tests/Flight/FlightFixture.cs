using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// A small flight scene for the tests: a root "Example" with a rigid body and <see cref="Aircraft"/>,
/// the touch controls, and whatever a test adds (wings, engines, wheels, ground).
/// </summary>
internal sealed class FlightFixture
{
    public GameHost Host = null!;
    public GameObject Example = null!;
    public Rigidbody Body = null!;
    public Aircraft Aircraft = null!;

    public World World => Host.World;

    /// <summary>Builds the scene; <paramref name="build"/> adds to it while it is being built, before anything wakes.</summary>
    public static FlightFixture Boot(Action<FlightFixture>? build = null, bool gravity = false, float mass = 1000f)
    {
        var f = new FlightFixture();
        f.Host = new GameHost(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
        f.Host.RegisterScene("Test", _ =>
        {
            Quillby.Game.Flight.FlightTouch.AddFlightLayout(new GameObject("TouchControls").AddComponent<Quillby.Platform.Touch.TouchControls>());
            f.Example = new GameObject("Example");
            f.Body = f.Example.AddComponent<Rigidbody>();
            f.Body.Mass = mass;
            f.Body.UseGravity = gravity;
            f.Body.InertiaTensor = new Vector3(4000f, 5000f, 2000f);
            f.Aircraft = f.Example.AddComponent<Aircraft>();
            f.Aircraft.ChangeCameraController.Source = InputSource.Manual;
            build?.Invoke(f);
        });
        f.Host.Boot("Test");
        return f;
    }

    /// <summary>A wing below the root: its local scale is span × 1 × root chord.</summary>
    public Wing AddWing(string name, Vector3 localPosition, float span, float chord, int sections = 1, GameObject? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? Example).Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = new Vector3(span, 1f, chord);
        var wing = go.AddComponent<Wing>();
        wing.SectionCount = sections;
        return wing;
    }

    public GameObject AddChild(string name, Vector3 localPosition, GameObject? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? Example).Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public void Step() => Host.RunFrame(GameTime.FixedStep);

    /// <summary>A frame too short for a physics step: the frame callbacks see the state as it is.</summary>
    public void FrameOnly() => Host.RunFrame(0.001f);
}
