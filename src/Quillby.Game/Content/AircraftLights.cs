using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>
/// An aircraft's lights after dark: red on the left wing tip, green on the right, white on the tail,
/// a white landing light in the nose, and a red beacon on top that flashes.
/// </summary>
public sealed class AircraftLights : Component
{
    public const string ObjectName = "Lights";
    public const float FlashPeriod = 1.2f, FlashOn = 0.15f;

    public static readonly Color Left = new(255, 30, 24);
    public static readonly Color Right = new(40, 255, 90);
    public static readonly Color Tail = new(255, 255, 250);
    public static readonly Color Landing = new(255, 252, 240);
    public static readonly Color Beacon = new(255, 40, 20);

    public LightPoints Steady { get; private set; } = null!;
    public LightPoints Flashing { get; private set; } = null!;

    /// <summary>Adds the lights under the aircraft's painted body, placed from its entry.</summary>
    public static AircraftLights Add(GameObject body, AircraftDesign s)
    {
        var go = new GameObject(ObjectName, body.World);
        go.Transform.SetParent(body.Transform, false);
        var lights = go.AddComponent<AircraftLights>();
        lights.Steady = go.AddComponent<LightPoints>();
        var beacon = new GameObject("Beacon", body.World);
        beacon.Transform.SetParent(go.Transform, false);
        lights.Flashing = beacon.AddComponent<LightPoints>();

        Vector3 leftTip, rightTip;
        if (s.IsHelicopter)
        {
            float hw = s.FuselageWidth * 0.5f + 0.05f;
            leftTip = new Vector3(-hw, 0f, s.WingZ);
            rightTip = new Vector3(hw, 0f, s.WingZ);
        }
        else
        {
            var (_, _, ltl, ltt) = AircraftLayout.Wing(s, true).Corners();
            var (_, _, rtl, rtt) = AircraftLayout.Wing(s, false).Corners();
            leftTip = (ltl + ltt) * 0.5f - Vector3.UnitX * 0.1f;
            rightTip = (rtl + rtt) * 0.5f + Vector3.UnitX * 0.1f;
        }
        float tailZ = s.NoseZ - s.FuselageLength;
        var tail = AircraftLayout.FuselageAt(s, tailZ + 0.05f);
        var mid = AircraftLayout.FuselageAt(s, s.WingZ);
        var nose = AircraftLayout.FuselageAt(s, s.NoseZ - s.FuselageLength * 0.08f);
        lights.Steady.Add(leftTip, Left, 0.25f, 2f);
        lights.Steady.Add(rightTip, Right, 0.25f, 2f);
        lights.Steady.Add(new Vector3(0f, tail.CentreY, tailZ - 0.05f), Tail, 0.25f, 2f);
        lights.Steady.Add(new Vector3(0f, nose.Bottom + nose.HalfHeight * 0.4f, s.NoseZ + 0.05f), Landing, 0.5f, 3f);
        lights.Flashing.Add(new Vector3(0f, mid.Top + 0.08f, s.WingZ - 0.3f), Beacon, 0.35f, 2.5f);
        return lights;
    }

    protected override void Update()
    {
        float t = (float)(World.Time.Time % FlashPeriod);
        Flashing.Visible = t < FlashOn;
    }
}
