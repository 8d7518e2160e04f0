/*
 * Turns one of three sources into an axis value or a button state, chosen by Source at each read.
 * GetAxisInput and GetButton fetch the raw value, then apply the shared Invert flag; for a
 * reflected source both go through Reader, which caches the field lookup. The button path also
 * keeps the previous result so that GetButtonPressed can report a press edge. That edge compares
 * successive reads, not frames, so a button should be polled once per frame, as LandingGear does
 * in its Update.
 */
using System.Numerics;
using Quillby.Platform;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

public enum InputSource
{
    InputManager = 0,
    Reflected = 1,
    Manual = 2,
}

/// <summary>
/// One input role of a component (an axis, a button and its press edge) read from the platform's
/// named inputs, a public field of another component, or a value set by code.
/// </summary>
public sealed class InputController
{
    public InputSource Source = InputSource.InputManager;
    public bool Invert;
    public string AxisName = "";
    public string ButtonName = "";
    public Component? ReflectedComponent;
    public int ReflectedFieldVector2Axis;
    public int ReflectedFieldVector3Axis;
    public string ReflectedFieldName = "";
    public float ManualInput;
    public bool ManualButtonPressed;
    /// <summary>
    /// Result of the latest GetButton call, after inversion; the next call compares against it.
    /// </summary>
    public bool ButtonPressedLastFrame;
    public bool ButtonWasPressedThisFrame;

    // A controller without a name warns once, not every frame it is polled.
    private bool _warnedAxis, _warnedButton;
    private FieldReader? _reader;
    private Component? _readerComponent;
    private string? _readerField;

    public void SetInputSource(InputSource newSource) => Source = newSource;

    /// <summary>
    /// Outside manual mode this warns but still stores the value, which takes effect once Source is
    /// Manual. An input of 1.5 is stored as 1.
    /// </summary>
    public void SetManualInputMinusOneToOne(float input)
    {
        if (Source != InputSource.Manual)
            Log.Warning("InputController - Setting manual input when not in manual input mode.");
        ManualInput = Math.Clamp(input, -1f, 1f);
    }

    public void SetManualInputButtonPressed(bool isPressed) => ManualButtonPressed = isPressed;

    public float GetAxisInput()
    {
        float value = 0f;
        switch (Source)
        {
            case InputSource.Manual:
                value = ManualInput;
                break;
            case InputSource.Reflected:
                var reader = Reader();
                if (reader != null)
                {
                    // A field of another kind, such as a bool, reads as 0 on an axis.
                    value = reader.Kind switch
                    {
                        FieldKind.Float => reader.Float!(ReflectedComponent!),
                        FieldKind.Vector2 => Component(reader.Vector2!(ReflectedComponent!), ReflectedFieldVector2Axis),
                        FieldKind.Vector3 => Component(reader.Vector3!(ReflectedComponent!), ReflectedFieldVector3Axis),
                        _ => 0f,
                    };
                }
                break;
            case InputSource.InputManager:
                if (AxisName.Length > 0) value = World.Current?.Input.GetAxis(AxisName) ?? 0f;
                else if (!_warnedAxis) { _warnedAxis = true; Log.Warning("InputController - Trying to get input from InputManager with no axis defined."); }
                break;
        }
        // Math.Clamp passes NaN through, so it has to be replaced before the clamp.
        if (float.IsNaN(value)) value = 0f;
        value = Math.Clamp(value, -1f, 1f);
        return Invert ? -value : value;
    }

    public bool GetButton()
    {
        bool raw = false;
        switch (Source)
        {
            case InputSource.Manual:
                raw = ManualButtonPressed;
                break;
            case InputSource.Reflected:
                var reader = Reader();
                // Only a bool field can act as a button; a missing reader or a numeric field gives
                // false.
                raw = reader is { Kind: FieldKind.Bool } && reader.Bool!(ReflectedComponent!);
                break;
            case InputSource.InputManager:
                if (ButtonName.Length > 0) raw = World.Current?.Input.GetButton(ButtonName) ?? false;
                else if (!_warnedButton) { _warnedButton = true; Log.Warning("InputController - Trying to get input from InputManager with no button defined."); }
                break;
        }
        // Inversion comes before the edge test, so an inverted button reports its press when the
        // raw input is let go. Raw reads of false, true, true without inversion give edges of
        // false, true, false.
        bool result = raw ^ Invert;
        ButtonWasPressedThisFrame = result && !ButtonPressedLastFrame;
        ButtonPressedLastFrame = result;
        return result;
    }

    /// <summary>
    /// Advances the edge state through GetButton, so a second call in the same frame finds the
    /// button already down and returns false.
    /// </summary>
    public bool GetButtonPressed()
    {
        GetButton();
        return ButtonWasPressedThisFrame;
    }

    // An out-of-range axis selector is scene-data error; it reads the x component.
    private static float Component(Vector2 v, int axis) => axis == 1 ? v.Y : v.X;
    private static float Component(Vector3 v, int axis) => axis switch { 1 => v.Y, 2 => v.Z, _ => v.X };

    private FieldReader? Reader()
    {
        var component = ReflectedComponent;
        if (component == null || component.IsDestroyed || string.IsNullOrEmpty(ReflectedFieldName)) return null;
        // The name is compared by reference, which is cheap on every poll; an equal name in
        // another string instance only repeats the lookup. A failed lookup is cached as null too.
        if (!ReferenceEquals(component, _readerComponent) || !ReferenceEquals(ReflectedFieldName, _readerField))
        {
            _reader = ReadableFields.Find(component.GetType(), ReflectedFieldName);
            _readerComponent = component;
            _readerField = ReflectedFieldName;
        }
        return _reader;
    }
}
