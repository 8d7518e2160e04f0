/*
 * Takes the player from picking a mode, through picking a mission, to loading the flight scene.
 * MainController holds the selected mode, the level of each mode, the locks and the cash, while
 * this class holds the mission arrays, the picked levels and the cached sprites and labels.
 * Picking an unlocked mode loads its mission array, rebuilds the grid and refills the briefing;
 * picking locked mode 2 or 3 opens a prompt whose unlock button takes the price, opens the mode
 * and picks it again. A tap on an open mission records its level, which LoadFlight later turns
 * into a scene name. FindModeObjects and FindMissions fill the cached references, so they have to
 * run before the methods that draw through them.
 */
using System.Globalization;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

// Modes, the mission grid, the briefing and the start of a flight.
public sealed partial class MainMenuScript
{
    public const string ModeUnlockedText = "Mode Unlocked Successfully";
    public const string TutorialScene = SceneNames.Tutorial;
    public const string MissionScenePrefix = SceneNames.MissionPrefix;

    // ---- images set per scene ----
    public string ModeDisableTick = "ModeDisableTick", ModeEnableTick = "ModeEnableTick", ModeSelectTick = "ModeSelectTick";
    /// <summary>
    /// The unlock button takes this look in all three of its states while the cash is below the
    /// mode's price.
    /// </summary>
    public string UnlockImage = "UnlockButtonDisabled";
    /// <summary>The unlock button's look when the mode can be bought.</summary>
    public string UnlockLiveImage = "PrimaryButton";
    /// <summary>
    /// Blink_3 is the tile image of an open mission and Blink_1 that of a locked one; the blinking
    /// itself is the tile's UiSpriteAnimation, played or paused separately.
    /// </summary>
    public string Blink_3 = "MissionTile", Blink_1 = "MissionTileLocked";
    /// <summary>
    /// Marker images: green for the current or newly picked mission, yellow for the others when
    /// RefreshMissionGrid redraws them.
    /// </summary>
    public string GreenDstination = "GreenDstination", YellowDestination = "YellowDestination";

    // ---- mission arrays ----
    public int[] MissionArray = MainController.NewMissionArray();
    /// <summary>
    /// Progress of modes 1, 2 and 3. Element i belongs to mission i + 1, and a value other than 0
    /// means that mission is open.
    /// </summary>
    public int[] MissionArray_1 = Array.Empty<int>();
    public int[] MissionArray_2 = Array.Empty<int>();
    public int[] MissionArray_3 = Array.Empty<int>();

    private TweenPosition? _modeWindowTween;
    /// <summary>
    /// Indexed by mode − 1, as are the ticks below, so mode 3 sits at index 2.
    /// </summary>
    private readonly GameObject?[] _modeLocks = new GameObject?[3];
    private readonly UiSprite?[] _modeTicks = new UiSprite?[3];
    private readonly UiSprite?[] _missions = new UiSprite?[MissionBriefings.Count];
    private readonly UiSprite?[] _missionImages = new UiSprite?[MissionBriefings.Count];
    private GameObject? _missionStartButton;
    private UiLabel? _aircraftIdentification, _maxAirspeed, _departurePoint, _departureTime, _fuelHours, _fuelMinutes,
        _estimationHours, _estimationMinutes, _totalOnBoard, _destinationAirport, _pilotBrief, _expectedWeather;

    private static readonly string[] MissionNames = Numbered("Mission_", MissionBriefings.Count);

    /// <summary>
    /// Mode 1 shares its array instance with MissionArray, so a write through either name shows in
    /// both. Modes 2 and 3 start as all zeros, every mission locked, until SetAndGetModeWiseArray
    /// puts a loaded or fresh array in their place.
    /// </summary>
    private void CreateMissionArrays()
    {
        MissionArray = MainController.NewMissionArray();
        MissionArray_1 = MissionArray;
        MissionArray_2 = new int[MainController.MissionsPerMode];
        MissionArray_3 = new int[MainController.MissionsPerMode];
    }

    /// <summary>
    /// Any selected value other than 2 or 3 counts as mode 1, so the array, level and store key
    /// lookups built on this always get a mode from 1 to 3.
    /// </summary>
    private static int ModeInPlay => MainController.SelectMode is 2 or 3 ? MainController.SelectMode : 1;

    private int[] ArrayOf(int mode) => mode switch { 2 => MissionArray_2, 3 => MissionArray_3, _ => MissionArray_1 };

