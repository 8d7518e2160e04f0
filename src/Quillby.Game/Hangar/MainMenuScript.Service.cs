using System.Collections;
using System.Globalization;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Scene;

namespace Quillby.Game.Hangar;

// Servicing, unlocking aircraft, the funds prompt and medal packs.
public sealed partial class MainMenuScript
{
    public const string ServiceRequiredTitle = "Service Required !";
    public const string ServiceRequiredMessage = "Service required to play\nmissions.";
    public const string InsufficientTitle = "Insufficient Funds !";
    public const string CashMessage = "Collect more cash by successfully \ncompleting missions.";
    public const string CoinsMessage = "Collect more coins by successfully \ncompleting missions.";
    public const string UnlockedText = "Item Unlocked Successfully";
    public const string PurchasedText = "Item Purchased Successfully";
    public const string ServicedText = "Service Completed Successfully";
    public const string GetCashTitle = "GET MORE CASH";
    public const string EarnCashTitle = "CASH IS EARNED IN MISSIONS";
    /// <summary>Store keys of a service under way, so leaving the hangar or quitting loses neither the payment nor the progress.</summary>
    public const string ServiceAircraftKey = "ServiceAircraft";
    public const string ServiceSecondsLeftKey = "ServiceSecondsLeft";
    public const float CashServiceSeconds = 180f;

    /// <summary>(cash cost, medals gained) of the six medal packs.</summary>
    public static readonly (int Cost, int Medals)[] MedalPacks =
    {
        (10000, 10), (22000, 20), (30000, 30), (60000, 50), (100000, 100), (300000, 500),
    };

    private static readonly WaitForSeconds FractionWait = new(0.01667f);
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds NoWait = new(0f);

    /// <summary>The aircraft index the running service was paid for.</summary>
    public int ServicedModel { get; private set; } = -1;

    private static int AircraftOrFirst(int index) => index is >= 1 and <= 9 ? index : 0;

    /// <summary>True when the aircraft chosen to fly must be serviced first (or is being serviced).</summary>
    public bool IsServiceCompulsory()
    {
        int n = AircraftOrFirst(MainController.SelectedModelNumber) + 1;
        if (MainController.EngineCondition(n) <= 0f || MainController.FuelCondition(n) <= 0f) return true;
        return isServiceisInProgress && ServicedModel == n - 1;
    }

    private void ShowServiceRequired()
    {
        SetActive(_insufficientPrompt, true);
        SetActive(_insufficientServiceButton, true);
        PlaceMessage(30f);
        if (_insufficientTitle != null) _insufficientTitle.Text = ServiceRequiredTitle;
        if (_insufficientMessage != null) _insufficientMessage.Text = ServiceRequiredMessage;
        MainController.isAllActionClose = 1;
    }

    private void ShowInsufficientFunds(string message)
    {
        SetActive(_insufficientPrompt, true);
        SetActive(_insufficientServiceButton, false);
        PlaceMessage(-14f);
        if (_insufficientTitle != null) _insufficientTitle.Text = InsufficientTitle;
        if (_insufficientMessage != null) _insufficientMessage.Text = message;
    }

    private void PlaceMessage(float y)
    {
        if (_insufficientMessage != null) _insufficientMessage.Transform.LocalPosition = new System.Numerics.Vector3(0f, y, 0f);
    }

    private void ShowSuccess(string? text)
    {
        SetActive(_successPrompt, true);
        if (text != null && _successLabel != null) _successLabel.Text = text;
    }

    public void OnServiceButtonClick()
    {
        Tap();
        OpenHomePage();
        CheckWhichModelComesToService(MainController.ModelNumber);
    }

    public void OnInsufficientServiceButtonClick()
    {
        Tap();
        SetActive(_insufficientPrompt, false);
        CheckWhichModelComesToService(MainController.ModelNumber);
    }

    /// <summary>From the service-in-progress prompt: the offer for the aircraft being serviced, to finish it with medals.</summary>
    public void OnFinishServiceButtonClick()
    {
        Tap();
        SetActive(_serviceProgressPrompt, false);
        CheckWhichModelComesToService(isServiceisInProgress ? ServicedModel : MainController.ModelNumber);
    }

