using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Journey;

/// <summary>
/// A long session in one program: the whole game booted, then loads back and forth between the
/// hangar and the mission scenes, each flight cruising in a gentle turn for its share of the flying
/// time, frames run as fast as the machine goes. After every hangar load it collects the garbage
/// fully and notes the managed heap and the objects alive; every scene left behind is watched
/// through a weak reference, so one still reachable after the last load is a leak. Shared by the
/// soak test and the bench's "soak" command.
/// </summary>
public sealed class SceneSoak
{
    public const float FrameTime = 0.02f;
    public const float CruiseHeight = 700f;
    private const float TurnBank = 20f * MathF.PI / 180f;

    public readonly GameHost Host;
    private readonly List<WeakReference<Scene>> _left = new();
    private float _trim;

    /// <summary>Managed heap after a full collection, bytes, after each hangar load (by load number).</summary>
    public readonly List<(int Load, long Bytes, int Objects)> Heap = new();
    public int Loads { get; private set; }
    public float FlownSeconds { get; private set; }
    public int Crashes { get; private set; }

    public SceneSoak(IKeyValueStore store)
    {
        // A returning player: the privacy page accepted, the tutorial done, the guide not shown.
        store.SetInt(EnginePage.PrivacyKey, 1);
        store.SetInt(CollisionScript.TutorialValueKey, 1);
        store.SetInt(CollisionScript.DontShowPromptGuideKey, 1);
        // The sound library keeps each clip for the life of the process (five background pieces drawn
        // at random among them): made up front, so what the heap gains later is not a cache filling.
        foreach (var name in Quillby.Platform.Audio.ClipLibrary.Names) Quillby.Platform.Audio.ClipLibrary.Get(name);
        Host = new GameHost(new GameHostOptions { Store = store, ThrowOnComponentError = false, ResetStatics = GameStatics.ResetAll });
        Host.Boot(QuillbyGame.Register(Host));
        if (!Host.RunUntil(() => Host.World.Scenes.Active.Name == SceneNames.MainMenu && !MainController.FirstSplashLoaded, 20f, FrameTime))
            throw new InvalidOperationException("the hangar never opened");
    }

    /// <summary>Runs <paramref name="loads"/> loads (mission, hangar, mission, …), flying <paramref name="flightSeconds"/> in all.</summary>
    public void Run(int loads, float flightSeconds)
    {
        MakeTheWeathersMeshes();
        int flights = (loads + 1) / 2;
        float each = flightSeconds / flights;
        int mission = 0;
        for (int n = 1; n <= loads; n++)
        {
            if (n % 2 == 1)
            {
                mission = mission % MissionTables.MissionCount + 1;
                Fly(mission, each);
            }
            else Hangar();
        }
    }

    /// <summary>
    /// The weathers' meshes and the snow's copy of the scenery's colours are made once per program,
    /// the first time a flight needs them, like the world's own data: made before the first sample,
    /// a mission's first overcast or snow is not counted as the heap's growth.
    /// </summary>
    private static void MakeTheWeathersMeshes()
    {
        foreach (var kind in new[] { Game.Weather.WeatherKind.Cloudy, Game.Weather.WeatherKind.Rainy, Game.Weather.WeatherKind.Storm }) Game.Weather.CloudDeck.Underside(kind);
        Game.Weather.CloudDeck.Top();
        for (int sheet = 0; sheet < Game.Weather.PrecipitationSheets.Sheets.Length; sheet++)
        {
            Game.Weather.PrecipitationSheets.Mesh(sheet, snow: false);
            Game.Weather.PrecipitationSheets.Mesh(sheet, snow: true);
        }
        Game.Content.Map.WorldMap.SetSnow(true);
        Game.Content.Map.WorldMap.SetSnow(false);
    }

    private void Load(string scene)
    {
        _left.Add(new WeakReference<Scene>(Host.World.Scenes.Active));
        Host.World.Scenes.LoadScene(scene);
        Host.RunFrame(FrameTime);
        Loads++;
        if (Host.World.Scenes.Active.Name != scene) throw new InvalidOperationException($"load {Loads}: \"{scene}\" did not open");
    }