    private int CurrentLevel() => MainController.LevelOfMode(ModeInPlay);

    /// <summary>
    /// The level picked in a mode, which LoadFlight copies into MainController before loading. It
    /// returns a reference so that callers can assign through it, as in TempLevel(mode) = n; a copy
    /// would lose the pick.
    /// </summary>
    private ref int TempLevel(int mode)
    {
        if (mode == 2) return ref tempLevel_2;
        if (mode == 3) return ref tempLevel_3;
        return ref tempLevel;
    }

    /// <summary>
    /// Looks the objects up by name, so renaming one in the scene breaks its link here. SetLabel
    /// and SetTick skip a null reference, so a label or tick that was not found is simply not
    /// drawn.
    /// </summary>
    private void FindModeObjects()
    {
        _modeWindowTween = Get<TweenPosition>("ModeWindow");
        for (int m = 1; m <= 3; m++)
        {
            _modeLocks[m - 1] = Obj("ModeLock_" + m);
            _modeTicks[m - 1] = Get<UiSprite>("ModeTick_" + m);
        }
        _missionStartButton = Obj("MissionStartButton");
        _aircraftIdentification = Get<UiLabel>("AircraftIdentificationLabel");
        _maxAirspeed = Get<UiLabel>("MaxAirspeedLabel");
        _departurePoint = Get<UiLabel>("DeparturePointLabel");
        _departureTime = Get<UiLabel>("DepartureTimeLabel");
        _fuelHours = Get<UiLabel>("FuelOnBoardHourLabel");
        _fuelMinutes = Get<UiLabel>("FuelOnBoardMinutesLabel");
        _estimationHours = Get<UiLabel>("EstimationHourLabel");
        _estimationMinutes = Get<UiLabel>("EstimationMinuteLabel");
        _totalOnBoard = Get<UiLabel>("TotalOnBoardLabel");
        _destinationAirport = Get<UiLabel>("DestinationAirportLabel");
        _pilotBrief = Get<UiLabel>("PilotBriefLabel");
        _expectedWeather = Get<UiLabel>("ExpectedWeatherLabel");
    }

    /// <summary>Loads the stored mission array of the mode in play, or stores a fresh one.</summary>
    public void SetAndGetModeWiseArray()
    {
        int m = ModeInPlay;
        // A mode still locked keeps the array it has, and nothing is stored for it before it is
        // unlocked.
        if (MainController.ModeLock(m) != 1) return;
        var store = World.Store;
        var key = MainController.MissionArrayKey(m);
        int[] array;
        if (store.HasKey(key))
        {
            array = store.GetIntArray(key);
            if (array.Length != MainController.MissionsPerMode)
            {
                // An unreadable or cut array would leave the grid without missions: mission 1 stays open.
                Log.Warning($"Stored \"{key}\" holds {array.Length} missions instead of {MainController.MissionsPerMode}; mission 1 stays open.");
                var fixedArray = MainController.NewMissionArray();
                // Copies just the entries equal to 1 and leaves the others at the fresh array's
                // value. A stored 1, 1, 0 therefore opens missions 1 and 2, while mission 3 and
                // those past the cut stay as NewMissionArray made them. The repaired array goes
                // into the field and is not written back to the store here.
                for (int i = 0; i < Math.Min(array.Length, fixedArray.Length); i++) fixedArray[i] = array[i] == 1 ? 1 : fixedArray[i];
                array = fixedArray;
            }
        }
        else
        {
            // First use of this mode: MissionArray becomes its starting progress, stored under the
            // mode's own key so that later calls take the branch above.
            store.SetIntArray(key, MissionArray);
            array = MissionArray;
        }
        switch (m)
        {
            case 2: MissionArray_2 = array; break;
            case 3: MissionArray_3 = array; break;
            default: MissionArray_1 = array; break;
        }
    }

    /// <summary>
    /// A lock outranks the selection. With mode 2 selected and mode 3 locked, mode 1 gets the
    /// enabled tick, mode 2 the selected one and mode 3 the disabled one.
    /// </summary>
    public void SetModeSelection()
    {
        for (int m = 1; m <= 3; m++)
        {
            bool unlocked = MainController.ModeLock(m) == 1;
            SetActive(_modeLocks[m - 1], !unlocked);
            SetTick(m, !unlocked ? ModeDisableTick : m == MainController.SelectMode ? ModeSelectTick : ModeEnableTick);
        }
    }