    public void CheckWhichModelComesToService(int ModelNumber)
    {
        int k = AircraftOrFirst(ModelNumber);
        if (isServiceisInProgress && ServicedModel != k)
        {
            // One aircraft at a time: the offer names the one in the hangar, so medals finish what they say they do.
            _offeredModel = ServicedModel;
            SetActive(_serviceOfferPrompt, true);
            if (_serviceOfferLabel != null) _serviceOfferLabel.Text = BusyOfferText(ServicedModel);
            MainController.isAllActionClose = 1;
            return;
        }
        int n = k + 1;
        _offeredModel = k;
        if (MainController.EngineCondition(n) == 1f && MainController.FuelCondition(n) == 1f)
        {
            SetActive(_noServicePrompt, true);
        }
        else
        {
            SetActive(_serviceOfferPrompt, true);
            if (_serviceOfferLabel != null) _serviceOfferLabel.Text = "Do you want to spend the following to \n service this " + MainController.ModelNames[k] + " ?";
        }
        MainController.isAllActionClose = 1;
    }

    private int _offeredModel;

    /// <summary>The offer while another aircraft is being serviced: it names that aircraft, the one the payment finishes.</summary>
    public static string BusyOfferText(int servicedModel) =>
        "The hangar is busy servicing the " + MainController.ModelNames[AircraftOrFirst(servicedModel)] + ".\nSpend medals to finish it now ?";

