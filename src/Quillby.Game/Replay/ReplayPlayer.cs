using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Replay;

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

    public bool Playing { get; private set; }
    public bool Paused { get; set; }
    public float Speed { get; private set; } = Normal;
    /// <summary>Seconds into the recording the replay shows.</summary>
    public float Cursor { get; private set; }
    public float StartTime { get; private set; }
    public float EndTime { get; private set; }

    /// <summary>The aircraft's camera rigs (chase, cockpit, fly-by, tower): the camera button goes round them.</summary>
    public int Rig { get; private set; }
    private Flight.Aircraft? _aircraft;
    private int _endRig = -1;
    // What the flight later hung on the aircraft (its crash's fire and smoke) shows only once the replay reaches the crash.
    private int _ownChildren = -1;
    private bool _effectsShown = true;
    private GameObject? _page;
    private Rigidbody? _body;
    private bool _wasKinematic;
    private Vector3 _endPosition;
    private Quaternion _endRotation;
    private float _lastBar = -1f;
    private readonly char[] _clock = new char[16];

    protected override void Start()
    {
        _body = Transform.Root.GameObject.GetComponent<Rigidbody>();
        _aircraft = Transform.Root.GameObject.GetComponent<Flight.Aircraft>();
        _ownChildren = Transform.Root.ChildCount;
        Recorder ??= Transform.Root.GameObject.GetComponent<FlightRecorder>();
        Controls?.SetActive(false);
    }

    public void OnReplayClick() => Play(false);
    public void OnReplayLastClick() => Play(true);
    public void OnPauseClick() => Paused = !Paused;
    public void OnSlowClick() => Speed = Slow;
    public void OnNormalClick() => Speed = Normal;
    public void OnFastClick() => Speed = Fast;
    public void OnCameraClick() => UseRig(Rig + 1);

    private int Rigs => _aircraft?.AircraftCameras.Count ?? 0;

    /// <summary>Makes rig <paramref name="index"/> (wrapping round) the only live one.</summary>
    private void UseRig(int index)
    {
        int n = Rigs;
        if (n == 0) return;
        Rig = (index % n + n) % n;
        for (int i = 0; i < n; i++) if (i != Rig) _aircraft!.AircraftCameras[i].SetCameraActive(false);
        _aircraft!.AircraftCameras[Rig].SetCameraActive(true);
    }

    /// <summary>Starts the replay over the whole recording, or over its last minute.</summary>
    public void Play(bool lastMinute)
    {
        if (Playing || Recorder == null || Recorder.Count < 2) return;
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
        UseRig(0);
        Show(Cursor);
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
        ShowEffects(true);
        if (_endRig >= 0) UseRig(_endRig);
        Controls?.SetActive(false);
        _page?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!Playing) return;
        if (World.Input.BackPressed) { Stop(); return; }
        if (_aircraft != null && _aircraft.ChangeCameraController.GetButtonPressed()) OnCameraClick();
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
        Show(Cursor);
        WriteClock();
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
        }
        else
        {
            t.Position = a.Position;
            t.Rotation = a.Rotation;
        }
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        ShowEffects(a.Has(ReplayFrame.Crashed));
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