    private void Hangar()
    {
        // As the flight's home button leaves it.
        MainController.GamesComeFromInMiddle = true;
        MainController.GameOverMission = false;
        MainController.FinalGameCompleteMission = false;
        Load(SceneNames.MainMenu);
        Host.RunSeconds(1f, FrameTime);
        Heap.Add((Loads, ManagedBytes(), LiveObjects()));
    }

    private void Fly(int mission, float seconds)
    {
        MainController.SelectMode = 1;
        MainController.LevelOfMode(1) = mission;
        // Worn aircraft need no service in a soak: the hangar's rules are not under test here.
        MainController.EngineCondition(1) = 1f;
        MainController.FuelCondition(1) = 1f;
        Load(SceneNames.Mission(mission));
        if (!Host.RunUntil(() => MainController.LoadScene && !EnginePage.isShowLoadingPage, 15f, FrameTime))
            throw new InvalidOperationException($"mission {mission}: the loading pages never went");

        var root = Host.Find(AircraftBuilder.RootName)!;
        var body = root.GetComponent<Rigidbody>()!;
        var aircraft = root.GetComponent<Aircraft>()!;
        var touch = Host.World.Scenes.FindComponent<TouchControls>()!;
        var design = AircraftCatalogue.Get(MainController.SelectedModelNumber);

        // The engine button held through the starter, the throttle set, then put aloft over the start runway.
        touch.SetVirtualZone(FlightTouch.EngineZone, true);
        bool running = Host.RunUntil(() => aircraft.AircraftEngines.Count > 0 && aircraft.AircraftEngines.TrueForAll(e => e.CurrentEngineState == EngineState.Running), 15f, FrameTime);
        touch.SetVirtualZone(FlightTouch.EngineZone, false);
        if (!running) throw new InvalidOperationException($"mission {mission}: the engine did not start");
        var slider = (Host.Find(MissionHud.ThrottleName) ?? Host.Find("ScrollValue"))!.GetComponent<UiSlider>()!;
        slider.Value = Math.Clamp(design.ThrustAtCruise, 0.3f, 1f);
        Host.RunFrame(FrameTime);

        var start = MissionLayout.For(mission).Start;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(start.Direction.X, start.Direction.Z));
        root.Transform.SetPositionAndRotation(start.Threshold + new Vector3(0f, CruiseHeight, 0f), heading);
        body.Velocity = start.Direction * design.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond;
        body.AngularVelocity = Vector3.Zero;
        touch.SetVirtualZone(FlightTouch.GearZone, true);
        Host.RunFrame(FrameTime);
        touch.SetVirtualZone(FlightTouch.GearZone, false);

        _trim = 0f;
        float height = start.Threshold.Y + CruiseHeight;
        int frames = (int)MathF.Round(seconds / FrameTime);
        bool crashed = false;
        for (int i = 0; i < frames; i++)
        {
            if (!crashed) Steer(touch, root.Transform, body, height);
            Host.RunFrame(FrameTime);
            if (!crashed && MainController.GameOverMission) { crashed = true; Crashes++; touch.ReleaseVirtualStick(0); }
        }
        touch.ReleaseVirtualStick(0);
        FlownSeconds += frames * FrameTime;
    }

    // A banked turn at constant height, so the flight circles near its start however long it lasts.
    private void Steer(TouchControls touch, Transform t, Rigidbody body, float height) =>
        touch.SetVirtualStick(0, Quillby.Game.Tests.Flight.BankedTurn.Stick(t, body, height, TurnBank, FrameTime, ref _trim));

    /// <summary>Scenes left behind that a full collection could not free.</summary>
    public int LeakedScenes()
    {
        ManagedBytes();
        int alive = 0;
        foreach (var w in _left)
            if (w.TryGetTarget(out var s) && s != Host.World.Scenes.Active && !s.IsPersistent) alive++;
        return alive;
    }

    public static long ManagedBytes()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private int LiveObjects()
    {
        int n = 0;
        void Count(Transform t) { n++; for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i)); }
        foreach (var r in Host.World.Scenes.Active.Roots) Count(r.Transform);
        foreach (var r in Host.World.Scenes.Persistent.Roots) Count(r.Transform);
        return n;
    }
}
