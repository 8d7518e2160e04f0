using Quillby.Game.Engagement;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

/// <summary>
/// The hangar: its four pages and footer, the aircraft carousel and panel, servicing and unlocking,
/// the funds prompts, modes, the mission grid, the briefing and the start of a flight. One component
/// for the whole menu; its concerns live in the partial files beside this one.
/// </summary>
public sealed partial class MainMenuScript : Component
{
    // ---- images set per scene (sprite names) ----
    public string FlightButtonOn = "FooterButtonOn", FlightButtonOff = "FooterTab";
    public string MapButtonOn = "FooterButtonOn", MapButtonOff = "FooterTab";
    public string FlyButtonOn = "FooterButtonOn", FlyButtonOff = "FooterTab";
    public string ModeButtonOn = "FooterButtonOn", ModeButtonOff = "FooterTab";
    public string GreenBar = "GreenBar", YellowBar = "YellowBar", RedBar = "RedBar";

    // ---- objects set per scene ----
    public GameObject? LockedPlane;
    public GameObject? PlaneCamera;
    public GameObject? PrivacyPolicyPrompt;
    public UiScrollBar? ResetScrollView;
    public Options.OptionsPage? Options;
    /// <summary>The keyboard's focus over the pages and prompts; the back key asks it to close a prompt first.</summary>
    public HangarKeys? Keys;

    // ---- instance state ----
    public string ModelName = MainController.ModelName_1;
    public int tempLevel = 1, tempLevel_2 = 1, tempLevel_3 = 1;
    public bool isServiceisInProgress;
    public bool isUnlockedButtonActive;

    // Every object of the scene by name, taken once at set-up (inactive ones too).
    private readonly Dictionary<string, GameObject> _objects = new(StringComparer.Ordinal);

    // Pages and footer.
    private GameObject? _homePage, _modePage, _mapPage, _infoPage;
    public UiButton? FlightButton, MapButton, FlyButton, ModeButton;

    // Aircraft panel.
    private UiLabel? _planeName, _planeNumber, _modelPrice, _planePrompt, _unlockPlane, _cashLabel, _medalLabel;
    private TweenPosition? _costPlate;
    private GameObject? _leftArrow, _rightArrow;
    public GameObject? Lockedbutton, Servicebutton;
    public UiSprite? EngineBarGreen, FuelBarGreen;
    private GameObject? _engineMarker, _fuelMarker;
    private Controller_TouchOrbit? _orbit;
    private readonly GameObject?[] _planeModels = new GameObject?[MainController.AircraftCount];

    // Prompts.
    private GameObject? _getCoinsPrompt, _coinsOrLabel, _medalsOrLabel, _noServicePrompt, _serviceOfferPrompt;
    private UiLabel? _serviceOfferLabel, _spendMedalLabel, _spendCoinsLabel;
    private GameObject? _insufficientPrompt, _insufficientServiceButton;
    private UiLabel? _insufficientTitle, _insufficientMessage;
    private GameObject? _unlockPrompt, _successPrompt;
    private UiLabel? _successLabel;
    private GameObject? _modeUnlockPrompt, _cashModePic, _unlockModesButton;
    private UiLabel? _modePromptLabel, _unlockModePrice;
    private GameObject? _serviceProgressPrompt, _labelTimerObject;
    private UiLabel? _labelTimer;
    private TweenPosition? _getCoinsTween;

    /// <summary>Raised after the set-up, so tests and the desktop can tell the hangar is ready.</summary>
    public bool IsSetUp { get; private set; }

    protected override void Awake()
    {
        ModelName = MainController.ModelName_1;
        MainController.ModelNumber = MainController.SelectedModelNumber;
        switch (MainController.SelectMode)
        {
            case 1: tempLevel = MainController.Level; break;
            case 2: tempLevel_2 = MainController.Level_2; break;
            case 3: tempLevel_3 = MainController.Level_3; break;
        }
    }

