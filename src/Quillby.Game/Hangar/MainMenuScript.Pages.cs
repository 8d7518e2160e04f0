using System.Collections;
using Quillby.Game.Engagement;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

// Pages, footer, carousel, the aircraft panel, the exit prompt and the privacy notice.
public sealed partial class MainMenuScript
{
    /// <summary>
    /// Matches the 0.1 second duration given to the mode window's closing tween; change them
    /// together, or the page vanishes before its window has left or lingers after it.
    /// </summary>
    private static readonly WaitForSeconds TenthSecond = new(0.1f);
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    public void OnDockButtonClick()
    {
        Tap();
        OpenHomePage();
    }

    public void OnBackButtonClick() => OnDockButtonClick();

    /// <summary>The briefing's back button (and Esc there): a desktop's way home from the briefing page.</summary>
    public void OnBriefingBackClick()
    {
        // OpenHomePage does not touch the briefing page, so it is taken down here first.
        SetActive(_infoPage, false);
        OnDockButtonClick();
    }

    private void OpenHomePage()
    {
        MainController.GamesComeFromInMiddle = false;
        ShowAsOn(FlightButton);
        MainController.isAllActionClose = 0;
        SetActive(_mapPage, false);
        SetActive(_homePage, true);
        CloseModeWindow();
    }

    private void CloseModeWindow()
    {
        // With no tween to play, or a page that is not showing, there is nothing to wait for, so
        // the page is switched off directly and no coroutine starts.
        if (_modeWindowTween == null || !IsShown(_modePage)) { SetActive(_modePage, false); return; }
        _modeWindowTween.Duration = 0.1f;
        _modeWindowTween.PlayReverse();
        // Started under a name so that PlayModeWindowForward can stop it.
        StartCoroutine(HideModePage, HideModePageSoon());
    }

    private IEnumerator HideModePageSoon()
    {
        _modeClosing = true;
        yield return TenthSecond;
        _modeClosing = false;
        SetActive(_modePage, false);
    }

    // The mode page stays up for the tenth of a second its window takes to leave; it counts as closed meanwhile.
    private bool _modeClosing;

    /// <summary>The mode page is up and not on its way out.</summary>
    public bool ModePageOpen => IsShown(_modePage) && !_modeClosing;

    public void OnClassButtonClick()
    {
        Tap();
        ShowAsOn(ModeButton);
        MainController.isAllActionClose = 1;
        SetActive(_modePage, true);
        SetActive(_mapPage, false);
        // The home page stays on beneath, because the mode window is shown over it.
        SetActive(_homePage, true);
        PlayModeWindowForward();
    }

    private const string HideModePage = "HideModePage";

    private void PlayModeWindowForward()
    {
        // A window opened again right after it closed must not be taken down by that close.
        StopCoroutine(HideModePage);
        // Stopping the coroutine midway skips its own line that clears this flag, so it is cleared
        // here; otherwise ModePageOpen would stay false with the window open.
        _modeClosing = false;
        if (_modeWindowTween == null) return;
        _modeWindowTween.Duration = 0.5f;
        _modeWindowTween.PlayForward();
    }

    public void OnChartButtonClick()
    {
        Tap();
        // The aircraft in view is not the chosen one, which happens when it is locked: the tap
        // dims the two buttons and leads nowhere.
        if (MainController.ModelNumber != MainController.SelectedModelNumber) { TwoButtonsDisable(); return; }
        MainController.GamesComeFromInMiddle = false;
        ShowAsOn(MapButton);
        GivePressedImages();
        MainController.isAllActionClose = 0;
        SetActive(_homePage, false);
        CloseModeWindow();
        // Done before the map page appears, so the tiles and markers already show the mode and
        // level in play.
        RefreshMissionGrid();
        SetActive(_mapPage, true);
    }

