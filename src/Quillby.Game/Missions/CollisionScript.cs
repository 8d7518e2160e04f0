using System.Globalization;
using Quillby.Game.Ads;
using Quillby.Game.Cockpit;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Audio;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Missions;

/// <summary>
/// The controller of one mission flight, on "Example/Model": prepares the scene from the state record,
/// keeps the clock and the HUD, switches between ground and air handling, runs the pause page and the
/// end-of-mission buttons and plays the background pieces. The contact rule, the end sequences, the
/// reward, the unlock and the wear are in the other parts of this class.
/// </summary>
public partial class CollisionScript : Component
{
    // ---- class-wide ----
    /// <summary>0: on both main wheels (ground handling); 1: airborne (air handling).</summary>
    public static int controlChangeInOneVerticalPosition;
    /// <summary>Rings flown through so far.</summary>
    public static int OutOfRings;
    /// <summary>Rings in this mission's course.</summary>
    public static int TotalRings;

    // ---- set on the scene object ----
    /// <summary>The HUD's throttle slider; while it is active the flight controls are in use.</summary>
    public UiSlider? ScrollValue;
    public GameObject? AeroPlaneObject;
    /// <summary>Template paths of the crash effects.</summary>
    public string? ExplosionEffect;
    public string? FireEffect;
    public string CheckImage = "CheckImage";
    public string DontCheckImage = "DontCheckImage";

    // ---- found in the scene ----
    public TouchControls? touchCtrl;
    public GameObject? Panel_MissionFailedPage;
    public GameObject? Panel_MissionCompletedPage;
    public GameObject? Panel_TextPage;
    public GameObject? MiniMap;
    public GameObject? Panel_HUDPage;
    public GameObject? Panel_MissionPausePage;
    public GameObject? InsufficientPromptBackGround;
    public UiLabel? Points;
    public GameObject? UserGuideToInform;
    public UiLabel? INFOTEXT;
    public GameObject? ArrowIndicator;
    public UiLabel? CoinsCollected;
    public UiLabel? MedalsCollected;
    public UiLabel? TotalTime;
    public UiLabel? DistanceTravel;
    public GameObject? CharlieSound;

    // ---- run-time state ----
    public AudioClip? Sound_1;
    public int firstTime;
    /// <summary>Mission clock: minus the seconds flown.</summary>
    public float time;
    public int minutes;
    public int seconds;
    public int tempCash;
    public float tempDistance;
    public bool IsdistanceStartcount;

    /// <summary>The scene objects named here; the minimap is looked up under this name.</summary>
    public const string MiniMapName = "MiniMap";
    public const string CharlieSoundName = "CharlieSound";
    public const float BackgroundVolume = 0.1f;
    public const float SoundChangeSeconds = 60f;

    private Quillby.Platform.Storage.IKeyValueStore? _store;
    private AudioSource? _charlie;
    private WindAudio? _wind;
    private Engine[] _engines = [];

    /// <summary>Program-load values of the class-level fields.</summary>
    public static void ResetStatics()
    {
        controlChangeInOneVerticalPosition = 0;
        OutOfRings = 0;
        TotalRings = 0;
    }

    /// <summary>The current mission number of the selected mode (0 for any other mode).</summary>
    public static int CurrentMission => MainController.SelectMode switch
    {
        1 => MainController.Level,
        2 => MainController.Level_2,
        3 => MainController.Level_3,
        _ => 0,
    };

    protected override void Awake()
    {
        // A practice field built without a store still flies; it just books nothing.
        _store = World.HasStore ? World.Store : null;
        SwitchOffOldScenery();
        // A desktop screen does not sleep under a game: there is nothing to hold awake.
        StartBackgroundMusic();
        ResetFlightCounters();
        if (MainController.SelectMode is 1 or 2 or 3) CreateLevelprefab(CurrentMission);
        FindPointsCounter();
        FindPagesAndLabels();
        _worn = false;
    }