    private static int LabelValue(Platform.Ui.UiLabel? label)
    {
        if (label != null && int.TryParse(label.TextMemory.Span, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0) return v;
        Log.Warning($"Service cost label '{label?.Name ?? "(missing)"}' holds no whole number; the service is not sold.");
        return int.MaxValue;
    }

    public void OnSpendCoinButtonClick()
    {
        Tap();
        int cost = LabelValue(_spendCoinsLabel);
        if (isServiceisInProgress)
        {
            // One service at a time: a second payment would be charged for nothing.
            SetActive(_serviceOfferPrompt, false);
            SetActive(_serviceProgressPrompt, true);
        }
        else if (MainController.ActualCash < cost)
        {
            SetActive(_serviceOfferPrompt, false);
            ShowInsufficientFunds(CashMessage);
        }
        else
        {
            MainController.ActualCash -= cost;
            StoreCash();
            StartService(_offeredModel, CashServiceSeconds);
            SetActive(_serviceOfferPrompt, false);
        }
        MainController.isAllActionClose = 1;
    }

    private void StartService(int model, float secondsLeft)
    {
        ServicedModel = model;
        MainController.ActualTime = CashServiceSeconds;
        MainController.WaitTime = 1f;
        MainController.TotalTime = secondsLeft;
        MainController.FractionTime = 60;
        isServiceisInProgress = true;
        World.Store.SetInt(ServiceAircraftKey, model);
        World.Store.SetFloat(ServiceSecondsLeftKey, secondsLeft);
        StartCoroutine("ServiceStart", ServiceStart());
        StartCoroutine("TimerStart", TimerStart());
        StartCoroutine("FractionTimerStart", FractionTimerStart());
        SetActive(_labelTimerObject, true);
        SetActive(_serviceProgressPrompt, true);
        WriteTimer();
    }

    /// <summary>A service paid for before the hangar was last left (or the game quit) carries on where it stopped.</summary>
    private void ResumeStoredService()
    {
        var store = World.Store;
        if (!store.TryGetInt(ServiceAircraftKey, out int model)) return;
        float left = store.GetFloat(ServiceSecondsLeftKey, 0f);
        if (model is < 0 or >= MainController.AircraftCount)
        {
            Log.Warning($"Stored service names aircraft index {model}; dropping it.");
            ClearStoredService();
            return;
        }
        if (left <= 0f) { FinishService(model); SetActive(_successPrompt, false); MainController.isAllActionClose = 0; return; }
        StartService(model, MathF.Ceiling(left));
        // The player came back to the hangar: the service goes on without covering the aircraft.
        SetActive(_serviceProgressPrompt, false);
        MainController.isAllActionClose = 0;
    }

    private void ClearStoredService()
    {
        World.Store.DeleteKey(ServiceAircraftKey);
        World.Store.DeleteKey(ServiceSecondsLeftKey);
    }

    public void OnSpendMedalsButtonClick()
    {
        Tap();
        int cost = LabelValue(_spendMedalLabel);
        if (!isServiceisInProgress)
        {
            // Medals only finish a running service; with none running they would buy nothing.
            SetActive(_serviceOfferPrompt, false);
            SetActive(_noServicePrompt, true);
        }
        else if (MainController.ActualMedal < cost)
        {
            SetActive(_serviceOfferPrompt, false);
            ShowInsufficientFunds(CoinsMessage);
            SetActive(_serviceProgressPrompt, false);
        }
        else
        {
            MainController.ActualMedal -= cost;
            StoreMedals();
            MainController.WaitTime = 0f;
            MainController.ActualTime = 1f;
            MainController.TotalTime = 0f;
            // Finished and stored now, not at the next tick: leaving the hangar at once keeps what was paid for.
            int k = AircraftOrFirst(ServicedModel);
            FinishService(k);
            if (MainController.ModelNumber == k) ShowBars(1f, 1f);
        }
        MainController.isAllActionClose = 1;
    }

    private static WaitForSeconds Wait(float seconds) =>
        seconds == 1f ? OneSecond : seconds == 0f ? NoWait : new WaitForSeconds(seconds);

    /// <summary>One tick a second: raises both conditions of the serviced aircraft until the timer runs out.</summary>
    private IEnumerator ServiceStart()
    {
        while (true)
        {
            yield return Wait(MainController.WaitTime);
            int k = AircraftOrFirst(ServicedModel);
            int n = k + 1;
            bool inView = MainController.ModelNumber == k;
            ref float e = ref MainController.EngineCondition(n);
            ref float f = ref MainController.FuelCondition(n);
            if (inView)
            {
                SetActive(_engineMarker, false);
                SetActive(_fuelMarker, false);
                TickBar(EngineBarGreen, e);
                TickBar(FuelBarGreen, f);
            }
            if (e < 1f || f < 1f)
            {
                MainController.ServiceInTime = 1f / MainController.ActualTime;
                f += MainController.ServiceInTime;
                e += MainController.ServiceInTime;
                // Written through at every tick, so a service left half-way keeps what it reached.
                World.Store.SetFloat(MainController.EngineKey(n), MathF.Min(e, 1f));
                World.Store.SetFloat(MainController.FuelKey(n), MathF.Min(f, 1f));
            }
            else if (MainController.TotalTime <= 0f)
            {
                FinishService(k);
                if (MainController.ModelNumber == k) ShowBars(e, f);
                yield break;
            }
            if (MainController.ModelNumber == k) ShowBars(e, f);
            if (MainController.isAllActionClose == 0)
            {
                MainController.isAllActionClose = 1;
                SetActive(_serviceProgressPrompt, true);
            }
        }
    }

    private void TickBar(Platform.Ui.UiSprite? bar, float v)
    {
        if (bar == null || v >= 1f) return;
        bar.SpriteName = v < 0.2f ? RedBar : v < 0.6f ? YellowBar : GreenBar;
    }

    private void ShowBars(float e, float f)
    {
        if (EngineBarGreen != null) EngineBarGreen.FillAmount = e;
        if (FuelBarGreen != null) FuelBarGreen.FillAmount = f;
    }

    private void FinishService(int k)
    {
        int n = k + 1;
        isServiceisInProgress = false;
        StopCoroutine("ServiceStart");
        StopCoroutine("TimerStart");
        StopCoroutine("FractionTimerStart");
        SetActive(_labelTimerObject, false);
        SetActive(_serviceProgressPrompt, false);
        SetActive(_getCoinsPrompt, false);
        SetActive(_noServicePrompt, false);
        SetActive(_serviceOfferPrompt, false);
        SetActive(_insufficientPrompt, false);
        SetActive(_unlockPrompt, false);
        SetActive(_modeUnlockPrompt, false);
        MainController.FuelCondition(n) = 1f;
        MainController.EngineCondition(n) = 1f;
        World.Store.SetFloat(MainController.EngineKey(n), 1f);
        World.Store.SetFloat(MainController.FuelKey(n), 1f);
        ClearStoredService();
        if (MainController.ModelNumber == k)
        {
            if (EngineBarGreen != null) EngineBarGreen.SpriteName = GreenBar;
            if (FuelBarGreen != null) FuelBarGreen.SpriteName = GreenBar;
            SetActive(_engineMarker, false);
            SetActive(_fuelMarker, false);
        }
        ShowSuccess(ServicedText);
        MainController.isAllActionClose = 1;
    }

    private IEnumerator TimerStart()
    {
        while (true)
        {
            yield return Wait(MainController.WaitTime);
            if (MainController.TotalTime > 0f) MainController.TotalTime -= 1f;
            if (MainController.FractionTime > 0) MainController.FractionTime--;
            WriteTimer();
            if (isServiceisInProgress) World.Store.SetFloat(ServiceSecondsLeftKey, MathF.Max(0f, MainController.TotalTime));
            if (MainController.TotalTime <= 0f)
            {
                StopCoroutine("FractionTimerStart");
                MainController.FractionTime = 60;
                yield break;
            }
            MainController.FractionTime = 60;
        }
    }

    private IEnumerator FractionTimerStart()
    {
        while (true)
        {
            yield return FractionWait;
            if (MainController.FractionTime > 0) MainController.FractionTime--;
            WriteTimer();
            if (MainController.TotalTime <= 0f)
            {
                MainController.FractionTime = 60;
                yield break;
            }
        }
    }

    private readonly char[] _timerText = new char[16];

    /// <summary>"{0:00}:{1:00}:{2:00}" of the minutes, seconds and sub-second count, without a string per frame.</summary>
    private void WriteTimer()
    {
        if (_labelTimer == null) return;
        int s = (int)MathF.Ceiling(MainController.TotalTime);
        var span = _timerText.AsSpan();
        int len = 0;
        len += Two(span[len..], s / 60);
        span[len++] = ':';
        len += Two(span[len..], s % 60);
        span[len++] = ':';
        // The sub-second count restarts from 60 each second but is never shown as 60.
        len += Two(span[len..], Math.Min(59, MainController.FractionTime));
        _labelTimer.SetText(span[..len]);
    }

    private static int Two(Span<char> into, int value)
    {
        value = Math.Max(0, value);
        value.TryFormat(into, out int written, "00", CultureInfo.InvariantCulture);
        return written;
    }

    // ---- unlocking ----

    public void OnLockedButtonClick()
    {
        Tap();
        OpenHomePage();
        SetActive(_unlockPrompt, true);
        MainController.isAllActionClose = 1;
    }

    public void OnUnlockCoinButtonClick()
    {
        Tap();
        int k = MainController.ModelNumber;
        if (k is < 1 or > 9) return;
        int n = k + 1;
        int price = MainController.ModelPrices[k];
        if (MainController.ActualCash < price)
        {
            SetActive(_unlockPrompt, false);
            ShowInsufficientFunds(n is 2 or 4 ? CoinsMessage : CashMessage);
        }
        else
        {
            MainController.ActualCash -= price;
            StoreCash();
            MainController.ModelLock(n) = 1;
            World.Store.SetInt(MainController.ModelLockKey(n), 1);
            SetServiceButtonOrLockedButtonDetails(k);
            SetActive(_unlockPrompt, false);
            ShowSuccess(UnlockedText);
        }
        MainController.isAllActionClose = 1;
    }

    // ---- funds prompt ----

    public void OnGetCoinsButtonClick() => OpenFunds(coins: true);

    public void OnGetMedalsButtonClick() => OpenFunds(coins: false);

    public void OnGetModeCoinsButtonClick()
    {
        Tap();
        OpenHomePage();
        SetActive(_modeUnlockPrompt, false);
        SetActive(_insufficientPrompt, false);
        SetActive(_unlockPrompt, false);
        ShowFunds(true);
    }

    private void OpenFunds(bool coins)
    {
        Tap();
        OpenHomePage();
        SetActive(_insufficientPrompt, false);
        SetActive(_unlockPrompt, false);
        ShowFunds(coins);
    }

    private void ShowFunds(bool coins)
    {
        SetActive(_getCoinsPrompt, true);
        _getCoinsTween?.PlayForward();
        SetActive(_coinsOrLabel, coins);
        SetActive(_medalsOrLabel, !coins);
        // The video and offer buttons only where an advertising layer serves them; without them
        // nothing here gives cash, and the title says so instead of promising it.
        var ads = Ads.Advertising.Current;
        SetActive(Obj("VideoButton"), ads.IsRewardedVideoAvailable);
        SetActive(Obj("OfferWallButton"), ads.IsOfferWallAvailable);
        if (_coinsOrLabel?.GetComponent<Platform.Ui.UiLabel>() is { } title)
            title.Text = ads.IsRewardedVideoAvailable || ads.IsOfferWallAvailable ? GetCashTitle : EarnCashTitle;
        MainController.isAllActionClose = 1;
    }

    public void OnVideoButtonClick() => CloseFundsAtOnce();

    public void OnOfferWallButtonClick() => CloseFundsAtOnce();

    private void CloseFundsAtOnce()
    {
        SetActive(_getCoinsPrompt, false);
        MainController.isAllActionClose = 0;
    }

    public void OnUseCoinButtonClick() => Tap();

    public void OnGetPromptClossButtonClick()
    {
        Tap();
        MainController.isAllActionClose = 0;
        _getCoinsTween?.PlayReverse();
        StartCoroutine(DisableGetCoinsPromptBackGround());
        ReturnToServiceInProgress();
    }

    private IEnumerator DisableGetCoinsPromptBackGround()
    {
        yield return new WaitForSeconds(0.4f);
        SetActive(_getCoinsPrompt, false);
    }

    private void ReturnToServiceInProgress()
    {
        if (!isServiceisInProgress) return;
        MainController.isAllActionClose = 1;
        SetActive(_serviceProgressPrompt, true);
    }

    public void OnPackMedal_1_BuyButtonClick() => BuyPack(0);
    public void OnPackMedal_2_BuyButtonClick() => BuyPack(1);
    public void OnPackMedal_3_BuyButtonClick() => BuyPack(2);
    public void OnPackMedal_4_BuyButtonClick() => BuyPack(3);
    public void OnPackMedal_5_BuyButtonClick() => BuyPack(4);
    public void OnPackMedal_6_BuyButtonClick() => BuyPack(5);

    private void BuyPack(int i)
    {
        Tap();
        var (cost, medals) = MedalPacks[i];
        SetActive(_getCoinsPrompt, false);
        if (MainController.ActualCash >= cost)
        {
            MainController.ActualCash -= cost;
            StoreCash();
            MainController.ActualMedal += medals;
            StoreMedals();
            ShowSuccess(PurchasedText);
        }
        else ShowInsufficientFunds(CashMessage);
        MainController.isAllActionClose = 1;
    }

    public void OnInsufficientCloseButtonClick()
    {
        Tap();
        SetActive(_insufficientPrompt, false);
        MainController.isAllActionClose = 0;
        ReturnToServiceInProgress();
    }

    public void OnClossButtonClick() => HideAndFree(_unlockPrompt);
    public void OnPlanePromptClossButtonClick() => HideAndFree(_unlockPrompt);
    public void OnServiceCloseButtonClick() => HideAndFree(_noServicePrompt);
    public void OnGetServiceCloseButtonClick() => HideAndFree(_serviceOfferPrompt);
    public void OnServiceProgressCloseButtonClick() => HideAndFree(_serviceProgressPrompt);
    public void OnGetSufficientCloseButtonClick() => HideAndFree(_successPrompt);

    private void HideAndFree(GameObject? prompt)
    {
        Tap();
        SetActive(prompt, false);
        MainController.isAllActionClose = 0;
    }
}