    public void OnFlyButtonClick()
    {
        Tap();
        if (MainController.ModelNumber != MainController.SelectedModelNumber) { TwoButtonsDisable(); return; }
        MainController.GamesComeFromInMiddle = false;
        ShowAsOn(FlyButton);
        GivePressedImages();
        if (IsServiceCompulsory())
        {
            ShowServiceRequired();
            return;
        }
        SetActive(_homePage, false);
        SetActive(_modePage, false);
        SetMissionsInfo(CurrentLevel());
        RefreshTutorialSkip();
        SetActive(_infoPage, true);
    }

    public void MissionHomeButtonClick()
    {
        Tap();
        SetActive(_mapPage, false);
        SetActive(_homePage, true);
        SetActive(_modePage, true);
        if (_modeWindowTween != null)
        {
            _modeWindowTween.Duration = 0.1f;
            _modeWindowTween.PlayReverse();
        }
        ShowAsOn(FlightButton);
        // The mode page stays up with its window gone: take it down with the window, as home does.
        StartCoroutine(HideModePage, HideModePageSoon());
    }

    /// <summary>
    /// Changes only the pressed and hover images; the normal and disabled ones come from ShowAsOn.
    /// </summary>
    private void GivePressedImages()
    {
        if (FlyButton != null) { FlyButton.PressedSprite = FlyButtonOn; FlyButton.HoverSprite = FlyButtonOn; }
        if (MapButton != null) { MapButton.PressedSprite = MapButtonOn; MapButton.HoverSprite = MapButtonOn; }
    }

    /// <summary>Shows one footer button as on and the other three as off.</summary>
    private void ShowAsOn(UiButton? on)
    {
        // A null argument would match a footer button that is itself null, which does no harm as
        // SetImages skips null.
        SetImages(FlightButton, on == FlightButton ? FlightButtonOn : FlightButtonOff);
        SetImages(MapButton, on == MapButton ? MapButtonOn : MapButtonOff);
        SetImages(FlyButton, on == FlyButton ? FlyButtonOn : FlyButtonOff);
        SetImages(ModeButton, on == ModeButton ? ModeButtonOn : ModeButtonOff);
    }

    private static void SetImages(UiButton? b, string image)
    {
        if (b == null) return;
        b.NormalSprite = image;
        b.DisabledSprite = image;
    }

    // ---- footer enabling rule ----

    public void TwoButtonsDisable()
    {
        // Disables only when the aircraft in view differs from the chosen one, and enables
        // otherwise, so callers can use it to bring both buttons up to date. TwoButtonsEnable
        // tests the opposite condition, so the two cannot call each other in a loop.
        if (MainController.ModelNumber == MainController.SelectedModelNumber) { TwoButtonsEnable(); return; }
        FooterOff(FlyButton, FlyButtonOff);
        FooterOff(MapButton, MapButtonOff);
    }

    public void TwoButtonsEnable()
    {
        if (MainController.ModelNumber != MainController.SelectedModelNumber) return;
        FooterOn(MapButton, MapButtonOff, MapButtonOn);
        FooterOn(FlyButton, FlyButtonOff, FlyButtonOn);
    }

    private static void FooterOff(UiButton? b, string off)
    {
        if (b == null) return;
        // All four images are set to the off one, so no pointer state can make the button look
        // lit.
        b.NormalSprite = off; b.DisabledSprite = off; b.PressedSprite = off; b.HoverSprite = off;
        b.IsEnabled = false;
        // Dimmed, so a player sees at once that the button does nothing for this aircraft.
        b.Alpha = 0.45f;
    }

    private static void FooterOn(UiButton? b, string off, string on)
    {
        if (b == null) return;
        b.NormalSprite = off; b.DisabledSprite = off; b.PressedSprite = on; b.HoverSprite = on;
        b.IsEnabled = true;
        b.Alpha = 1f;
    }

    // ---- aircraft panel ----