    /// <summary>An old scene's torus is only switched off, never destroyed.</summary>
    private void SwitchOffOldScenery()
    {
        var torus = World.Scenes.Find("Scene")?.Transform.Find("Torus");
        if (torus != null && torus.GameObject.ActiveSelf) torus.GameObject.SetActive(false);
    }

    private void StartBackgroundMusic()
    {
        CharlieSound = World.Scenes.Find(CharlieSoundName);
        _charlie = CharlieSound?.GetComponent<AudioSource>();
        PlayBackgroundPiece();
    }

    /// <summary>A new flight starts with no distance, no banner, ground handling and no rings flown.</summary>
    private static void ResetFlightCounters()
    {
        MainController.DistanceTravelled = 0f;
        Advertising.Current.HideBanner();
        controlChangeInOneVerticalPosition = 0;
        OutOfRings = 0;
    }

    /// <summary>From the fourth mission the HUD counts the rings flown; a mission without rings hides it.</summary>
    private void FindPointsCounter()
    {
        if (CurrentMission < 4) return;
        Points = World.Scenes.Find("Points")?.GetComponent<UiLabel>();
        if (Points == null) return;
        WritePoints();
        if (TotalRings == 0) Points.GameObject.SetActive(false);
    }

    /// <summary>The prompts, the user guide of the fifth mission and the result page's labels (not in the tutorial).</summary>
    private void FindPagesAndLabels()
    {
        var scenes = World.Scenes;
        InsufficientPromptBackGround = scenes.Find("InsufficientPromptBackGround");
        if (MainController.Level == 5 || MainController.Level_2 == 5 || MainController.Level_3 == 5)
        {
            UserGuideToInform = scenes.Find("UserGuideToInform");
            MainController.UserNotifyPrompt = true;
        }
        INFOTEXT = scenes.Find("INFOTEXT")?.GetComponent<UiLabel>();
        ArrowIndicator = scenes.Find("ArrowIndicator");
        if (MainController.TutorialValue == 0) return;
        CoinsCollected = scenes.Find("CoinsCollected")?.GetComponent<UiLabel>();
        MedalsCollected = scenes.Find("MedalsCollected")?.GetComponent<UiLabel>();
        TotalTime = scenes.Find("TotalTime")?.GetComponent<UiLabel>();
        DistanceTravel = scenes.Find("DistanceTravel")?.GetComponent<UiLabel>();
    }

    /// <summary>Resets the ring counter and sets the ring total of a mission.</summary>
    public void CreateLevelprefab(int Level)
    {
        OutOfRings = 0;
        TotalRings = MissionTables.RingTotal(Level);
    }

    protected override void Start()
    {
        VelocityCam.ResetTimeSeconds = 0f;
        var scenes = World.Scenes;
        touchCtrl = FlightInputs.Of(this).Touch ?? FlightTouch.Find(World);
        Panel_MissionFailedPage = scenes.Find("Panel_MissionFailedPage");
        Panel_MissionFailedPage?.SetActive(false);
        Panel_MissionCompletedPage = scenes.Find("Panel_MissionCompletedPage");
        Panel_MissionCompletedPage?.SetActive(false);
        Panel_TextPage = scenes.Find("Panel_TextPage");
        MiniMap = scenes.Find(MiniMapName);
        Panel_HUDPage = scenes.Find("Panel_HUDPage");
        Panel_MissionPausePage = scenes.Find("Panel_MissionPausePage");
        _options = scenes.Find(Options.OptionsPage.RootName)?.GetComponent<Options.OptionsPage>();
        _skip = Panel_MissionPausePage?.GetComponent<TutorialSkip>();
        Panel_MissionPausePage?.SetActive(false);
        Panel_HUDPage?.SetActive(false);
        InsufficientPromptBackGround?.SetActive(false);

        AeroPlaneObject ??= Transform.Root.GameObject;
        _wind = AeroPlaneObject.GetComponent<WindAudio>();
        _engines = AeroPlaneObject.GetComponentsInChildren<Engine>().ToArray();
        FindWheels();
        FindHull();

        if (UserGuideToInform == null)
        {
            SetCharlieMuted(false);
            MainController.UserNotifyPrompt = false;
        }
        else if (_store != null && _store.HasKey(DontShowPromptGuideKey) && _store.GetInt(DontShowPromptGuideKey) != 0)
        {
            UserGuideToInform.SetActive(false);
            MainController.UserNotifyPrompt = false;
        }
        else
        {
            HideFlightControls();
            ArrowIndicator?.SetActive(false);
            SetSliderActive(false);
            MiniMap?.SetActive(false);
            SetCharlieMuted(true);
        }

        StartCoroutine(nameof(WaitForSoundChange), WaitForSoundChange());
    }