    private void SetTick(int mode, string image)
    {
        var tick = _modeTicks[mode - 1];
        if (tick != null) tick.SpriteName = image;
    }

    public void OnModeOneSelect() => SelectMode(1);
    public void OnModeTwoSelect() => SelectMode(2);
    public void OnModeThreeSelect() => SelectMode(3);

    /// <summary>
    /// Handles a tap on a mode, and is also run after a purchase. An unlocked mode becomes the
    /// selected one at once; a locked one leaves the selection alone and opens the purchase prompt.
    /// </summary>
    private void SelectMode(int m)
    {
        Tap();
        // Set even for a locked mode: OnUnlockModeButtonClick reads it to know which mode the
        // prompt is selling. SelectMode changes only once the mode is known to be unlocked.
        MainController.Mode = m;
        if (MainController.ModeLock(m) != 0)
        {
            MainController.SelectMode = m;
            for (int o = 1; o <= 3; o++)
                SetTick(o, o == m ? ModeSelectTick : MainController.ModeLock(o) != 0 ? ModeEnableTick : ModeDisableTick);
            // The array has to be loaded before BuildMissionGrid draws the tiles from it, and
            // SelectMode has to be set before both, since they find their mode through ModeInPlay.
            SetAndGetModeWiseArray();
            TempLevel(m) = MainController.LevelOfMode(m);
            BuildMissionGrid();
            SetMissionsInfo(MainController.LevelOfMode(m));
            return;
        }
        // Mode 1 has no price and no prompt, so from here on m is 2 or 3.
        if (m == 1) return;
        SetActive(_modeUnlockPrompt, true);
        int price = m == 3 ? MainController.ModePrice_3 : MainController.ModePrice_2;
        if (_modePromptLabel != null) _modePromptLabel.Text = m == 3 ? "Unlock Pro Mode" : "Unlock Advance Mode";
        if (_unlockModePrice != null) _unlockModePrice.Text = Decimal(price);
        var pic = _cashModePic?.GetComponent<TweenAlpha>();
        var button = _unlockModesButton?.GetComponent<UiButton>();
        // Nothing on the funds page gives cash unless an advertising layer serves videos or offers.
        SetActive(Obj("GetModeCoinsButton"), Ads.Advertising.Current.IsRewardedVideoAvailable || Ads.Advertising.Current.IsOfferWallAvailable);
        // Cash equal to the price is enough, both here and in OnUnlockModeButtonClick; the two
        // comparisons must agree.
        if (MainController.ActualCash < price)
        {
            FadeTo(pic, 0.5f);
            // It does nothing then, so it looks it: dimmed in every state, not a live orange button.
            if (button != null) { button.NormalSprite = UnlockImage; button.HoverSprite = UnlockImage; button.PressedSprite = UnlockImage; }
            // Read this flag the other way round from its name: true makes OnUnlockModeButtonClick
            // return without doing anything, false lets the purchase go ahead.
            isUnlockedButtonActive = true;
            // Mode 1's tick is not set beside the mode in play: exactly one tick shows the selection.
        }
        else
        {
            FadeTo(pic, 1f);
            if (button != null) { button.NormalSprite = UnlockLiveImage; button.HoverSprite = UnlockLiveImage; button.PressedSprite = "ButtonPressed"; }
            isUnlockedButtonActive = false;
        }
    }

    private static void FadeTo(TweenAlpha? tween, float target)
    {
        if (tween == null) return;
        var w = tween.GameObject.GetComponent<UiWidget>();
        // Starts from the alpha now on screen, so a fade cut short does not jump. Without a widget
        // it starts from the previous target, which is why From must be set before To is
        // overwritten.
        tween.From = w?.Alpha ?? tween.To;
        tween.To = target;
        // Rewinds the tween, which may already have run to its end for an earlier prompt.
        tween.SetFactor(0f);
        tween.PlayForward();
    }

    public void OnUnlockModeButtonClick()
    {
        Tap();
        if (isUnlockedButtonActive) return;
        // The prompt opens for modes 2 and 3, so any value other than 3 is taken as mode 2.
        int mode = MainController.Mode == 3 ? 3 : 2;
        int price = mode == 3 ? MainController.ModePrice_3 : MainController.ModePrice_2;
        if (MainController.ActualCash >= price)
        {
            // The new balance is stored first, then the lock is opened both in memory, for this
            // session, and in the store, for the next.
            MainController.ActualCash -= price;
            StoreCash();
            MainController.ModeLock(mode) = 1;
            World.Store.SetInt(MainController.ModeKey(mode), 1);
            SetActive(_modeUnlockPrompt, false);
            ShowSuccess(null);
            MainController.isAllActionClose = 1;
            SetModeSelection();
            // The lock must already be open at this point, or SelectMode would take its locked
            // branch and bring the prompt up again.
            SelectMode(mode);
            SetAndGetModeWiseArray();
            ShowSuccess(ModeUnlockedText);
        }
        else
        {
            SetActive(_modeUnlockPrompt, false);
            ShowInsufficientFunds(CashMessage);
            MainController.isAllActionClose = 1;
        }
    }

