using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Touch;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Replay;

/// <summary>The views a replay is watched through, in the order the camera button goes round them.</summary>
public enum ReplayRig
{
    Chase,
    FlyBy,
    Tower,
    Cockpit,
}

/// <summary>
/// Plays the flight's recording back from the page the flight ended on: the whole flight or its last
/// minute, paused or at a quarter, normal or four times the speed, with a bar to drag through it.
/// Esc (or the back button) puts the aircraft back where the flight ended and returns to the page.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public const float LastSeconds = 60f;
    public const float Slow = 0.25f, Normal = 1f, Fast = 4f;

    public FlightRecorder? Recorder;
    /// <summary>The bar and buttons shown while a replay plays.</summary>
    public GameObject? Controls;
    public UiSlider? Bar;
    public UiLabel? Clock;
    /// <summary>The pages a replay may start from; the open one is hidden meanwhile and comes back after.</summary>
    public GameObject? CompletedPage, FailedPage;
    /// <summary>The line under the bar: the keys, or where the replay was saved.</summary>
    public UiLabel? Notice;
    /// <summary>The throttle, hidden with the flight's buttons while a replay plays.</summary>
    public GameObject? Throttle;
    /// <summary>The minimap, hidden while a replay plays: the replay's bar crosses its corner.</summary>
    public GameObject? Minimap;
    /// <summary>Where the tower view may stand: each airfield's tower cab.</summary>
    public Vector3[] Towers = Array.Empty<Vector3>();
    /// <summary>A saved flight opened at launch: it plays at once and the hangar follows it.</summary>
    public SavedReplay? Watch;
    /// <summary>Seconds a watched replay holds its last frame before the hangar.</summary>
    public float HoldAtEnd = 2f;
    /// <summary>The fire a watched crash shows from its first crashed frame (a saved flight carries no effects of its own).</summary>
    public string? CrashEffect;
    private bool _crashEffectMade;
    public const string KeysText = "Esc returns · C changes the view";

    public bool Playing { get; private set; }
    public bool Paused { get; set; }
    public float Speed { get; private set; } = Normal;
    /// <summary>Seconds into the recording the replay shows.</summary>
    public float Cursor { get; private set; }
    public float StartTime { get; private set; }
    public float EndTime { get; private set; }

    /// <summary>The view the replay is watched through.</summary>
    public ReplayRig Rig { get; private set; }
    public const int RigCount = 4;
    /// <summary>Where the fly-by view stands, and where the tower view stands now.</summary>
    public Vector3 FlyByPoint { get; private set; }
    public Vector3 TowerPoint { get; private set; }
    /// <summary>The field of view the tower gives the main camera (narrower as the aircraft goes away).</summary>
    public float TowerFov { get; private set; }
    public bool Watching => Watch != null;

    private Aircraft? _aircraft;
    private Camera? _main, _chaseLens, _flyByLens, _cockpitLens;
    private Transform? _cockpitEye;
    private OrbitCam? _chase;
    private float _framed = 10f;
    private float _flyByAt = float.NaN;
    private bool _watchStarted;
    private float _heldFor;
    // What the flight showed of its own buttons, given back when the replay ends.
    private TouchControls? _kit;
    private bool[] _stickShown = Array.Empty<bool>(), _zoneShown = Array.Empty<bool>();
    private bool _throttleShown, _minimapShown;
    private int _endRig = -1;
    // What the flight later hung on the aircraft (its crash's fire and smoke) shows only once the replay reaches the crash.
    private int _ownChildren = -1;
    private bool _effectsShown = true;
    private GameObject? _page;
    private Rigidbody? _body;
    private bool _wasKinematic;
    private Vector3 _endPosition;
    private Quaternion _endRotation;
    // The surfaces and the engine as the flight left them, given back when the replay ends.
    private ControlSurface[] _surfaces = Array.Empty<ControlSurface>();
    private readonly float[] _endDeflections = new float[ReplayFrame.Surfaces];
    private Engine[] _engines = Array.Empty<Engine>();
    private (float Current, float Desired)[] _endRpm = Array.Empty<(float, float)>();
    private float _lastBar = -1f;
    private readonly char[] _clock = new char[16];

    protected override void Start()
    {
        _body = Transform.Root.GameObject.GetComponent<Rigidbody>();
        _aircraft = Transform.Root.GameObject.GetComponent<Flight.Aircraft>();
        _ownChildren = Transform.Root.ChildCount;
        Recorder ??= Transform.Root.GameObject.GetComponent<FlightRecorder>();
        Controls?.SetActive(false);
        var root = Transform.Root;
        _chase = root.GameObject.GetComponentInChildren<OrbitCam>();
        _chaseLens = _chase?.GetComponent<Camera>();
        _flyByLens = root.GameObject.GetComponentInChildren<VelocityCam>()?.GetComponent<Camera>();
        var cockpit = root.GameObject.GetComponentInChildren<CockpitCam>();
        _cockpitEye = cockpit?.Transform;
        _cockpitLens = cockpit?.GetComponent<Camera>();
        if (root.GameObject.GetComponentInChildren<TowerCam>() is { } tower) _framed = tower.FramedSize;
        _surfaces = FlightRecorder.SurfacesOf(root.GameObject);
        // The recording keeps the first engine's speed; a twin's engines are shown turning alike.
        _engines = root.GameObject.GetComponentsInChildren<Engine>().ToArray();
        _endRpm = new (float, float)[_engines.Length];
        _kit = FlightTouch.Find(World);
        Minimap ??= World.Scenes.Find(Missions.CollisionScript.MiniMapName);
        if (_kit != null)
        {
            _stickShown = new bool[_kit.Sticks.Count];
            _zoneShown = new bool[_kit.Zones.Count];
        }
        if (Watch != null && Recorder != null) Recorder.Load(Watch.Frames);
    }

    public void OnReplayClick() => Play(false);
    public void OnReplayLastClick() => Play(true);
    public void OnPauseClick() => Paused = !Paused;
    public void OnSlowClick() => Speed = Slow;
    public void OnNormalClick() => Speed = Normal;
    public void OnFastClick() => Speed = Fast;
    public void OnCameraClick() => UseRig((ReplayRig)(((int)Rig + 1) % RigCount));

    /// <summary>Saves the recording to the replays folder; the line under the bar says where.</summary>
    public void OnSaveClick()
    {
        if (Recorder == null) return;
        var header = new ReplayHeader(MainController.SelectMode is >= 1 and <= 3 ? MainController.SelectMode : 1,
            MainController.TutorialValue == 0 ? 0 : Math.Clamp(Missions.CollisionScript.CurrentMission, 0, Missions.MissionTables.MissionCount),
            Math.Clamp(MainController.SelectedModelNumber, 0, MainController.AircraftCount - 1), FrameRate(Recorder), DateTime.UtcNow);
        string notice = ReplayShelf.Save(Recorder, header, out var path);
        SavedPath = path;
        Notice?.SetText(notice);
    }

    /// <summary>Where the last SAVE wrote the replay (null before, or when it failed).</summary>
    public string? SavedPath { get; private set; }

    /// <summary>Frames a second over the whole recording.</summary>
    public static float FrameRate(FlightRecorder r)
    {
        float span = r.Count < 2 ? 0f : r.Last.Time - r.Frame(0).Time;
        return span > 0f ? Math.Clamp((r.Count - 1) / span, 1f, 1000f) : 60f;
    }

    private int Rigs => _aircraft?.AircraftCameras.Count ?? 0;

    /// <summary>Watches through <paramref name="rig"/>; the aircraft's own rigs stand down meanwhile.</summary>
    private void UseRig(ReplayRig rig)
    {
        Rig = rig;
        for (int i = 0; i < Rigs; i++) _aircraft!.AircraftCameras[i].SetCameraActive(false);
        _flyByAt = float.NaN;
        TowerPoint = NearestTower(Transform.Root.Position);
    }

    /// <summary>Starts the replay over the whole recording, or over its last minute.</summary>
    public void Play(bool lastMinute)
    {
        if (Playing || Recorder == null || Recorder.Count < 2) return;
        HideFlightButtons(true);
        if (_aircraft != null) _aircraft.ShowingReplay = true;
        Notice?.SetText(KeysText);
        _page = CompletedPage is { ActiveSelf: true } ? CompletedPage : FailedPage is { ActiveSelf: true } ? FailedPage : null;
        _page?.SetActive(false);
        Controls?.SetActive(true);
        // What is played back is no longer recorded, and the body follows the recording, not the physics.
        Recorder.Enabled = false;
        var t = Transform.Root;
        _endPosition = t.Position;
        _endRotation = t.Rotation;
        if (_body != null)
        {
            _wasKinematic = _body.IsKinematic;
            _body.IsKinematic = true;
        }
        for (int i = 0; i < _surfaces.Length; i++) _endDeflections[i] = _surfaces[i].CurrentDeflection;
        for (int i = 0; i < _engines.Length; i++) _endRpm[i] = (_engines[i].CurrentRPM, _engines[i].DesiredRPM);
        EndTime = Recorder.Last.Time;
        float first = Recorder.Frame(0).Time;
        StartTime = lastMinute ? MathF.Max(first, EndTime - LastSeconds) : first;
        Cursor = StartTime;
        Speed = Normal;
        Paused = false;
        Playing = true;
        _lastBar = -1f;
        // The end view stays where the flight ended: a replay starts behind the aircraft.
        _endRig = -1;
        for (int i = 0; i < Rigs; i++) if (_aircraft!.AircraftCameras[i].CameraActive) { _endRig = i; break; }
        Show(Cursor);
        UseRig(ReplayRig.Chase);
        DriveCamera();
    }

    /// <summary>Ends the replay: the aircraft where the flight ended, the page back.</summary>
    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        var t = Transform.Root;
        t.Position = _endPosition;
        t.Rotation = _endRotation;
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
            _body.IsKinematic = _wasKinematic;
        }
        for (int i = 0; i < _surfaces.Length; i++) _surfaces[i].ShowDeflection(_endDeflections[i]);
        for (int i = 0; i < _engines.Length; i++) (_engines[i].CurrentRPM, _engines[i].DesiredRPM) = _endRpm[i];
        ShowEffects(true);
        if (_aircraft != null) _aircraft.ShowingReplay = false;
        if (_endRig >= 0) _aircraft!.AircraftCameras[_endRig].SetCameraActive(true);
        Controls?.SetActive(false);
        HideFlightButtons(false);
        _page?.SetActive(true);
        if (Watch != null) ToHangar();
    }

    // A saved flight is only watched: nothing of it flies, scores, books or wears the aircraft.
    private void StartWatching()
    {
        _watchStarted = true;
        var root = Transform.Root.GameObject;
        foreach (var c in root.GetComponentsInChildren<Missions.CollisionScript>()) c.Enabled = false;
        foreach (var c in root.GetComponentsInChildren<Missions.WheelCollisionScript>()) c.Enabled = false;
        foreach (var c in root.GetComponentsInChildren<Missions.LandingScore>()) c.Enabled = false;
        var lessons = new List<Missions.tutorial>();
        World.Scenes.FindComponents(lessons);
        foreach (var c in lessons) c.Enabled = false;
        _aircraft?.EnableControl(false);
        MainController.UserNotifyPrompt = false;
        World.Scenes.Find("UserGuideToInform")?.SetActive(false);
        Play(false);
    }

    /// <summary>The end of a watched replay: the hangar, with the record as it was before.</summary>
    private void ToHangar()
    {
        int mode = Watch!.Header.Mode;
        Watch = null;
        World.Time.TimeScale = 1f;
        MainController.GamesComeFromInMiddle = true;
        MainController.LoadingTime = 0f;
        MainController.LoadScene = false;
        SceneFlow.EnginePage.BeginFade(1);
        MainController.GameOverMission = false;
        MainController.FinalGameCompleteMission = false;
        MainController.GameCompleteMission = false;
        MainController.CameraSwitchAtTheEnd = false;
        ReplayLaunch.End(mode);
        World.Scenes.LoadScene(SceneFlow.SceneNames.MainMenu);
    }

    /// <summary>Hides the flight's own buttons and throttle for the replay, or shows again what was shown.</summary>
    private void HideFlightButtons(bool hide)
    {
        if (_kit != null)
        {
            for (int i = 0; i < _stickShown.Length && i < _kit.Sticks.Count; i++)
            {
                var s = _kit.Sticks[i];
                if (hide) { _stickShown[i] = s.Visible; s.HideAndDisable = true; }
                else s.HideAndDisable = !_stickShown[i];
            }
            for (int i = 0; i < _zoneShown.Length && i < _kit.Zones.Count; i++)
            {
                var z = _kit.Zones[i];
                if (hide) { _zoneShown[i] = z.Visible; z.HideAndDisable = true; }
                else z.HideAndDisable = !_zoneShown[i];
            }
        }
        Hide(Throttle, hide, ref _throttleShown);
        Hide(Minimap, hide, ref _minimapShown);
    }

    private static void Hide(GameObject? shown, bool hide, ref bool wasShown)
    {
        if (shown == null) return;
        if (hide) { wasShown = shown.ActiveSelf; shown.SetActive(false); }
        else shown.SetActive(wasShown);
    }

    protected override void LateUpdate()
    {
        // A saved flight starts once its scene has loaded: the loading page gives the flight's controls back as it goes.
        if (Watch != null && !_watchStarted && MainController.LoadingTime >= 0.99f && MainController.LoadScene) StartWatching();
        if (!Playing) return;
        if (World.Input.BackPressed) { Stop(); return; }
        if (World.Input.GetButtonDown(FlightTouch.CameraAction)) OnCameraClick();
        float span = MathF.Max(EndTime - StartTime, 1e-3f);
        if (Bar != null && (Bar.IsDragging || MathF.Abs(Bar.Value - _lastBar) > 1e-4f && _lastBar >= 0f))
            Cursor = StartTime + Math.Clamp(Bar.Value, 0f, 1f) * span;
        else if (!Paused)
            Cursor += World.Time.DeltaTime * Speed;
        // At the end the replay holds the last frame, paused, until Esc.
        if (Cursor >= EndTime) { Cursor = EndTime; Paused = true; }
        if (Bar != null)
        {
            Bar.Value = (Cursor - StartTime) / span;
            _lastBar = Bar.Value;
        }
        ShowAt(Cursor);
        WriteClock();
        if (Watch != null && Cursor >= EndTime)
        {
            _heldFor += World.Time.UnscaledDeltaTime;
            if (_heldFor >= HoldAtEnd) Stop();
        }
        else _heldFor = 0f;
    }

    /// <summary>Puts the aircraft where the recording has it at <paramref name="time"/>, between two frames.</summary>
    public void Show(float time)
    {
        if (Recorder == null || Recorder.Count == 0) return;
        int i = FrameAt(Recorder, time);
        ref readonly var a = ref Recorder.Frame(i);
        var t = Transform.Root;
        if (i + 1 < Recorder.Count)
        {
            ref readonly var b = ref Recorder.Frame(i + 1);
            float dt = b.Time - a.Time;
            float k = dt > 0f ? Math.Clamp((time - a.Time) / dt, 0f, 1f) : 0f;
            t.Position = Vector3.Lerp(a.Position, b.Position, k);
            t.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, k);
            Telemetry((float)a.Airspeed + ((float)b.Airspeed - (float)a.Airspeed) * k, dt > 0f ? (b.Position.Y - a.Position.Y) / dt : 0f);
            ShowControls(a, b, k);
        }
        else
        {
            t.Position = a.Position;
            t.Rotation = a.Rotation;
            Telemetry((float)a.Airspeed, 0f);
            ShowControls(a, a, 0f);
        }
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        if (Watch != null && a.Has(ReplayFrame.Crashed) && !_crashEffectMade) MakeCrashEffect();
        ShowEffects(a.Has(ReplayFrame.Crashed));
    }

    // The surfaces and the propeller as recorded: the body stands still, so nothing else would move them.
    private void ShowControls(in ReplayFrame a, in ReplayFrame b, float k)
    {
        for (int i = 0; i < _surfaces.Length; i++)
        {
            float from = (float)a.Deflections[i];
            _surfaces[i].ShowDeflection(from + ((float)b.Deflections[i] - from) * k);
        }
        float rpm = a.Rpm + (b.Rpm - a.Rpm) * k;
        for (int i = 0; i < _engines.Length; i++) _engines[i].CurrentRPM = _engines[i].DesiredRPM = rpm;
    }

    private void MakeCrashEffect()
    {
        _crashEffectMade = true;
        if (CrashEffect == null) return;
        var t = Transform.Root;
        var effect = World.Resources.Instantiate(CrashEffect, t.Position, Quaternion.Identity);
        effect?.Transform.SetParent(t, true);
        // Hung on after the aircraft's own parts, it is shown and hidden with the crash.
        _effectsShown = true;
    }

    /// <summary>One frame of the replay: the aircraft in its recorded pose, then the view put round it.</summary>
    public void ShowAt(float time)
    {
        Show(time);
        DriveCamera();
    }

    /// <summary>Watches through a view (the camera button goes round them in order).</summary>
    public void WatchThrough(ReplayRig rig) => UseRig(rig);

    // The HUD and the gauges read what was recorded: the body itself stands still.
    private void Telemetry(float knots, float climbMetresPerSecond)
    {
        if (_aircraft == null) return;
        _aircraft.ReplayKnots = knots;
        _aircraft.ReplayClimbFpm = climbMetresPerSecond * Conversions.MetersToFeet * Conversions.SecondsPerMinute;
    }

    /// <summary>Where the recording has the aircraft at <paramref name="time"/>.</summary>
    public Vector3 PositionAt(float time)
    {
        if (Recorder == null || Recorder.Count == 0) return Transform.Root.Position;
        int i = FrameAt(Recorder, time);
        ref readonly var a = ref Recorder.Frame(i);
        if (i + 1 >= Recorder.Count) return a.Position;
        ref readonly var b = ref Recorder.Frame(i + 1);
        float dt = b.Time - a.Time;
        return Vector3.Lerp(a.Position, b.Position, dt > 0f ? Math.Clamp((time - a.Time) / dt, 0f, 1f) : 0f);
    }

    /// <summary>Puts the main camera where the replay's view has it, after the aircraft has been put in its pose.</summary>
    private void DriveCamera()
    {
        var main = CameraRig.Refresh(World, ref _main);
        if (main == null) return;
        var t = Transform.Root;
        var aircraft = t.Position;
        switch (Rig)
        {
            case ReplayRig.Chase:
                {
                    float back = _chase?.CameraZOffset ?? 10f, up = _chase?.CameraYOffset ?? 2f;
                    var eye = CockpitMath.ChasePosition(aircraft, t.Forward, _chase?.CameraAngle ?? 180f, back, up);
                    eye.Y = GroundSafety.LiftAboveGround(World, eye, 1.5f, LayerMask.Default, _body);
                    Look(main, eye, aircraft, _chaseLens);
                    break;
                }
            case ReplayRig.FlyBy:
                {
                    if (float.IsNaN(_flyByAt) || FarPast(aircraft) || MathF.Abs(Cursor - _flyByAt) > 30f) PlaceFlyBy();
                    Look(main, FlyByPoint, aircraft, _flyByLens);
                    break;
                }
            case ReplayRig.Tower:
                {
                    // Another airfield's tower takes over only once it is clearly the nearer one.
                    var nearest = NearestTower(aircraft);
                    if (Vector3.Distance(nearest, aircraft) < 0.6f * Vector3.Distance(TowerPoint, aircraft)) TowerPoint = nearest;
                    float distance = Vector3.Distance(TowerPoint, aircraft);
                    TowerFov = CameraRig.ClampFov(TowerCam.FramedFov(_framed, 0.3f, distance), 1.5f, 60f);
                    Look(main, TowerPoint, aircraft, null);
                    main.FieldOfView = TowerFov;
                    main.NearClip = MathF.Min(2f, MathF.Max(0.5f, distance * 0.05f));
                    main.FarClip = 12000f;
                    break;
                }
            case ReplayRig.Cockpit:
                // From the seat as it is this frame: a view one frame behind would sit in the fuselage behind the panel.
                if (_cockpitEye != null)
                {
                    main.Transform.SetPositionAndRotation(_cockpitEye.Position, _cockpitEye.Rotation);
                    CameraRig.CopyTemplate(_cockpitLens, main);
                }
                break;
        }
    }

    private static void Look(Camera main, Vector3 eye, Vector3 target, Camera? lens)
    {
        var look = target - eye;
        if (look.LengthSquared() >= 1e-10f) main.Transform.SetPositionAndRotation(eye, Euler.LookRotation(look, Vector3.UnitY));
        else main.Transform.Position = eye;
        if (lens != null) CameraRig.CopyTemplate(lens, main);
    }

    // Well behind the aircraft now, or too far to see it: time to stand further on.
    private bool FarPast(Vector3 aircraft)
    {
        var d = aircraft - FlyByPoint;
        float far = d.Length();
        var ahead = PositionAt(Cursor + 1f) - aircraft;
        ahead.Y = 0f;
        return far > 600f || (far > 120f && Vector3.Dot(d, ahead) > 0f);
    }

    /// <summary>Stands the fly-by view ahead of the aircraft, beside its path and a little above it.</summary>
    private void PlaceFlyBy()
    {
        _flyByAt = Cursor;
        var t = Transform.Root;
        var now = t.Position;
        var path = PositionAt(Cursor + 4f) - now;
        path.Y = 0f;
        if (path.LengthSquared() < 1f)
        {
            path = t.Forward;
            path.Y = 0f;
            if (path.LengthSquared() < 1e-6f) path = Vector3.UnitZ;
            path = Vector3.Normalize(path) * 20f;
        }
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path));
        float beside = MathF.Max(12f, _framed * 1.2f);
        var point = now + path + side * beside + new Vector3(0f, MathF.Max(3f, _framed * 0.3f), 0f);
        point.Y = GroundSafety.LiftAboveGround(World, point, 2f, LayerMask.Default, _body);
        FlyByPoint = point;
    }

    /// <summary>The nearest tower cab, or a point high beside where the flight started when there is none.</summary>
    public Vector3 NearestTower(Vector3 from)
    {
        if (Towers.Length == 0)
        {
            var start = Recorder != null && Recorder.Count > 0 ? Recorder.Frame(0).Position : from;
            return start + new Vector3(-70f, 25f, 260f);
        }
        var best = Towers[0];
        float bestD = Vector3.DistanceSquared(best, from);
        for (int i = 1; i < Towers.Length; i++)
        {
            float d = Vector3.DistanceSquared(Towers[i], from);
            if (d < bestD) { best = Towers[i]; bestD = d; }
        }
        return best;
    }

    private void ShowEffects(bool show)
    {
        if (show == _effectsShown || _ownChildren < 0) return;
        _effectsShown = show;
        var t = Transform.Root;
        for (int i = _ownChildren; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(show);
    }

    /// <summary>The last frame at or before <paramref name="time"/> (the first when before it).</summary>
    public static int FrameAt(FlightRecorder r, float time)
    {
        int lo = 0, hi = r.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (r.Frame(mid).Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void WriteClock()
    {
        if (Clock == null) return;
        // "m:ss ×4" or "m:ss II", written into one buffer: no text is built per frame.
        int s = (int)(Cursor - StartTime);
        int n = 0;
        n = Digits(s / 60, n);
        _clock[n++] = ':';
        _clock[n++] = (char)('0' + s % 60 / 10);
        _clock[n++] = (char)('0' + s % 10);
        _clock[n++] = ' ';
        if (Paused) { _clock[n++] = 'I'; _clock[n++] = 'I'; }
        else if (Speed == Slow) { _clock[n++] = '×'; _clock[n++] = '0'; _clock[n++] = '.'; _clock[n++] = '2'; _clock[n++] = '5'; }
        else if (Speed == Fast) { _clock[n++] = '×'; _clock[n++] = '4'; }
        else { _clock[n++] = '×'; _clock[n++] = '1'; }
        Clock.SetText(_clock.AsSpan(0, n));
    }

    private int Digits(int v, int n)
    {
        v = Math.Clamp(v, 0, 999);
        if (v >= 100) _clock[n++] = (char)('0' + v / 100);
        if (v >= 10) _clock[n++] = (char)('0' + v / 10 % 10);
        _clock[n++] = (char)('0' + v % 10);
        return n;
    }
}
