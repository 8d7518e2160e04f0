using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>
/// Turns the propeller (or rotor) of a model that is only looked at, at a steady RPM, showing the
/// blurred disc above the same RPM an engine would. A flyable aircraft's engines turn their own.
/// </summary>
public sealed class PropellerSpinner : Component
{
    public Transform? Pivot;
    public Vector3 SpinAxis = new(0f, 0f, 1f);
    public GameObject? SlowPropeller;
    public GameObject? FastPropeller;
    public float RPM = 120f;
    public float RPMToUseFastProp = 300f;

    protected override void Update()
    {
        if (SlowPropeller != null && FastPropeller != null)
        {
            bool fast = RPM > RPMToUseFastProp;
            if (SlowPropeller.ActiveSelf == fast) SlowPropeller.SetActive(!fast);
            if (FastPropeller.ActiveSelf != fast) FastPropeller.SetActive(fast);
        }
        Pivot?.Rotate(SpinAxis, RPM * 360f / 60f * World.Time.DeltaTime, Space.Self);
    }
}