    public void OnModePromptCloseButtonClick()
    {
        Tap();
        SetActive(_modeUnlockPrompt, false);
        // Zero lets the camera orbit again: Controller_TouchOrbit ignores drags and keys while
        // this value is not 0.
        MainController.isAllActionClose = 0;
    }

    // ---- mission grid ----

    private void FindMissions()
    {
        // A missing grid or tile leaves null in the arrays, and the methods that draw the tiles
        // skip nulls. Array positions count from 0 but object names from 1, so position 2 holds
        // "Mission_3" with its marker "Mission_3_Image_3".
        var grid = Obj("Missions")?.Transform;
        for (int i = 0; i < MissionNames.Length; i++)
        {
            var entry = grid?.Find(MissionNames[i]);
            _missions[i] = entry?.GameObject.GetComponent<UiSprite>();
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            _missionImages[i] = entry?.Find("Mission_" + n + "_Image_" + n)?.GameObject.GetComponent<UiSprite>();
            _missionTicks[i] = entry?.Find("Mission_" + n + "_Done")?.GameObject.GetComponent<UiSprite>();
            for (int k = 0; k < BestStars.Most; k++)
                _missionStars[i * BestStars.Most + k] = entry?.Find(TileStarName(i + 1, k + 1))?.GameObject.GetComponent<UiSprite>();
        }
        _lockedNote = Obj("MissionLockedNote")?.GetComponent<UiLabel>();
    }

    private readonly UiSprite?[] _missionTicks = new UiSprite?[MissionBriefings.Count];
    /// <summary>
    /// One flat array, BestStars.Most places to a mission: star k of mission n, both counted from
    /// 1, is at (n − 1) * Most + k − 1.
    /// </summary>
    private readonly UiSprite?[] _missionStars = new UiSprite?[MissionBriefings.Count * BestStars.Most];

    /// <summary>The <paramref name="k"/>-th star sprite on mission <paramref name="n"/>'s tile.</summary>
    public static string TileStarName(int n, int k) =>
        string.Create(CultureInfo.InvariantCulture, $"Mission_{n}_Star_{k}");
    private UiLabel? _lockedNote;

    /// <summary>A mission is done once the one after it is open; the tile shows a tick.</summary>
    private void ShowTicks(int[] array)
    {
        for (int i = 0; i < _missionTicks.Length; i++)
            if (_missionTicks[i] is { } tick) tick.Visible = Element(array, i + 1) != 0;
        ShowStars();
    }

    /// <summary>A landed mission's tile shows its best landing as lit and unlit stars; an unlanded one shows none.</summary>
    private void ShowStars()
    {
        // Without a store the best landing counts as 0, which hides the stars on all tiles.
        var store = World.HasStore ? World.Store : null;
        for (int i = 0; i < MissionBriefings.Count; i++)
        {
            int best = store == null ? 0 : BestStars.Read(store, ModeInPlay, i + 1);
            for (int k = 0; k < BestStars.Most; k++)
            {
                if (_missionStars[i * BestStars.Most + k] is not { } star) continue;
                star.Visible = best > 0;
                // With a best of 2, the stars at k = 0 and k = 1 are lit and any after them are
                // drawn empty.
                star.SpriteName = k < best ? "Star" : "StarEmpty";
            }
        }
    }

    /// <summary>A locked tile answers a tap: it shakes, and the map says which mission opens it.</summary>
    private void RefuseLockedMission(int n, int[] array)
    {
        _missions[n - 1]?.GetComponent<TileShake>()?.Shake();
        if (_lockedNote == null) return;
        int open = 1;
        // Finds the last open mission before n, or 1 if there is none. With missions 1 and 2 open,
        // a tap on 5 gives open = 2 and the text "Complete mission 2 first, then each one up to
        // 4"; a tap on 3 gives just "Complete mission 2 first".
        for (int i = 0; i < n - 1; i++) if (Element(array, i) != 0) open = i + 1;
        _lockedNote.Text = LockedMissionText(open, n);
        // Switched off first so that a note already on screen is shown afresh for a second tap,
        // not left as it was.
        _lockedNote.GameObject.SetActive(false);
        _lockedNote.GameObject.SetActive(true);
    }