    public const string DontShowPromptGuideKey = "DontShowPromptGuide";

    protected override void Update()
    {
        CountUpDistance();
        RunClock();
        // The user guide holds everything else.
        if (MainController.UserNotifyPrompt) return;
        UpdateHandling();
        PauseOrResume();
        StartEndSequenceOnce();
        if (Points != null) WritePoints();
    }

    /// <summary>The result page's distance label counts up to the distance flown.</summary>
    private void CountUpDistance()
    {
        if (!IsdistanceStartcount || CoinsCollected == null || DistanceTravel == null) return;
        if (tempDistance < MainController.DistanceTravelled) tempDistance += 100f;
        else
        {
            IsdistanceStartcount = false;
            tempDistance = MainController.DistanceTravelled;
        }
        HudText.SetGeneral(DistanceTravel, tempDistance, " M");
    }

    /// <summary>The mission clock runs until the mission is completed; game time stands still while paused.</summary>
    private void RunClock()
    {
        if (MainController.FinalGameCompleteMission) return;
        time -= World.Time.DeltaTime;
        float t = MathF.Round(time, MidpointRounding.ToEven);
        minutes = (int)(MathF.Abs(t) / 60f);
        seconds = (int)MathF.Abs(t % 60f);
    }

    /// <summary>
    /// The pause button, and the back key (Esc) as a second pause button that also resumes. The back
    /// key that closed the options page or the skip question belongs to them, not to the pause page.
    /// </summary>
    private void PauseOrResume()
    {
        bool back = World.Input.BackPressed && !_optionsWereOpen && !_skipWasAsking;
        var pause = FlightTouch.Zone(touchCtrl, FlightTouch.PauseZone);
        if (IsPaused && back) OnResumebuttonClick();
        else if (!PageActive(Panel_MissionCompletedPage) && !PageActive(Panel_MissionFailedPage)
            && pause != null && (pause.JustReleased() || (back && pause.Visible)))
            Pause();
        _optionsWereOpen = _options is { IsOpen: true };
        _skipWasAsking = _skip is { Asking: true };
    }

    /// <summary>Once the mission is completed the controls go and the end sequence starts, once.</summary>
    private void StartEndSequenceOnce()
    {
        if (MainController.CameraSwitchAtTheEnd || !SliderActive || !MainController.FinalGameCompleteMission
            || PageActive(Panel_MissionCompletedPage) || PageActive(Panel_MissionFailedPage) || MainController.GameOverMission) return;
        HideFlightControls();
        ArrowIndicator?.SetActive(false);
        Panel_MissionFailedPage?.SetActive(false);
        SetSliderActive(false);
        DisableWind();
        MainController.CameraSwitchAtTheEnd = true;
        MiniMap?.SetActive(false);
        StartCoroutine(nameof(WaitForMissionCompleted), WaitForMissionCompleted());
    }