    protected override void Start()
    {
        IndexScene();
        _coinsOrLabel = Obj("GETCOINSORLabel");
        _medalsOrLabel = Obj("GETMEDALSORLabel");
        Ads.Advertising.Current.HideBanner();

        CreateMissionArrays();
        SetAndGetModeWiseArray();
        World.Time.TimeScale = 1f;
        FindObjects();

        StopTween<TweenAlpha>(MapButton?.GameObject);
        StopTween<TweenAlpha>(FlyButton?.GameObject);
        if (_cashModePic?.GetComponent<TweenAlpha>() is { } pic) { pic.To = 1f; pic.Enabled = false; }

        RefreshBalances();
        int selected = MainController.SelectedModelNumber;
        if (MainController.ModelNumber == 0) SetActive(_leftArrow, false);
        else if (MainController.ModelNumber == MainController.AircraftCount - 1) SetActive(_rightArrow, false);

        HideAllPrompts();
        SetActive(_modePage, false);
        SetActive(_infoPage, false);
        RefreshTutorialSkip();
        SetActive(PrivacyPolicyPrompt, false);

        BuildMissionGrid();
        SetActive(_mapPage, false);

        Paint(selected);
        SetServiceButtonOrLockedButtonDetails(selected);
        TwoButtonsDisable();
        SetModeSelection();
        SetMissionsInfo(CurrentLevel());

        for (int k = 0; k < _planeModels.Length; k++)
        {
            var model = _planeModels[k];
            if (model == null) continue;
            if (k == selected) { Content.MainMenuScene.PlaceModel(World, model, k); SetOrbitTarget(model); continue; }
            TweenMove.ToLocal(model, 0.5f, Offstage(-1));
            model.SetActive(false);
        }

        if (MainController.GamesComeFromInMiddle) OnDockButtonClick();

        NativeSplash.Release();

        ResumeStoredService();
        IsSetUp = true;
    }

    protected override void Update()
    {
        if (World.Input.BackPressed) OnBackKey();
        BuildNextModel();

        if (tarnwell_engine.is_active_menu)
        {
            tarnwell_engine.is_active_menu = false;
            tarnwell_engine.is_show_prompt = false;
            SetActive(_homePage, true);
            SetActive(FlightButton?.GameObject, true);
            SetActive(MapButton?.GameObject, true);
            SetActive(FlyButton?.GameObject, true);
            SetActive(ModeButton?.GameObject, true);
        }
    }

    private int _modelsBuilt;

    /// <summary>
    /// The aircraft the hangar did not open on are built one a frame once it is up (behind the
    /// splash at a launch), so the carousel finds each ready and the launch built only one.
    /// </summary>
    private void BuildNextModel()
    {
        while (_modelsBuilt < _planeModels.Length)
        {
            int k = _modelsBuilt++;
            if (_planeModels[k] is not { } stand || stand.Transform.ChildCount > 0) continue;
            Content.MainMenuScene.PlaceModel(World, stand, k);
            return;
        }
    }

    /// <summary>The back key: closes what is open, from the privacy notice to the exit prompt.</summary>
    private void OnBackKey()
    {
        if (Options?.Back() == true) return;
        if (Keys?.CloseTopPrompt() == true) return;
        if (IsShown(_homePage) && !AnyPromptShown() && !IsShown(_mapPage) && !ModePageOpen)
        {
            if (IsShown(PrivacyPolicyPrompt))
            {
                SetActive(PrivacyPolicyPrompt, false);
                return;
            }
            tarnwell_engine.is_show_prompt = true;
            SetActive(_homePage, false);
            Ads.Advertising.Current.HideBanner();
        }
        if (ModePageOpen) OnBackButtonClick();
        if (IsShown(_mapPage)) OnClassButtonClick();
        // The briefing page has no back of its own on a phone; on the desktop Esc leads home from it.
        else if (IsShown(_infoPage) && !AnyPromptShown()) OnBriefingBackClick();
    }

    public void OnOptionsButtonClick()
    {
        Tap();
        Options?.Open();
    }

    // ---- finding ----