    /// <summary>What a tap on the locked mission <paramref name="n"/> says, with <paramref name="open"/> the last open one before it.</summary>
    public static string LockedMissionText(int open, int n) =>
        n == open + 1 ? $"Complete mission {open} first" : $"Complete mission {open} first, then each one up to {n - 1}";

    /// <summary>
    /// Looks the tiles up again on each call, then draws them for the mode in play. It pauses the
    /// tiles that are not current but does not start the current one or touch the markers;
    /// RefreshMissionGrid does both.
    /// </summary>
    private void BuildMissionGrid()
    {
        FindMissions();
        var array = ArrayOf(ModeInPlay);
        int current = CurrentLevel();
        for (int i = 0; i < _missions.Length; i++)
        {
            var entry = _missions[i];
            if (entry == null) continue;
            var blink = entry.GetComponent<UiSpriteAnimation>();
            if (i + 1 != current) blink?.Pause();
            entry.SpriteName = Element(array, i) != 0 ? Blink_3 : Blink_1;
        }
        ShowTicks(array);
    }

    /// <summary>
    /// A mission past the end of a short array reads as locked instead of throwing. Only the upper
    /// end is checked, so the index must be 0 or more.
    /// </summary>
    private static int Element(int[] array, int i) => i < array.Length ? array[i] : 0;

    /// <summary>
    /// Redraws from the sprites already cached and looks nothing up, so it relies on an earlier
    /// FindMissions.
    /// </summary>
    private void RefreshMissionGrid()
    {
        var array = ArrayOf(ModeInPlay);
        int current = CurrentLevel();
        for (int i = 0; i < _missions.Length; i++)
        {
            var entry = _missions[i];
            if (entry == null) continue;
            var blink = entry.GetComponent<UiSpriteAnimation>();
            var marker = _missionImages[i];
            if (i + 1 == current) { blink?.Play(); if (marker != null) marker.SpriteName = GreenDstination; }
            else { blink?.Pause(); if (marker != null) marker.SpriteName = YellowDestination; }
            entry.SpriteName = Element(array, i) != 0 ? Blink_3 : Blink_1;
        }
        ShowTicks(array);
    }

