using System.Numerics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>
/// The flight's touch layout and its view of it: stick 0 (bottom left) and the zones of the engine,
/// pause, camera, gear and brake buttons; zones 1 to 4 exist but stay hidden. Each control names
/// the action a desktop binds its keys to. A missing kit, stick or zone reads as a control at rest.
/// </summary>
public static class FlightTouch
{
    public const int StickIndex = 0;
    public const int EngineZone = 0;
    public const int PauseZone = 5;
    public const int CameraZone = 6;
    public const int GearZone = 7;
    public const int BrakeZone = 8;
    public const int ZoneCount = 9;
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    // Actions of the flight layout; a desktop binds keys and pad buttons to these names.
    public const string StickAction = "Stick";
    public const string EngineAction = "Engine";
    public const string PauseAction = "Pause";
    public const string CameraAction = "Camera";
    public const string GearAction = "Gear";
    public const string BrakeAction = "Brake";

    /// <summary>Lays the flight controls out on an empty kit, in the index order the flight reads them by.</summary>
    public static TouchControls AddFlightLayout(TouchControls kit)
    {
        kit.AddStick(new Vector2(-290f, -130f), 70f, StickAction);
        for (int i = 0; i < ZoneCount; i++)
        {
            switch (i)
            {
                case EngineZone: kit.AddZone("Engine", new Vector2(300f, -185f), new Vector2(90f, 70f), "TouchEngine", EngineAction); break;
                case PauseZone: kit.AddZone("Pause", new Vector2(360f, 205f), new Vector2(60f, 50f), "TouchPause", PauseAction); break;
                case CameraZone: kit.AddZone("Camera", new Vector2(285f, 205f), new Vector2(60f, 50f), "TouchCamera", CameraAction); break;
                case GearZone: kit.AddZone("Gear", new Vector2(300f, -105f), new Vector2(90f, 60f), "TouchGear", GearAction); break;
                case BrakeZone: kit.AddZone("Brake", new Vector2(190f, -185f), new Vector2(90f, 70f), "TouchBrake", BrakeAction); break;
                default: kit.AddZone("Zone" + i, Vector2.Zero, Vector2.Zero).HideAndDisable = true; break;
            }
        }
        return kit;
    }

    /// <summary>A scene object carrying the touch controls with the flight layout.</summary>
    public static TouchControls Create(World world, string name = "TouchControls") =>
        AddFlightLayout(new GameObject(name, world).AddComponent<TouchControls>());

    /// <summary>Hides (or shows) the controls that only a flight in progress needs: the stick, pause, camera and brake.</summary>
    public static void HideFlightControls(TouchControls? kit, bool hide)
    {
        SetStickHidden(kit, StickIndex, hide);
        SetZoneHidden(kit, PauseZone, hide);
        SetZoneHidden(kit, CameraZone, hide);
        SetZoneHidden(kit, BrakeZone, hide);
    }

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