    public void SetServiceButtonOrLockedButtonDetails(int PlaneNumber)
    {
        // PlaneNumber is a zero-based index and is clamped into range; n, the same aircraft
        // counted from 1, is what the number label and the condition lookups take. Index 2
        // therefore shows as aircraft 3.
        int p = Math.Clamp(PlaneNumber, 0, MainController.AircraftCount - 1);
        int n = p + 1;
        string name = MainController.ModelNames[p];
        if (MainController.IsModelUnlocked(p))
        {
            SetActive(Servicebutton, true);
            SetActive(Lockedbutton, false);
            SetActive(LockedPlane, false);
            _costPlate?.PlayReverse();
            // Browsing onto an unlocked aircraft already chooses it, but only in memory;
            // OnSelectButtonClick and CanFlyChosen write the choice to the store.
            MainController.SelectedModelNumber = p;
            // With the choice just updated, this call enables the footer buttons if the aircraft
            // is also the one in view.
            if (p >= 1) TwoButtonsDisable();
        }
        else
        {
            SetActive(Servicebutton, false);
            SetActive(Lockedbutton, true);
            SetActive(LockedPlane, true);
            _costPlate?.PlayForward();
            string price = Decimal(MainController.ModelPrices[p]);
            if (_modelPrice != null) _modelPrice.Text = "Cost : " + price;
            if (_planePrompt != null) _planePrompt.Text = "Unlock " + name;
            if (_unlockPlane != null) _unlockPlane.Text = "Unlock it for " + price + " cash.\nEarn cash by successfully \n completing missions.";
        }
        if (_planeName != null) _planeName.Text = name;
        ModelName = name;
        if (_planeNumber != null) _planeNumber.Text = Decimal(n);
        ShowCondition(EngineBarGreen, _engineMarker, MainController.EngineCondition(n));
        ShowCondition(FuelBarGreen, _fuelMarker, MainController.FuelCondition(n));
    }

    private void ShowCondition(UiSprite? bar, GameObject? marker, float v)
    {
        // At zero or below the marker is shown and the bar keeps its last colour, with the fill
        // set from v. Above that the bounds are exclusive: 0.19 is red, 0.2 is yellow, 0.59 is
        // yellow and 0.6 is green.
        if (v <= 0f) SetActive(marker, true);
        else
        {
            if (bar != null) bar.SpriteName = v < 0.2f ? RedBar : v < 0.6f ? YellowBar : GreenBar;
            SetActive(marker, false);
        }
        if (bar != null) bar.FillAmount = v;
    }

    /// <summary>
    /// Chooses the aircraft in view and stores the choice. A locked aircraft cannot be chosen: browsing
    /// onto it leaves the last unlocked one chosen, and selecting it changes nothing.
    /// </summary>
    public void OnSelectButtonClick()
    {
        Tap();
        OpenHomePage();
        int k = MainController.ModelNumber;
        // Tested after OpenHomePage, so selecting a locked aircraft still returns to the home
        // page.
        if (!MainController.IsModelUnlocked(k)) return;
        MainController.SelectedModelNumber = k;
        World.Store.SetInt("SelectedModelNumber", k);
        MainController.isAllActionClose = 0;
        TwoButtonsEnable();
    }

    // ---- carousel ----

    public void OnLeftArrowButtonClick()
    {
        Tap();
        OpenHomePage();
        // At the first aircraft the tap still leads to the home page, but the carousel stays put.
        if (MainController.ModelNumber <= 0) return;
        SetActive(_rightArrow, true);
        MainController.ModelNumber--;
        int shown = MainController.ModelNumber;
        if (shown == 0) { SetActive(_leftArrow, false); SetActive(_rightArrow, true); }
        // The aircraft that leaves is one above the new index: from 3 to 2, shown is 2, leaving is
        // 3 and side is -1.
        MoveCarousel(shown, shown + 1, -1);
    }