    /// <summary>Ground or air handling, from the ground flag of the main wheels.</summary>
    private void UpdateHandling()
    {
        bool sliderActive = SliderActive;
        if (PageActive(Panel_MissionPausePage))
        {
            FlightTouch.SetZoneHidden(touchCtrl, FlightTouch.BrakeZone, true);
            ArrowIndicator?.SetActive(false);
        }
        else if (MainController.LandingBreak && sliderActive)
        {
            controlChangeInOneVerticalPosition = 0;
            FlightTouch.SetZoneHidden(touchCtrl, FlightTouch.BrakeZone, false);
            ArrowIndicator?.SetActive(true);
        }
        else if (!MainController.LandingBreak && sliderActive)
        {
            controlChangeInOneVerticalPosition = 1;
            FlightTouch.SetZoneHidden(touchCtrl, FlightTouch.BrakeZone, true);
            ArrowIndicator?.SetActive(false);
        }
    }

    private Options.OptionsPage? _options;
    private bool _optionsWereOpen;
    // The tutorial's skip question answers its own Esc, as the options page does.
    private TutorialSkip? _skip;
    private bool _skipWasAsking;

    /// <summary>Stops game time and opens the pause page (the pause button, P and Esc).</summary>
    public void Pause()
    {
        World.Time.TimeScale = 0f;
        HideFlightControls();
        ArrowIndicator?.SetActive(false);
        MiniMap?.SetActive(false);
        SetSliderActive(false);
        SetCharlieMuted(true);
        Panel_MissionPausePage?.SetActive(true);
    }

    /// <summary>The pause page is open.</summary>
    public bool IsPaused => PageActive(Panel_MissionPausePage);

    /// <summary>"Points [" passed "/" total "]", written without building a string.</summary>
    private void WritePoints()
    {
        if (Points == null) return;
        Span<char> s = stackalloc char[40];
        "Points [".AsSpan().CopyTo(s);
        int n = 8;
        OutOfRings.TryFormat(s[n..], out int a, default, CultureInfo.InvariantCulture);
        n += a;
        s[n++] = '/';
        TotalRings.TryFormat(s[n..], out int b, default, CultureInfo.InvariantCulture);
        n += b;
        s[n++] = ']';
        Points.SetText(s[..n]);
    }

    /// <summary>The points text for a count of rings.</summary>
    public static string PointsText(int passed, int total) =>
        "Points [" + passed.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The clock as the completed page shows it: minutes and seconds, two digits each.</summary>
    public string ClockText => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    // ---- helpers ----

    private static bool PageActive(GameObject? page) => page != null && page.ActiveSelf;

    private bool SliderActive => ScrollValue != null && ScrollValue.GameObject.ActiveSelf;

    private void SetSliderActive(bool active) => ScrollValue?.GameObject.SetActive(active);

    private void SetCharlieMuted(bool muted)
    {
        if (_charlie != null) _charlie.Mute = muted;
    }

    /// <summary>A wreck's engines die: with the throttle gone, a running engine would fly the wreck on.</summary>
    private void StopEngines()
    {
        foreach (var engine in _engines) engine.CurrentEngineState = EngineState.Off;
    }

    private void DisableWind()
    {
        if (_wind == null) return;
        _wind.Enabled = false;
        // The loop would hold its last volume for ever; a wreck or a parked aircraft makes no wind.
        if (_wind.Wind != null) _wind.Wind.Volume = 0f;
    }

    /// <summary>Hides the pause, camera and brake zones and the flight stick.</summary>
    public void HideFlightControls() => SetFlightControlsHidden(true);

    /// <summary>Shows the pause, camera and brake zones and the flight stick again.</summary>
    public void ShowFlightControls() => SetFlightControlsHidden(false);

    private void SetFlightControlsHidden(bool hidden) => FlightTouch.HideFlightControls(touchCtrl, hidden);

    /// <summary>Loads a random background piece into <see cref="Sound_1"/> and plays it on "CharlieSound".</summary>
    private void PlayBackgroundPiece()
    {
        int n = World.Random.Range(1, 6);
        Sound_1 = World.Resources.Load<AudioClip>(MissionTables.BackgroundClip(n));
        if (_charlie == null || Sound_1 == null) return;
        _charlie.Clip = Sound_1;
        _charlie.Loop = false;
        _charlie.Play();
        _charlie.Volume = BackgroundVolume;
    }
}
