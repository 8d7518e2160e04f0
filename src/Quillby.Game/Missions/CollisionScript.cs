using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Missions;

/// <summary>
/// The controller of one mission flight, on "Example/Model": the throttle slider, the switch between
/// ground and air handling and the showing and hiding of the flight controls.
/// </summary>
public partial class CollisionScript : Component
{
    /// <summary>0: on both main wheels (ground handling); 1: airborne (air handling).</summary>
    public static int controlChangeInOneVerticalPosition;
    public static int OutOfRings;
    public static int TotalRings;

    /// <summary>The HUD's throttle slider; while it is active the flight controls are in use.</summary>
    public UiSlider? ScrollValue;
    public TouchControls? touchCtrl;
    public GameObject? ArrowIndicator;
    public GameObject? Panel_MissionPausePage;

    /// <summary>Program-load values of the class-level fields.</summary>
    public static void ResetStatics()
    {
        controlChangeInOneVerticalPosition = 0;
        OutOfRings = 0;
        TotalRings = 0;
    }

    protected override void Awake()
    {
        controlChangeInOneVerticalPosition = 0;
        OutOfRings = 0;
        ArrowIndicator = World.Scenes.Find("ArrowIndicator");
    }

    protected override void Start()
    {
        touchCtrl = FlightInputs.Of(this).Touch;
        Panel_MissionPausePage = World.Scenes.Find("Panel_MissionPausePage");
        Panel_MissionPausePage?.SetActive(false);
    }

    protected override void Update()
    {
        if (MainController.UserNotifyPrompt) return;
        UpdateHandling();
    }

    /// <summary>Ground or air handling, from the ground flag of the main wheels.</summary>
    private void UpdateHandling()
    {
        bool sliderActive = ScrollValue != null && ScrollValue.GameObject.ActiveInHierarchy;
        if (Panel_MissionPausePage != null && Panel_MissionPausePage.ActiveSelf)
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

    /// <summary>Hides the pause, camera and brake zones and the flight stick.</summary>
    public void HideFlightControls() => SetFlightControlsHidden(true);

    /// <summary>Shows the pause, camera and brake zones and the flight stick again.</summary>
    public void ShowFlightControls() => SetFlightControlsHidden(false);

    private void SetFlightControlsHidden(bool hidden) => FlightTouch.HideFlightControls(touchCtrl, hidden);
}
