using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Missions;

/// <summary>
/// What each tutorial step asks, in words: the goal, and the control that does it on the keyboard and
/// on the screen. A helicopter climbs on its collective (the throttle slider) and flies forward by
/// tilting, so its words say so where an aeroplane's say throttle and nose.
/// </summary>
public static class TutorialWords
{
    public const int Steps = 7;
    /// <summary>What the caption asks first while the engine is not running: nothing else can happen before.</summary>
    public const string StartEngineGoal = "Start the engine", StartEngineControls = "Hold Space, or hold ENGINE";

    private static readonly string[] PlaneGoals =
    {
        "Open the throttle",
        "Pull back to lift off",
        "Fly through the yellow gate ahead",
        "Turn back toward the runway and fly through the second gate",
        "Close the throttle",
        "Push the nose down",
        "Land on the runway and stop",
    };

    private static readonly string[] HelicopterGoals =
    {
        "Raise the collective",
        "Pull back as you lift off",
        "Tilt forward and fly through the yellow gate ahead",
        "Turn back toward the runway and fly through the second gate",
        "Lower the collective",
        "Tilt forward",
        "Land on the runway and stop",
    };

    private static readonly string[] PlaneControls =
    {
        "Page Up, or drag THR up",
        "S or Down, or drag the stick down",
        "Follow the arrow: A / D or Left / Right, or drag the stick sideways",
        "A / D or Left / Right, or drag the stick sideways",
        "Page Down, or drag THR down",
        "W or Up, or drag the stick up",
        "Hold B to brake, or hold BRAKE",
    };

    private static readonly string[] HelicopterControls =
    {
        "Page Up, or drag THR up",
        "S or Down, or drag the stick down",
        "W or Up, or drag the stick up",
        "A / D or Left / Right, or drag the stick sideways",
        "Page Down, or drag THR down",
        "W or Up, or drag the stick up",
        "Hold B to brake, or hold BRAKE",
    };

    // The banner's short names of the goals: it is one line under the HUD.
    private static readonly string[] PlaneShort =
    {
        "open the throttle", "pull back", "fly through the yellow gate", "turn back, through the second gate",
        "close the throttle", "push the nose down", "land and stop",
    };

    private static readonly string[] HelicopterShort =
    {
        "raise the collective", "pull back", "tilt forward, through the yellow gate", "turn back, through the second gate",
        "lower the collective", "tilt forward", "land and stop",
    };

    private static readonly string[] PlaneBanners = Banners(PlaneShort);
    private static readonly string[] HelicopterBanners = Banners(HelicopterShort);
    private static readonly string[] PlaneNext = Nexts(PlaneShort);
    private static readonly string[] HelicopterNext = Nexts(HelicopterShort);

    /// <summary>What step 1..7 asks for.</summary>
    public static string Goal(int step, bool helicopter) => (helicopter ? HelicopterGoals : PlaneGoals)[Index(step)];

    /// <summary>The keys and the on-screen control that do it.</summary>
    public static string Controls(int step, bool helicopter) => (helicopter ? HelicopterControls : PlaneControls)[Index(step)];

    /// <summary>The banner while the step is waited for: which step of seven, and its goal in short.</summary>
    public static string Banner(int step, bool helicopter) => (helicopter ? HelicopterBanners : PlaneBanners)[Index(step)];

    /// <summary>The banner in the pause after a step: done, and what comes next.</summary>
    public static string BannerAfter(int step, bool helicopter) => (helicopter ? HelicopterNext : PlaneNext)[Index(step)];

    private static int Index(int step) => Math.Clamp(step, 1, Steps) - 1;

    private static string[] Banners(string[] goals)
    {
        var b = new string[goals.Length];
        for (int i = 0; i < goals.Length; i++) b[i] = $"Step {i + 1} of {Steps}: {goals[i]}";
        return b;
    }

    private static string[] Nexts(string[] goals)
    {
        var b = new string[goals.Length];
        for (int i = 0; i < goals.Length; i++) b[i] = i + 1 < goals.Length ? "Done. Next: " + goals[i + 1] : "Done: the first flight is flown";
        return b;
    }

}

/// <summary>
/// Shows the caption of the step the tutorial waits for, with its guidance: hidden in the pauses
/// between steps and once the flight has ended; the landing's caption stays until the aircraft has
/// stopped. The banner under the HUD names the current goal.
/// </summary>
public sealed class TutorialCaption : Component
{
    public bool Helicopter;
    public UiLabel? Goal, Controls, Banner;
    /// <summary>The caption's backing panel, shown with it.</summary>
    public GameObject? Panel;

    private tutorial? _guide;
    private readonly List<Flight.Engine> _engines = new();
    private int _step = -1;
    private bool _paused, _shown = true, _engineOff;

    protected override void Start()
    {
        _guide = World.Scenes.FindComponent<tutorial>();
        World.Scenes.FindComponents(_engines);
        _engineOff = EngineOff();
        Refresh();
    }

    protected override void Update()
    {
        if (_guide == null) return;
        bool off = EngineOff();
        if (_guide.tutorial_step != _step || _guide.is_play_tutorial != _paused || off != _engineOff)
        {
            _engineOff = off;
            Refresh();
        }
        bool show = Visible(_guide.tutorial_step, _guide.is_play_tutorial);
        if (show != _shown) Show(show);
    }

    /// <summary>The caption shows while its step is waited for, and the landing's until the flight ends.</summary>
    public static bool Visible(int step, bool pausing)
    {
        if (MainController.GameOverMission || MainController.FinalGameCompleteMission) return false;
        if (step >= tutorial.FinalStep) return true;
        return !pausing;
    }

    private void Refresh()
    {
        int step = _guide?.tutorial_step ?? 1;
        bool paused = _guide?.is_play_tutorial ?? false;
        _step = step;
        _paused = paused;
        int shown = Math.Min(step, TutorialWords.Steps);
        // A stopped engine comes first, whichever step is waited for: the throttle moves nothing without it.
        Goal?.SetText(_engineOff ? TutorialWords.StartEngineGoal : TutorialWords.Goal(shown, Helicopter));
        Controls?.SetText(_engineOff ? TutorialWords.StartEngineControls : TutorialWords.Controls(shown, Helicopter));
        Banner?.SetText(paused && step < tutorial.FinalStep ? TutorialWords.BannerAfter(step, Helicopter) : TutorialWords.Banner(shown, Helicopter));
        Show(Visible(step, paused));
    }

    private bool EngineOff()
    {
        if (_engines.Count == 0) return false;
        for (int i = 0; i < _engines.Count; i++)
            if (_engines[i].CurrentEngineState == Flight.EngineState.Running) return false;
        return true;
    }

    private void Show(bool show)
    {
        _shown = show;
        Panel?.SetActive(show);
    }
}