    public void OnRightArrowButtonClick()
    {
        Tap();
        OpenHomePage();
        if (MainController.ModelNumber >= MainController.AircraftCount - 1) return;
        MainController.ModelNumber++;
        SetActive(_leftArrow, true);
        int shown = MainController.ModelNumber;
        if (shown == MainController.AircraftCount - 1) { SetActive(_rightArrow, false); SetActive(_leftArrow, true); }
        MoveCarousel(shown, shown - 1, +1);
    }

    /// <summary>The aircraft at <paramref name="leaving"/> slides out towards <paramref name="side"/>; the new one comes in from the other side.</summary>
    private void MoveCarousel(int shown, int leaving, int side)
    {
        for (int k = 0; k < _planeModels.Length; k++)
        {
            var model = _planeModels[k];
            if (model == null || k == shown) continue;
            // On quick taps the leaving aircraft may not have been switched on yet, as Arrival
            // does that half a second later. It then counts as hidden and is parked with the
            // others.
            if (k == leaving && model.ActiveSelf)
            {
                // The orbit keeps to the leaving aircraft while it slides out; Arrival hands it
                // over to the new one.
                SetOrbitTarget(model);
                TweenMove.ToLocal(model, 0.5f, Offstage(side));
            }
            else
            {
                // Hidden aircraft wait off stage on the side the next one enters from.
                TweenMove.Stop(model);
                model.SetActive(false);
                model.Transform.LocalPosition = Offstage(-side);
            }
        }
        StartCoroutine(Arrival(side));
        SetServiceButtonOrLockedButtonDetails(shown);
        TwoButtonsDisable();
    }

    private IEnumerator Arrival(int side)
    {
        yield return HalfSecond;
        int shown = MainController.ModelNumber;
        int leaving = shown - side;
        if (leaving >= 0 && leaving < _planeModels.Length) SetActive(_planeModels[leaving], false);
        Paint(shown);
        var model = _planeModels[shown];
        if (model == null) yield break;
        Content.MainMenuScene.PlaceModel(World, model, shown);
        model.SetActive(true);
        TweenMove.ToLocal(model, 0.5f, System.Numerics.Vector3.Zero);
        SetOrbitTarget(model);
    }

    // ---- exit prompt and privacy notice ----

    public void OnExitButtonClick()
    {
        Tap();
        // Only raises the flag and hides the home page; no prompt is opened from here.
        tarnwell_engine.is_show_prompt = true;
        SetActive(_homePage, false);
    }

    public void privacy_ok_Active()
    {
        Tap();
        // Prompts, mode page and briefing are cleared so that the notice does not share the screen
        // with them. The home and map pages are left as they are, and privacy_ok brings back
        // nothing that was hidden here.
        HideAllPrompts();
        SetActive(_modePage, false);
        SetActive(_infoPage, false);
        SetActive(PrivacyPolicyPrompt, true);
        if (ResetScrollView != null) ResetScrollView.Value = 0f;
    }

    public void privacy_ok()
    {
        Tap();
        SetActive(PrivacyPolicyPrompt, false);
    }

    // ---- prompts ----

    private void HideAllPrompts()
    {
        SetActive(_getCoinsPrompt, false);
        SetActive(_noServicePrompt, false);
        SetActive(_serviceOfferPrompt, false);
        SetActive(_insufficientPrompt, false);
        SetActive(_unlockPrompt, false);
        SetActive(_successPrompt, false);
        SetActive(_modeUnlockPrompt, false);
        SetActive(_serviceProgressPrompt, false);
        SetActive(_skipTutorialPrompt, false);
    }

    private bool AnyPromptShown() =>
        IsShown(_serviceProgressPrompt) || IsShown(_successPrompt) || IsShown(_unlockPrompt) || IsShown(_insufficientPrompt)
        || IsShown(_serviceOfferPrompt) || IsShown(_noServicePrompt) || IsShown(_getCoinsPrompt) || IsShown(_modeUnlockPrompt)
        || IsShown(_skipTutorialPrompt);
}
