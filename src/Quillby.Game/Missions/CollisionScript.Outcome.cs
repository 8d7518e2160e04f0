using System.Collections;
using System.Numerics;
using Quillby.Game.Ads;
using Quillby.Game.Cockpit;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Missions;

// How a flight ends: the contact rule, the crash, the end sequences, the reward, the unlock and the wear.
public partial class CollisionScript
{
    public const string OuterTag = "Outercollision";
    public const string SmallOuterTag = "Smalloutercollision";
    public const string LeftTag = "collleft";
    public const string RightTag = "collright";
    public const string TurnBackTag = "turnback";
    public const string DestinationName = "FinalDestination";
    public const string TurnRightText = "Turn Right";
    public const string TurnLeftText = "Turn Left";
    public const string TurnBackText = "Turn Back";
    public const float EndWaitSeconds = 3f;

    /// <summary>Medals of this mission's reward.</summary>
    public int Medals;
    /// <summary>The selected mode's unlock flags while they are updated.</summary>
    public int[] MissionArray = Array.Empty<int>();

    // Set once this flight's wear is booked: the home button must not wear the aircraft again.
    private bool _worn;

    /// <summary>True once the end sequences have booked this flight's wear.</summary>
    public bool FlightWorn => _worn;

    /// <summary>Objects the aircraft's body passes through without harm.</summary>
    private static bool IsHarmless(string name) => name is "Background" or "_MiniMapTexture" or "scroll" or "Thumb"
        or "Icon0" or DestinationName or "RingRed" or "RingGreen";

    protected override void OnTriggerEnter(Collider other)
    {
        // The aircraft's own parts never count.
        if (AeroPlaneObject != null && other.Transform.Root == AeroPlaneObject.Transform) return;
        if (other is TerrainCollider ground && !PageActive(Panel_MissionFailedPage) && !PageActive(Panel_MissionCompletedPage)
            && TryScrape(ground)) return;
        Contact(other.GameObject.Name, other.GameObject.Tag);
    }

    /// <summary>The contact rule, by the other object's name and tag.</summary>
    public void Contact(string name, string tag)
    {
        if (PageActive(Panel_MissionFailedPage) || PageActive(Panel_MissionCompletedPage)) return;
        if (name == DestinationName && !MainController.GameCompleteMission)
        {
            if (MainController.TutorialValue == 0) Panel_HUDPage?.SetActive(false);
            MainController.GameCompleteMission = true;
        }
        if (IsHarmless(name)) return;
        switch (tag)
        {
            case SmallOuterTag:
                tutorial.tutorial_instruction = 2;
                Panel_HUDPage?.SetActive(false);
                break;
            case OuterTag:
                Panel_HUDPage?.SetActive(true);
                break;
            case LeftTag:
                tutorial.tutorial_instruction = 1;
                SetInfo(TurnRightText);
                break;
            case TurnBackTag:
                SetInfo(TurnBackText);
                break;
            case RightTag:
                SetInfo(TurnLeftText);
                break;
            default:
                if (!MainController.GameOverMission) Log.Info($"Crash: the aircraft hit \"{name}\" ({tag}).");
                Crash();
                break;
        }
    }

    private void SetInfo(string text)
    {
        if (INFOTEXT != null) INFOTEXT.Text = text;
        Panel_HUDPage?.SetActive(true);
    }

    /// <summary>The crash: effects on the wreck, the end camera, and the failed page three seconds later.</summary>
    public void Crash()
    {
        if (PageActive(Panel_MissionFailedPage) || MainController.GameOverMission || MainController.FinalGameCompleteMission) return;
        Panel_HUDPage?.SetActive(false);
        VelocityCam.ResetTimeSeconds = 10f;
        MainController.GameOverMission = true;
        SetSliderActive(false);
        HideFlightControls();
        ArrowIndicator?.SetActive(false);
        DisableWind();
        StopEngines();
        MainController.CameraSwitchAtTheEnd = true;
        MiniMap?.SetActive(false);
        if (AeroPlaneObject != null)
        {
            var at = AeroPlaneObject.Transform.Position;
            Spawn(FireEffect, at);
            Spawn(ExplosionEffect, at);
        }
        StartCoroutine(nameof(WaitForMissionFailed), WaitForMissionFailed());
    }

    private void Spawn(string? template, Vector3 at)
    {
        if (template == null || AeroPlaneObject == null) return;
        var effect = World.Resources.Instantiate(template, at, Quaternion.Identity);
        effect?.Transform.SetParent(AeroPlaneObject.Transform, true);
    }

    private IEnumerator WaitForMissionFailed()
    {
        yield return new WaitForSeconds(EndWaitSeconds);
        SetCharlieMuted(true);
        Advertising.Current.ShowBanner();
        Advertising.Current.ShowInterstitial();
        if (MainController.TutorialValue != 0) SetServiceRequirement(MainController.DistanceTravelled, 1);
        HideFlightControls();
        MiniMap?.SetActive(false);
        ArrowIndicator?.SetActive(false);
        Panel_MissionFailedPage?.SetActive(true);
        rateUs_routine(crashed: true);
    }

