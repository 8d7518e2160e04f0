using System.Collections;
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Missions;

/// <summary>
/// The tutorial flight's guide: seven steps (throttle up, pull the stick, fly into two volumes of the
/// course, throttle down, push the stick, land), each shown by a pointing hand and for some an arrow.
/// It waits for the control to be used, pauses, then shows the next step's guidance.
/// </summary>
// The name is the one the scenes and the mission controller use.
#pragma warning disable CS8981
public class tutorial : Component
#pragma warning restore CS8981
{
    /// <summary>
    /// Which volume of the tutorial's course the aircraft has met: 1 the first, 2 the second. The
    /// mission controller raises it; every tutorial flight starts again from 0.
    /// </summary>
    public static int tutorial_instruction;

    public const string HandName = "hand";
    public const string ScrollName = "scroll";
    public const string ArrowName = "arrow";
    public const int FinalStep = 8;

    public GameObject? step1_1, step1_2, step2_1, step2_2, step3_1, step3_2;
    /// <summary>The hand's way onto the engine button, shown first whenever no engine runs.</summary>
    public GameObject? EngineFrom, EngineTo;
    public GameObject? step4_1, step4_2, step5_1, step5_2, step6_1, step6_2;
    public GameObject? hand;
    public GameObject? speed_scroll;
    public GameObject? arrow_image;
    /// <summary>A pause between steps is running: no input is looked at meanwhile.</summary>
    public bool is_play_tutorial;
    /// <summary>The step being waited for, 1 to 7; 8 when done.</summary>
    public int tutorial_step = 1;
    public TouchControls? touchCtrl;
    /// <summary>Frames since the arrow's image last moved on.</summary>
    public int arrow;

    private UiSlider? _slider;
    private TweenTransform? _handTween;
    private TweenPosition? _arrowTween;
    private readonly List<Engine> _engines = new();
    private bool _handOnEngine;

    private static readonly Vector3 ArrowStart = new(-300f, 50f, 0f);
    private static readonly WaitForSeconds[] Pauses =
    {
        new(5f), new(10f), new(0.1f), new(5f), new(3f), new(1f),
    };

    public static void ResetStatics() => tutorial_instruction = 0;

    protected override void Awake()
    {
        // A restarted tutorial starts from its first step: the volumes met on an earlier flight no longer count.
        tutorial_instruction = 0;
    }

    protected override void Start()
    {
        touchCtrl = FlightTouch.Find(World);
        hand = World.Scenes.Find(HandName);
        speed_scroll = World.Scenes.Find(ScrollName);
        arrow_image = World.Scenes.Find(ArrowName);
        _slider = speed_scroll?.GetComponent<UiSlider>();
        _handTween = hand?.GetComponent<TweenTransform>();
        _arrowTween = arrow_image?.GetComponent<TweenPosition>();
        arrow_image?.SetActive(false);
        World.Scenes.FindComponents(_engines);
    }

    protected override void Update()
    {
        if (MainController.GameOverMission || MainController.FinalGameCompleteMission)
        {
            arrow_image?.SetActive(false);
            hand?.SetActive(false);
        }

        float v = _slider?.Value ?? 0f;
        var stick = FlightTouch.Stick(touchCtrl, 0);
        float s = stick != null ? FlightTouch.StickAxis(stick, FlightTouch.Vertical) : 0f;

        if (!is_play_tutorial)
        {
            if (tutorial_step == 7)
            {
                if (MainController.LandingBreak)
                {
                    LogDone(tutorial_step);
                    arrow_image?.SetActive(false);
                    is_play_tutorial = true;
                    hand?.SetActive(true);
                    StartCoroutine("wait", wait());
                    tutorial_step = FinalStep;
                }
            }
            else if (StepDone(tutorial_step, v, s))
            {
                LogDone(tutorial_step);
                arrow_image?.SetActive(false);
                is_play_tutorial = true;
                hand?.SetActive(false);
                StartCoroutine("wait", wait());
            }
        }

        if (FlightTouch.Zone(touchCtrl, FlightTouch.BrakeZone) is { } brake && brake.SingleFingerJustReleased())
            hand?.SetActive(false);

        PointAtEngineWhileOff();
        CycleArrowImage();
    }

    // The throttle moves nothing until an engine runs: the hand shows the engine button first, as the caption asks.
    private void PointAtEngineWhileOff()
    {
        bool onEngine = EngineFrom != null && tutorial_step < FinalStep && !is_play_tutorial && NoEngineRuns();
        if (onEngine == _handOnEngine) return;
        _handOnEngine = onEngine;
        if (onEngine) MoveHand(EngineFrom, EngineTo);
        else HandFor(tutorial_step);
    }

    private bool NoEngineRuns()
    {
        if (_engines.Count == 0) return false;
        for (int i = 0; i < _engines.Count; i++)
            if (_engines[i].CurrentEngineState == EngineState.Running) return false;
        return true;
    }

    /// <summary>The hand on the control step 1..7 uses: throttle up, pull, gate, turn, throttle down, push, brake.</summary>
    private void HandFor(int step)
    {
        switch (step)
        {
            case 1: MoveHand(step1_1, step1_2); break;
            case 2: MoveHand(step2_1, step2_2); break;
            case 3: MoveHand(step3_1, step3_2); break;
            case 4: MoveHand(step4_1, step4_2); break;
            case 5: MoveHand(step1_2, step1_1); break;
            case 6: MoveHand(step5_1, step5_2); break;
            case 7: MoveHand(step6_1, step6_2); break;
        }
    }

    private static readonly string[] DoneLines = { "", "Tutorial: step 1 done.", "Tutorial: step 2 done.", "Tutorial: step 3 done.",
        "Tutorial: step 4 done.", "Tutorial: step 5 done.", "Tutorial: step 6 done.", "Tutorial: step 7 done." };

    // One line a step, so a play-test can tell how far a flight got.
    private static void LogDone(int step)
    {
        if (step >= 1 && step < DoneLines.Length) Log.Info(DoneLines[step]);
    }

    /// <summary>Whether the control of a step has been used: throttle, stick, the two volumes, throttle, stick.</summary>
    public static bool StepDone(int step, float throttle, float stickVertical) => step switch
    {
        1 => throttle > 0.8f,
        2 => stickVertical < -0.6f,
        3 => tutorial_instruction == 1,
        4 => tutorial_instruction == 2,
        5 => throttle < 0.2f,
        6 => stickVertical > 0.3f,
        _ => false,
    };

    /// <summary>The pause after a step, then the next step's guidance.</summary>
    public IEnumerator wait()
    {
        int step = tutorial_step;
        if (step < 1 || step > 6) yield break;
        yield return Pauses[step - 1];
        switch (step)
        {
            case 1: Guide(new Vector3(0f, 0f, -90f), new Vector3(-300f, 0f, 0f)); break;
            case 2: Guide(new Vector3(0f, 180f, 0f), new Vector3(-350f, 50f, 0f)); break;
            case 3: Guide(new Vector3(0f, 0f, 0f), new Vector3(-250f, 50f, 0f)); break;
            case 5: Guide(new Vector3(0f, 0f, 90f), new Vector3(-300f, 100f, 0f)); break;
            case 6:
                if (hand != null && step6_1 != null) hand.Transform.Position = step6_1.Transform.Position;
                break;
        }
        HandFor(step + 1);
        tutorial_step += 1;
        if (step != 6) hand?.SetActive(true);
        is_play_tutorial = false;
    }

    private void Guide(Vector3 rotation, Vector3 to)
    {
        if (arrow_image == null) return;
        arrow_image.Transform.Position = ArrowStart;
        arrow_image.Transform.Rotation = Euler.FromEuler(rotation);
        if (_arrowTween != null)
        {
            _arrowTween.WorldSpace = true;
            _arrowTween.From = ArrowStart;
            _arrowTween.To = to;
            _arrowTween.ResetToBeginning();
            _arrowTween.PlayForward();
        }
        arrow_image.SetActive(true);
    }

    private void MoveHand(GameObject? from, GameObject? to)
    {
        if (_handTween == null) return;
        _handTween.From = from?.Transform;
        _handTween.To = to?.Transform;
        _handTween.ResetToBeginning();
        _handTween.PlayForward();
    }

    // The arrow's name steps through "1", "2", "3" every 20 frames, for scenes that draw frames by name.
    private void CycleArrowImage()
    {
        arrow++;
        if (arrow <= 20) return;
        arrow = 0;
        if (arrow_image == null) return;
        arrow_image.Name = arrow_image.Name switch
        {
            "1" => "2",
            "2" => "3",
            "3" => "1",
            _ => arrow_image.Name,
        };
    }
}
