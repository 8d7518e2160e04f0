using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>
/// The flight's view of the on-screen touch controls: stick 0 and the zones of the engine, pause,
/// camera, gear and brake buttons. A missing kit, stick or zone reads as a control at rest.
/// </summary>
public static class FlightTouch
{
    public const int EngineZone = 0;
    public const int PauseZone = 5;
    public const int CameraZone = 6;
    public const int GearZone = 7;
    public const int BrakeZone = 8;
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>The scene's touch-controls object, found once by the components before their first frame.</summary>
    public static TouchControls? Find(World world) => world.Scenes.FindComponent<TouchControls>();

    public static TouchStick? Stick(TouchControls? kit, int index) =>
        kit != null && index >= 0 && index < kit.Sticks.Count ? kit.Stick(index) : null;

    public static TouchZone? Zone(TouchControls? kit, int index) =>
        kit != null && index >= 0 && index < kit.Zones.Count ? kit.Zone(index) : null;

    public static float StickAxis(TouchStick stick, string axis) => stick.GetAxis(axis);

    public static bool StickPressed(TouchStick stick) => stick.Pressed;

    public static bool StickJustReleased(TouchStick stick) => stick.JustReleased;

    /// <summary>Zone just pressed by finger 0, presses and releases within one frame not counted.</summary>
    public static bool ZoneJustPressed(TouchControls? kit, int zone) =>
        Zone(kit, zone) is { } z && z.JustPressed(0, false, false);

    /// <summary>Zone held by exactly one finger, a press within the frame counted, a release not.</summary>
    public static bool ZoneSingleHeld(TouchControls? kit, int zone) =>
        Zone(kit, zone) is { } z && z.SingleFingerPressed(true, false);

    public static void SetZoneHidden(TouchControls? kit, int zone, bool hidden)
    {
        var z = Zone(kit, zone);
        if (z != null) z.HideAndDisable = hidden;
    }

    public static void SetStickHidden(TouchControls? kit, int index, bool hidden)
    {
        var s = Stick(kit, index);
        if (s != null) s.HideAndDisable = hidden;
    }
}
