using System.Collections;
using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform.Curves;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Flight;

/// <summary>
/// Aileron, elevator or rudder of the wing on the same object: turns stick input into a deflection,
/// bends the rear of the affected wing sections about the hinge line, and levels the aircraft
/// when the stick is let go in the air.
/// </summary>
public class ControlSurface : AircraftAttachment
{
    private const float LevelSeconds = 1f;

    public float MaxDeflectionDegrees = 30f;
    public float RootHingeDistanceFromTrailingEdge = 0.25f;
    public float TipHingeDistanceFromTrailingEdge = 0.25f;
    /// <summary>Left empty, it is filled with one true entry per section of the wing before the first frame.</summary>
    public List<bool> AffectedSections = new();
    public GameObject? Model;
    public Vector3 ModelRotationAxis = new(-1f, 0f, 0f);
    public KeyedCurve InputCurve = KeyedCurve.Linear((0f, 0f), (1f, 1f));
    public InputController Controller = new();
    public Vector3 WingRootAileronHingePos;
    public Vector3 WingTipAileronHingePos;
    public Quaternion InitialModelRotation = Quaternion.Identity;
    public float CurrentDeflection;
    public TouchControls? touchCtrl;
    public float input;
    public bool isJoyValue;

    private Rigidbody? _body;
    private Transform? _root;
    private FlightInputs _inputs = null!;
    private bool _rudderAssisted;
    // Every section bends by the same deflection in a step: its half-angle sine and cosine are kept.
    private int _cachedDeflectionBits;
    private bool _cacheValid;
    private float _halfSin, _halfCos;

    protected override void Start()
    {
        _inputs = FlightInputs.Of(this);
        touchCtrl = _inputs.Touch;
        float len = ModelRotationAxis.Length();
        ModelRotationAxis = len > 0.00001f ? ModelRotationAxis / len : Vector3.Zero;
        if (Model != null) InitialModelRotation = Model.Transform.LocalRotation;
        MaxDeflectionDegrees = Math.Clamp(MaxDeflectionDegrees, 0f, 90f);
        RootHingeDistanceFromTrailingEdge = Math.Clamp(RootHingeDistanceFromTrailingEdge, 0f, 1f);
        TipHingeDistanceFromTrailingEdge = Math.Clamp(TipHingeDistanceFromTrailingEdge, 0f, 1f);
        _root = Transform.Root;
        _body = _root.GameObject.GetComponent<Rigidbody>();
        if (AffectedSections.Count == 0)
        {
            var wing = GetComponent<Wing>();
            if (wing != null)
                for (int i = 0; i < wing.SectionCount; i++) AffectedSections.Add(true);
        }
    }

    protected override void Update()
    {
        ReadInput();
        if (_inputs.Mode <= 2) AutoLevel();

        if (Controllable)
        {
            float magnitude = MathF.Abs(input);
            float sign = input < 0f ? -1f : 1f;
            CurrentDeflection = InputCurve.Evaluate(magnitude) * sign * MaxDeflectionDegrees;
        }
        ShowDeflection(CurrentDeflection);
    }

    /// <summary>Sets the deflection and turns the surface's model to it (a replay shows the recorded one this way).</summary>
    public void ShowDeflection(float degrees)
    {
        CurrentDeflection = degrees;
        if (Model != null) PoseModel(Model.Transform);
    }

    // The model's last pose and what it was made from: a surface held still is not written again.
    private bool _modelPosed;
    private int _modelDeflectionBits;
    private Quaternion _modelInitial, _modelPose;
    private Vector3 _modelAxis;

    /// <summary>The moving part turned from its rest pose about its axis by the deflection, in one pose write.</summary>
    private void PoseModel(Transform t)
    {
        int bits = BitConverter.SingleToInt32Bits(CurrentDeflection);
        if (_modelPosed && bits == _modelDeflectionBits && InitialModelRotation.Equals(_modelInitial)
            && ModelRotationAxis.Equals(_modelAxis) && t.LocalRotation.Equals(_modelPose)) return;
        var axis = ModelRotationAxis;
        float len = axis.Length();
        // As setting the rest pose and then turning it: the rest pose as the transform keeps it, times the turn.
        t.LocalRotation = len < 1e-5f
            ? InitialModelRotation
            : Quaternion.Normalize(InitialModelRotation) * Quaternion.CreateFromAxisAngle(axis / len, CurrentDeflection * MathF.PI / 180f);
        _modelPosed = true;
        _modelDeflectionBits = bits;
        _modelInitial = InitialModelRotation;
        _modelAxis = axis;
        _modelPose = t.LocalRotation;
    }

