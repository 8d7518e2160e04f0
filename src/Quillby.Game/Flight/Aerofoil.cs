using Quillby.Platform.Curves;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>Lift, drag and pitching-moment coefficients over the signed angle of attack in degrees.</summary>
public class Aerofoil : Component
{
    public KeyedCurve CL = new(new Keyframe(0f, 0f));
    public KeyedCurve CD = new(new Keyframe(0f, 0f));
    public KeyedCurve CM = new(new Keyframe(0f, 0f));
}