    private void IndexScene()
    {
        _objects.Clear();
        var roots = GameObject.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) Index(roots[i].Transform);
    }

    private void Index(Transform t)
    {
        _objects.TryAdd(t.Name, t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Index(t.GetChild(i));
    }

    /// <summary>The scene object of that name, shown or hidden; null when the scene has none.</summary>
    public GameObject? Obj(string name) => _objects.TryGetValue(name, out var go) ? go : null;

    private T? Get<T>(string name) where T : class => Obj(name)?.GetComponent<T>();

    private void FindObjects()
    {
        _homePage = Obj("Panel_HomePage");
        _modePage = Obj("Panel_ModePage");
        _mapPage = Obj("Panel_MapPage");
        _infoPage = Obj("Panel_MapInfoPage");

        var footer = Obj("BaseFooter")?.Transform;
        FlightButton = footer?.Find("DockButton")?.GameObject.GetComponent<UiButton>();
        MapButton = footer?.Find("ChartButton")?.GameObject.GetComponent<UiButton>();
        FlyButton = footer?.Find("FlyButton")?.GameObject.GetComponent<UiButton>();
        ModeButton = footer?.Find("ClassButton")?.GameObject.GetComponent<UiButton>();

        _planeName = Get<UiLabel>("PlaneNameLabel");
        _planeNumber = Get<UiLabel>("PlaneNumberLabel");
        _modelPrice = Get<UiLabel>("ModelPriceLabel");
        _planePrompt = Get<UiLabel>("PlanePromptLabel");
        _unlockPlane = Get<UiLabel>("UnlockPlaneLabel");
        _costPlate = Get<TweenPosition>("ModelCostBase");
        _leftArrow = Obj("LeftArrowButton");
        _rightArrow = Obj("RightArrowButton");
        Lockedbutton = Obj("UnlockedButton");
        Servicebutton = Obj("ServiceButton");
        EngineBarGreen = Get<UiSprite>("EngineBar");
        FuelBarGreen = Get<UiSprite>("FuelBar");
        _engineMarker = Obj("EngineServiceRequired");
        _fuelMarker = Obj("FuelServiceRequired");
        _cashLabel = Get<UiLabel>("CashLabel");
        _medalLabel = Get<UiLabel>("MedalLabel");
        _orbit = PlaneCamera?.GetComponent<Controller_TouchOrbit>();
        for (int k = 0; k < _planeModels.Length; k++) _planeModels[k] = Obj(ModelObjectNames[k]);

        _getCoinsPrompt = Obj("GetCoinsPromptBackGround");
        _getCoinsTween = _getCoinsPrompt?.GetComponentInChildren<TweenPosition>(true);
        _noServicePrompt = Obj("ServicePromptBackGround");
        _serviceOfferPrompt = Obj("GetServicePromptBackGround");
        _serviceOfferLabel = Get<UiLabel>("GetServicePromptLabel");
        _spendMedalLabel = Get<UiLabel>("SpendmedalLabel");
        _spendCoinsLabel = Get<UiLabel>("Spendcoinslabel");
        _insufficientPrompt = Obj("InsufficientPromptBackGround");
        _insufficientTitle = Get<UiLabel>("InsufficientPromptLabel");
        _insufficientMessage = Get<UiLabel>("InsufficientMessagePromptLabel");
        _insufficientServiceButton = Obj("InsufficientServicebutton");
        _unlockPrompt = Obj("PlanePromptBackGround");
        _successPrompt = Obj("SufficientPromptBackGround");
        _successLabel = Get<UiLabel>("SufficientPromptLabel");
        _modeUnlockPrompt = Obj("ModeUnlockPromptBackGround");
        _modePromptLabel = Get<UiLabel>("ModePromptLabel");
        _unlockModePrice = Get<UiLabel>("UnlockModePriceLabel");
        _cashModePic = Obj("CashModePic");
        _unlockModesButton = Obj("UnlockModesbutton");
        _serviceProgressPrompt = Obj("ServiceInProgressPrompt");
        _labelTimerObject = Obj("LabelTimer");
        _labelTimer = _labelTimerObject?.GetComponent<UiLabel>();

        FindModeObjects();
        FindTutorialSkip();
    }

    private static readonly string[] ModelObjectNames = Numbered("Model_", MainController.AircraftCount);

    internal static string[] Numbered(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    // ---- small helpers ----

    private static void SetActive(GameObject? go, bool active) => go?.SetActive(active);

    private static bool IsShown(GameObject? go) => go != null && go.ActiveInHierarchy;

    private static void StopTween<T>(GameObject? go) where T : Tweener
    {
        var t = go?.GetComponent<T>();
        if (t != null) t.Enabled = false;
    }

    private static void Tap() => EnginePage.IsTapOn = true;

    private void RefreshBalances()
    {
        _cashLabel?.SetText(Decimal(MainController.ActualCash));
        _medalLabel?.SetText(Decimal(MainController.ActualMedal));
    }

    internal static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void StoreCash()
    {
        World.Store.SetInt("ActualCash", MainController.ActualCash);
        RefreshBalances();
    }

    private void StoreMedals()
    {
        World.Store.SetInt("ActualMedal", MainController.ActualMedal);
        RefreshBalances();
    }

    /// <summary>Paints the shared materials with the livery of the aircraft at that index.</summary>
    private void Paint(int index) => Content.Models.AircraftPaint.Apply(World, Math.Clamp(index, 0, MainController.AircraftCount - 1) + 1);

    private void SetOrbitTarget(GameObject model)
    {
        if (_orbit != null) _orbit.target = model.Transform;
    }

    private static System.Numerics.Vector3 Offstage(int side) => new(500f * side, 0f, 0f);
}