    private IEnumerator WaitForMissionCompleted()
    {
        yield return new WaitForSeconds(EndWaitSeconds);
        SetCharlieMuted(true);
        Advertising.Current.ShowBanner();
        bool counted = MainController.TutorialValue != 0;
        if (counted && MainController.SelectMode is 1 or 2 or 3) SetMissionsInfo(CurrentMission);
        if (counted && CoinsCollected != null)
        {
            if (MedalsCollected != null) MedalsCollected.Text = Medals.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (TotalTime != null) TotalTime.Text = ClockText;
        }
        Advertising.Current.ShowInterstitial();
        if (counted) SetServiceRequirement(MainController.DistanceTravelled, 0);
        Panel_HUDPage?.SetActive(false);
        Panel_MissionCompletedPage?.SetActive(true);
        Panel_TextPage?.SetActive(false);
        if (counted) UnlockNextMission();
        Points?.GameObject.SetActive(false);
        rateUs_routine();
    }

    /// <summary>Books the cash and medals of a mission and starts the result counters.</summary>
    public void SetMissionsInfo(int level)
    {
        var (cash, medals) = MissionTables.Reward(level);
        MainController.ActualMedal += medals;
        _store?.SetInt("ActualMedal", MainController.ActualMedal);
        MainController.SetCashValue = cash;
        Medals = medals;
        MainController.ActualCash += MainController.SetCashValue;
        _store?.SetInt("ActualCash", MainController.ActualCash);
        StartCoroutine(nameof(CashDisplayTimer), CashDisplayTimer());
    }

    /// <summary>Unlocks the selected mode's next mission and moves the mode on to it.</summary>
    public void UnlockNextMission()
    {
        int mode = MainController.SelectMode;
        if (mode is not (1 or 2 or 3) || MainController.ModeLock(mode) != 1) return;
        var store = _store;
        if (store == null) return;
        string key = MainController.MissionArrayKey(mode);
        if (store.HasKey(key)) MissionArray = SoundArray(store.GetIntArray(key), key);
        else
        {
            MissionArray = MainController.NewMissionArray();
            store.SetIntArray(key, MissionArray);
        }

        ref int level = ref MainController.LevelOfMode(mode);
        int l = level;
        if (l > 24 || l < 0) return;
        if (MissionArray[l] == 0)
        {
            MissionArray[l] = 1;
            store.SetIntArray(key, MissionArray);
            level = l + 1;
        }
        else if (MissionArray[l] == 1) level = l + 1;
    }

    /// <summary>
    /// A stored array of another length than 25 (an old or damaged store) reads as the mode's new array
    /// with the missions it does unlock kept.
    /// </summary>
    private static int[] SoundArray(int[] stored, string key)
    {
        if (stored.Length == MainController.MissionsPerMode) return stored;
        var sound = MainController.NewMissionArray();
        for (int i = 1; i < Math.Min(stored.Length, sound.Length); i++) sound[i] = stored[i];
        Log.Warning($"Missions: the stored \"{key}\" holds {stored.Length} element(s) instead of {MainController.MissionsPerMode}; reading it as a new array with its unlocked missions kept");
        return sound;
    }

    /// <summary>Wears the selected aircraft's engine and fuel bars for a flight of <paramref name="DT"/> metres; <paramref name="Collsn"/> 1 adds the crash wear.</summary>
    public void SetServiceRequirement(float DT, int Collsn)
    {
        _worn = true;
        if (!(DT >= 1f)) return;
        int model = MissionTables.WearIndex(MainController.SelectedModelNumber) + 1;
        float rate = MissionTables.WearRate(MainController.SelectedModelNumber);
        var store = _store;
        if (store == null) return;
        ref float e = ref MainController.EngineCondition(model);
        ref float f = ref MainController.FuelCondition(model);
        if (e > 0f)
        {
            e = MathF.Max(0f, e - DT * rate);
            store.SetFloat(MainController.EngineKey(model), e);
        }
        if (f > 0f)
        {
            f = MathF.Max(0f, f - DT * rate);
            store.SetFloat(MainController.FuelKey(model), f);
        }
        if (Collsn == 1)
        {
            e = MathF.Max(0f, e - World.Random.Range(0.2f, 0.22f));
            store.SetFloat(MainController.EngineKey(model), e);
            f = MathF.Max(0f, f - World.Random.Range(0.2f, 0.25f));
            store.SetFloat(MainController.FuelKey(model), f);
        }
    }

    /// <summary>True when the selected aircraft's engine or fuel bar is empty.</summary>
    public bool IsServiceCompulsory()
    {
        int model = MissionTables.WearIndex(MainController.SelectedModelNumber) + 1;
        return MainController.EngineCondition(model) <= 0f || MainController.FuelCondition(model) <= 0f;
    }

    public void OnInsufficientCloseButtonClick()
    {
        EnginePage.IsTapOn = true;
        ResetForNextFlight();
        MainController.GamesComeFromInMiddle = true;
        World.Scenes.LoadScene(SceneNames.MainMenu);
    }
}
