using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.SceneFlow;

/// <summary>
/// The flight scene's own loading bar: it fills the shared loading progress to the end, then puts
/// its page away and gives the player the flight controls (unless the user guide holds them).
/// </summary>
public sealed class loadingTestContinue : Component
{
    public UiSprite? loading;
    public TouchControls? touchCtrl;
    public GameObject? Panel_LoadingPage;

    protected override void Start()
    {
        loading = World.Scenes.Find("LoadingBarBlue")?.GetComponent<UiSprite>();
        touchCtrl = FlightTouch.Find(World);
        Panel_LoadingPage = World.Scenes.Find("Panel_LoadingPage");
        FlightTouch.HideFlightControls(touchCtrl, true);
    }

    protected override void Update()
    {
        float l = MainController.LoadingTime;
        if (l > 0.99f && !MainController.LoadScene)
        {
            Panel_LoadingPage?.SetActive(false);
            MainController.LoadScene = true;
            if (!MainController.UserNotifyPrompt) FlightTouch.HideFlightControls(touchCtrl, false);
        }
        else if (l <= 0.99f)
        {
            l += (1f - l) * MathF.Min(1f, 1.5f * World.Time.DeltaTime);
            MainController.LoadingTime = l;
            if (loading != null) loading.FillAmount = l;
        }
    }
}
