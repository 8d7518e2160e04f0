using System.Globalization;
using System.Numerics;
using Quillby.Game.Flight;

namespace Quillby.Bench;

/// <summary>
/// The exact state an aircraft reaches on two fixed flights (a take-off roll at full throttle from the
/// runway, and the benchmark's cruise turn), printed bit for bit: a change meant only to be faster
/// must leave these lines the same.
/// </summary>
internal static class Fingerprint
{
    public static bool Handles(string command) => command == "fingerprint";

    public static int Run(string[] args)
    {
        int only = Array.IndexOf(args, "--aircraft") is int i and >= 0 && i + 1 < args.Length
            && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : -1;
        string? mission = Array.IndexOf(args, "--scene") is int s and >= 0 && s + 1 < args.Length ? args[s + 1] : null;
        for (int n = 0; n < Game.Content.AircraftCatalogue.Count; n++)
        {
            if (only >= 0 && n != only) continue;
            Console.WriteLine($"{n} take-off {TakeOff(n)}");
            Console.WriteLine($"{n} cruise   {Cruise(n)}");
            if (mission != null) Console.WriteLine($"{n} {mission} {Mission(n, mission)}");
        }
        return 0;
    }

    private static string TakeOff(int index)
    {
        var scene = FlightBenchmarks.FlightScene.Boot(index, 50);
        scene.Host.RunSeconds(1f, scene.FrameTime);
        scene.Touch.SetVirtualZone(FlightTouch.EngineZone, true);
        scene.Host.RunSeconds(15f, scene.FrameTime);
        scene.Touch.SetVirtualZone(FlightTouch.EngineZone, false);
        scene.Throttle.Value = 1f;
        scene.Host.RunSeconds(40f, scene.FrameTime);
        return State(scene);
    }

    private static string Cruise(int index)
    {
        var scene = FlightBenchmarks.FlightScene.Boot(index, 60);
        scene.Cruise();
        scene.Fly(30f);
        return State(scene);
    }

    // A minute of the cruise turn in a mission scene, in its briefed weather, with its mission running.
    private static string Mission(int index, string name)
    {
        var scene = FlightBenchmarks.FlightScene.BootMission(index, name, 60);
        scene.Cruise();
        scene.Fly(60f);
        return State(scene);
    }

    private static string State(FlightBenchmarks.FlightScene scene)
    {
        var t = scene.Example.Transform;
        return $"p {V(t.Position)} q {Q(t.Rotation)} v {V(scene.Body.Velocity)} w {V(scene.Body.AngularVelocity)}";
    }

    private static string V(Vector3 v) => $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}";
    private static string Q(Quaternion q) => $"{Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}";
    private static string Bits(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