    public void OnMissionsClick(GameObject miss)
    {
        Tap();
        var name = miss.Name;
        int us = name.IndexOf('_');
        // The number is whatever follows the first underscore: "Mission_7" gives 7, while
        // "Mission_7_Done" does not parse and is refused. The range check also keeps n − 1 within
        // the tile arrays.
        if (us < 0 || !int.TryParse(name.AsSpan(us + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n is < 1 or > MissionBriefings.Count)
        {
            Log.Warning($"Mission entry '{name}' carries no mission number.");
            return;
        }
        Log.Debug($"Mission {n} picked.");
        int mode = ModeInPlay;
        // A reference into MainController, so assigning to level changes the shared level of this
        // mode at once. That is why the old value is kept and put back when the tile turns out to
        // be locked.
        ref int level = ref MainController.LevelOfMode(mode);
        int remembered = level;
        level = n;
        var array = ArrayOf(mode);
        if (Element(array, n - 1) == 0) { level = remembered; RefuseLockedMission(n, array); return; }
        for (int i = 0; i < _missions.Length; i++)
        {
            var entry = _missions[i];
            if (entry == null) continue;
            entry.GetComponent<UiSpriteAnimation>()?.Pause();
            entry.SpriteName = Element(array, i) == 1 ? Blink_3 : Blink_1;
        }
        // Records the pick a second time, because LoadFlight and MissionButtonEnable read
        // TempLevel and LoadFlight overwrites MainController's level with it.
        TempLevel(mode) = n;
        var picked = _missions[n - 1];
        if (picked != null)
        {
            picked.SpriteName = Blink_3;
            picked.GetComponent<UiSpriteAnimation>()?.Play();
        }
        if (_missionImages[n - 1] is { } mark) mark.SpriteName = GreenDstination;
        SetMissionsInfo(level);
    }

    /// <summary>
    /// Does more than fill labels: it also sets the cash value from this mission's reward, so it
    /// has to run whenever the chosen mission changes.
    /// </summary>
    public void SetMissionsInfo(int level)
    {
        var row = MissionBriefings.For(level);
        SetLabel(_aircraftIdentification, ModelName);
        SetLabel(_maxAirspeed, row.MaxAirspeed);
        SetLabel(_departurePoint, row.DeparturePoint);
        SetLabel(_departureTime, row.DepartureTime);
        SetLabel(_fuelHours, row.FuelHours);
        SetLabel(_fuelMinutes, row.FuelMinutes);
        SetLabel(_estimationHours, row.EstimationHours);
        SetLabel(_estimationMinutes, row.EstimationMinutes);
        SetLabel(_totalOnBoard, row.TotalOnBoard);
        SetLabel(_destinationAirport, row.DestinationAirport);
        SetLabel(_expectedWeather, row.ExpectedWeather);
        // Reads the destination back from the label, which must therefore be filled first; without
        // that label the row supplies the text.
        SetLabel(_pilotBrief, "Transport your passengers from across the sea to " + (_destinationAirport?.Text ?? row.DestinationAirport));
        MainController.SetCashValue = row.CashReward;
    }

    private static void SetLabel(UiLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    // ---- starting a flight ----

    public void MissionStartButtonClick()
    {
        Tap();
        if (IsServiceCompulsory()) { ShowServiceRequired(); return; }
        // Both checks come before the page is hidden and the fade begins, so a refused start
        // leaves the player on the map.
        if (!CanFlyChosen()) return;
        SetActive(_mapPage, false);
        EnginePage.BeginFade(1);
        Ads.Advertising.Current.ShowBanner();
        LoadFlight();
    }

    public void OnTapToStartClick()
    {
        Tap();
        if (!CanFlyChosen()) return;
        SetActive(_infoPage, false);
        // FlyPlane picks this flag up in its next Update, puts the demonstration aircraft back at
        // its first marker, restarts the reveal and clears the flag.
        EnginePage.isTimeToResetPlaneValues = true;
        EnginePage.isTimeToActivatePlaneValues = true;
        EnginePage.BeginFade(1);
        Ads.Advertising.Current.ShowBanner();
        MainController.isAllActionClose = 0;
        LoadFlight();
    }

    /// <summary>Only an unlocked aircraft flies; flying it stores it as the player's choice.</summary>
    private bool CanFlyChosen()
    {
        // Counts from 0, hence the + 1 in the log message.
        int k = MainController.SelectedModelNumber;
        if (!MainController.IsModelUnlocked(k))
        {
            Log.Warning($"Aircraft {k + 1} is locked and cannot fly.");
            return false;
        }
        World.Store.SetInt("SelectedModelNumber", k);
        return true;
    }

    private void LoadFlight()
    {
        Paint(MainController.SelectedModelNumber);
        int mode = MainController.SelectMode;
        // Uses the raw selected mode, not ModeInPlay, so a value outside 1 to 3 loads no scene.
        if (mode is not (1 or 2 or 3)) return;
        ref int level = ref MainController.LevelOfMode(mode);
        // The pick must reach MainController before the scene name is built from it. With level 7
        // picked the name is the mission prefix followed by 7, whichever mode is selected; while
        // TutorialValue is 0 the tutorial loads instead, with the level still recorded.
        level = TempLevel(mode);
        var scene = MainController.TutorialValue == 0 ? TutorialScene : MissionScenePrefix + Decimal(level);
        World.Scenes.LoadScene(scene);
    }

    public void MissionButtonEnable()
    {
        SetActive(_missionStartButton, true);
        // The mission to start is always an open one (a locked tile changes nothing); the button
        // says so rather than offering a flight the start would refuse.
        int mode = ModeInPlay;
        // Levels count from 1 and the array from 0, so level 1 looks at element 0. A disabled
        // button is also passed over by HangarKeys, so the keyboard cannot press it either.
        if (_missionStartButton?.GetComponent<UiButton>() is { } start)
            start.IsEnabled = mode is 1 or 2 or 3 && Element(ArrayOf(mode), TempLevel(mode) - 1) != 0;
    }

    public void StartModeEnablePage()
    {
        // Holds the hangar camera still while the mode window is up.
        MainController.isAllActionClose = 1;
        // The window lives on the mode page: the page comes up with it, so the back key finds it open.
        ShowAsOn(ModeButton);
        SetActive(_modePage, true);
        PlayModeWindowForward();
    }
}
