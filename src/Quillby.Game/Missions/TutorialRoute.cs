using System.Numerics;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Missions;

/// <summary>
/// The way through the tutorial's course: the first gate, then the second, then the runway. The guide
/// arrow and the minimap show only the next of them; a gate flown through turns from yellow to green.
/// </summary>
public sealed class TutorialRoute : Component
{
    /// <summary>The two gates in the order they are flown; each has a "Yellow" and a "Green" look as children.</summary>
    public GameObject? FirstGate, SecondGate;
    /// <summary>The gates' bottom and top, in world height: the arrow aims between them.</summary>
    public float GateBottom, GateTop;
    /// <summary>What the arrow aims at's height follows: the aircraft.</summary>
    public Transform? Aircraft;

    private GameObject? _destination;
    private MinimapMarker? _destinationMark, _firstMark, _secondMark;
    private tutorial? _guide;
    private int _shown = -1;

    /// <summary>Gates flown through so far, in order: 0, 1 or 2.</summary>
    public int Passed { get; private set; }

    /// <summary>The next gate, or the destination once both are flown through; null when the scene has neither.</summary>
    public GameObject? Next => Passed switch { 0 => FirstGate, 1 => SecondGate, _ => null } ?? _destination;

    /// <summary>The point the guide arrow turns to: the next gate at the aircraft's height kept inside it, else the destination.</summary>
    public Vector3 Target
    {
        get
        {
            var next = Next;
            if (next == null) return Vector3.Zero;
            var p = next.Transform.Position;
            if (next == _destination) return p;
            float y = Aircraft?.Position.Y ?? p.Y;
            float margin = MathF.Min(40f, (GateTop - GateBottom) * 0.25f);
            return new Vector3(p.X, Math.Clamp(y, GateBottom + margin, GateTop - margin), p.Z);
        }
    }

    protected override void Start()
    {
        _destination = World.Scenes.Find(CollisionScript.DestinationName);
        _destinationMark = _destination?.GetComponent<MinimapMarker>();
        _firstMark = FirstGate?.GetComponent<MinimapMarker>();
        _secondMark = SecondGate?.GetComponent<MinimapMarker>();
        _guide = World.Scenes.FindComponent<tutorial>();
        Show();
    }

    protected override void Update()
    {
        // A gate counts once the one before it has: flying into the second first does not skip the first.
        int i = tutorial.tutorial_instruction;
        int step = _guide?.tutorial_step ?? 1;
        if (Passed == 0 && (i == 1 || step > 3)) Passed = 1;
        if (Passed == 1 && (i == 2 || step > 4)) Passed = 2;
        if (_shown != Passed) Show();
    }

    private void Show()
    {
        _shown = Passed;
        Look(FirstGate, Passed >= 1);
        Look(SecondGate, Passed >= 2);
        if (_firstMark != null) _firstMark.Enabled = Passed == 0;
        if (_secondMark != null) _secondMark.Enabled = Passed == 1;
        if (_destinationMark != null) _destinationMark.Enabled = Passed >= 2 || FirstGate == null;
    }

    private static void Look(GameObject? gate, bool passed)
    {
        if (gate == null) return;
        gate.Transform.Find(YellowName)?.GameObject.SetActive(!passed);
        gate.Transform.Find(GreenName)?.GameObject.SetActive(passed);
    }

    public const string YellowName = "Yellow", GreenName = "Green";
}