    private void ReadInput()
    {
        var inputs = _inputs;
        var stick = inputs.Stick;
        string role = Controller.AxisName;
        float invert = Controller.Invert ? -1f : 1f;
        int mode = inputs.Mode;
        int handling = inputs.Handling;

        // With the turn assist the stick asks for a bank and a balanced level turn; the assist works out the surfaces.
        bool assisted = inputs.Assisting;
        if (stick != null && FlightTouch.StickPressed(stick))
        {
            // A new touch ends a levelling; a key or pad press of the stick is a new touch too.
            if (inputs.PointerWentDown || stick.JustPressed) isJoyValue = false;
            if (role == "Pitch") input = (assisted ? inputs.AssistPitch : FlightTouch.StickAxis(stick, FlightTouch.Vertical)) * invert;
        }

        if (role == "Roll")
        {
            if (stick != null && (mode >= 2 || (mode == 1 && handling == 1)))
                input = (assisted ? inputs.AssistRoll : FlightTouch.StickAxis(stick, FlightTouch.Horizontal)) * invert;
        }
        else if (role == "Yaw")
        {
            if (mode == 1 && handling == 0)
            {
                if (stick != null) input = FlightTouch.StickAxis(stick, FlightTouch.Horizontal) * invert;
            }
            else if (mode == 1 && (assisted || _rudderAssisted))
            {
                // The rudder the assist held goes back to centre when it stops.
                input = assisted ? inputs.AssistYaw * invert : 0f;
                _rudderAssisted = assisted;
            }
            else if (mode >= 2)
            {
                input = -inputs.Tilt;
            }
        }
    }

    private void AutoLevel()
    {
        var body = _body;
        if (body == null) return;
        if (!_inputs.OnBothMainWheels)
        {
            var stick = _inputs.Stick;
            bool released = stick != null && FlightTouch.StickJustReleased(stick);
            if (released && !isJoyValue && !MainController.GameOverMission
                && !MainController.FinalGameCompleteMission && !body.FreezeRotation)
            {
                isJoyValue = true;
                var root = _root!;
                float yaw = root.EulerAngles.Y;
                TweenRotate.To(root.GameObject, LevelSeconds, new Vector3(0f, yaw, 0f));
                input = 0f;
                StartCoroutine(WaitForRotation(root.GameObject));
            }
            else if (input != 0f && body.FreezeRotation)
            {
                body.FreezeRotation = false;
            }
        }
        if (_inputs.Handling == 0) body.FreezeRotation = false;
    }

    /// <summary>Ends a levelling: one second of game time later the aircraft stops rotating.</summary>
    public IEnumerator WaitForRotation(GameObject g)
    {
        yield return new WaitForSeconds(LevelSeconds);
        var body = g.GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
    }

    /// <summary>Rotates the section's trailing part (C and D) about its hinge line by the current deflection.</summary>
    public void ModifyWingGeometry(int SectionIndex, ref Vector3 A, ref Vector3 B, ref Vector3 C, ref Vector3 D)
    {
        if (SectionIndex < 0 || SectionIndex >= AffectedSections.Count || !AffectedSections[SectionIndex]) return;
        Vector3 rootHinge = D + (A - D) * RootHingeDistanceFromTrailingEdge;
        Vector3 tipHinge = C + (B - C) * TipHingeDistanceFromTrailingEdge;
        WingRootAileronHingePos = rootHinge;
        WingTipAileronHingePos = tipHinge;
        Vector3 axis = VectorMath.SafeNormalize(tipHinge - rootHinge);
        if (axis == Vector3.Zero) return;
        float deflection = CurrentDeflection;
        int bits = BitConverter.SingleToInt32Bits(deflection);
        if (!_cacheValid || bits != _cachedDeflectionBits)
        {
            float half = deflection * 0.017453292f * 0.5f;
            _halfSin = MathF.Sin(half);
            _halfCos = MathF.Cos(half);
            _cachedDeflectionBits = bits;
            _cacheValid = true;
        }
        var q = new Quaternion(axis.X * _halfSin, axis.Y * _halfSin, axis.Z * _halfSin, _halfCos);
        D = rootHinge + Vector3.Transform(D - rootHinge, q);
        C = tipHinge + Vector3.Transform(C - tipHinge, q);
    }
}
