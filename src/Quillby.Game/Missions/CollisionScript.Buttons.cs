using Quillby.Game.Engagement;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Missions;

// The buttons of the pause, user-guide, failed and completed pages.
public partial class CollisionScript
{
    public const string TutorialValueKey = "TutorialValue";

    public void OnResumebuttonClick()
    {
        EnginePage.IsTapOn = true;
        Panel_MissionPausePage?.SetActive(false);
        ShowFlightControls();
        MiniMap?.SetActive(true);
        SetSliderActive(true);
        World.Time.TimeScale = 1f;
        SetCharlieMuted(false);
    }

    public void OnUserGuideCloseButtonClick()
    {
        EnginePage.IsTapOn = true;
        if (UserGuideToInform == null) return;
        UserGuideToInform.SetActive(false);
        ShowFlightControls();
        ArrowIndicator?.SetActive(true);
        MainController.UserNotifyPrompt = false;
        SetSliderActive(true);
        MiniMap?.SetActive(true);
        SetCharlieMuted(false);
    }

    /// <summary>The user guide's "do not show again" box; <paramref name="g"/> is the box's sprite object.</summary>
    public void OnUserGuideDontAskButtonClick(GameObject g)
    {
        EnginePage.IsTapOn = true;
        var sprite = g.GetComponent<UiSprite>();
        if (sprite == null) return;
        if (sprite.SpriteName == CheckImage)
        {
            sprite.SpriteName = DontCheckImage;
            _store?.SetInt(DontShowPromptGuideKey, 0);
        }
        else
        {
            sprite.SpriteName = CheckImage;
            _store?.SetInt(DontShowPromptGuideKey, 1);
        }
    }

    public void OnHomebuttonClick()
    {
        EnginePage.IsTapOn = true;
        World.Time.TimeScale = 1f;
        MainController.GamesComeFromInMiddle = true;
        MainController.LoadingTime = 0f;
        MainController.LoadScene = false;
        EnginePage.BeginFade(1);
        MainController.GameOverMission = false;
        // A flight wears its aircraft once: the end sequences have worn it already.
        if (MainController.TutorialValue != 0 && !_worn) SetServiceRequirement(MainController.DistanceTravelled, 0);
        if (MainController.TutorialValue == 0 && MainController.FinalGameCompleteMission) CompleteTutorial();
        MainController.FinalGameCompleteMission = false;
        MainController.RateOfClimb = 0f;
        MainController.AirspeedValue = 0f;
        MainController.GroundSpeedValue = 0f;
        MainController.CameraSwitchAtTheEnd = false;
        MainController.GameCompleteMission = false;
        World.Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void OnRestartbuttonClick()
    {
        EnginePage.IsTapOn = true;
        if (BlockedByService()) return;
        ResetForNextFlight();
        World.Scenes.LoadScene(World.Scenes.Active.Name);
    }

    public void OnNextbuttonClick()
    {
        EnginePage.IsTapOn = true;
        if (BlockedByService()) return;
        ResetForNextFlight();
        if (MainController.TutorialValue == 0) CompleteTutorial();
        if (MainController.SelectMode is 1 or 2 or 3) World.Scenes.LoadScene(SceneNames.Mission(CurrentMission));
    }

    /// <summary>The scene the next button asks for, or null when the mode has none.</summary>
    public static string? NextSceneName => MainController.SelectMode is 1 or 2 or 3 ? SceneNames.Mission(CurrentMission) : null;

    private bool BlockedByService()
    {
        if (MainController.TutorialValue == 0 || !IsServiceCompulsory()) return false;
        InsufficientPromptBackGround?.SetActive(true);
        return true;
    }

    private void ResetForNextFlight()
    {
        World.Time.TimeScale = 1f;
        MainController.LoadingTime = 0f;
        MainController.LoadScene = false;
        EnginePage.BeginFade(1);
        MainController.GameOverMission = false;
        MainController.FinalGameCompleteMission = false;
        MainController.CameraSwitchAtTheEnd = false;
        MainController.GameCompleteMission = false;
        MainController.RateOfClimb = 0f;
        MainController.AirspeedValue = 0f;
        MainController.GroundSpeedValue = 0f;
    }

    private void CompleteTutorial()
    {
        MainController.TutorialValue = 1;
        _store?.SetInt(TutorialValueKey, 1);
    }

    /// <summary>Counts a mission end toward the rating prompt.</summary>
    public void rateUs_routine() => rateUs_routine(crashed: false);

    private void rateUs_routine(bool crashed)
    {
        if (_store != null) RatingCounter.MissionEnded(World, crashed);
    }
}
