using System.Collections;
using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

/// <summary>
/// The footer's entrance: the footer rises into place, then its four buttons fade in one after
/// another, and the mode window slides in after the last. Coming back from a flight skips it.
/// </summary>
public sealed class BaseFooterScript : Component
{
    public static readonly Vector3 RestPosition = new(0f, -182f, 0f);
    private static readonly WaitForSeconds Step = new(0.3f);

    public GameObject? Mapbutton, Flightbutton, FlyButton, ModeButton;
    /// <summary>The footer's entrance animation; it calls <see cref="BaseFooterButtonAppears"/> when it ends.</summary>
    public TweenPosition? Entrance;
    public MainMenuScript? Menu;

    private bool _fromFlight;

    // Read at creation: the hangar's own set-up clears the flag when it opens the home page.
    protected override void Awake() => _fromFlight = MainController.GamesComeFromInMiddle;

    protected override void Start()
    {
        if (_fromFlight)
        {
            if (Entrance != null) Entrance.Enabled = false;
            Transform.LocalPosition = RestPosition;
            return;
        }
        // The entrance's first key frame: the buttons wait off until the footer is up.
        SetButtonDisappears();
        if (Entrance != null)
        {
            Entrance.OnFinished.Add(BaseFooterButtonAppears);
            Entrance.SetFactor(0f);
            Entrance.PlayForward();
        }
        else BaseFooterButtonAppears();
    }

    public void BaseFooterButtonAppears()
    {
        if (Entrance != null) Entrance.Enabled = false;
        ModeButton?.SetActive(true);
        StartCoroutine(ButtonsOneByOne());
    }

    private IEnumerator ButtonsOneByOne()
    {
        yield return Step;
        StopAlpha(ModeButton);
        Flightbutton?.SetActive(true);
        yield return Step;
        StopAlpha(Flightbutton);
        Mapbutton?.SetActive(true);
        yield return Step;
        StopAlpha(Mapbutton);
        FlyButton?.SetActive(true);
        yield return Step;
        StopAlpha(FlyButton);
        Menu?.StartModeEnablePage();
    }

    /// <summary>Ends a button's fade-in where it is meant to end: fully shown.</summary>
    private static void StopAlpha(GameObject? button)
    {
        var fade = button?.GetComponent<TweenAlpha>();
        if (fade == null) return;
        fade.SetFactor(1f);
        fade.Enabled = false;
    }

    public void SetButtonDisappears()
    {
        Mapbutton?.SetActive(false);
        Flightbutton?.SetActive(false);
        FlyButton?.SetActive(false);
        ModeButton?.SetActive(false);
    }
}
