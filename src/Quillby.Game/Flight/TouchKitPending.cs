// Provisional: the platform's touch-controls kit is not in the tree yet. Until it is, the flight
// components see a kit with its controls at rest; this file goes when the kit arrives.
global using TouchControls = Quillby.Game.Flight.PendingTouchControls;
global using TouchStick = Quillby.Game.Flight.PendingTouchStick;

using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

public sealed class PendingTouchControls : Component
{
    private readonly PendingTouchStick _stick = new();
    private readonly PendingTouchZone[] _zones = new PendingTouchZone[9];

    public PendingTouchControls()
    {
        for (int i = 0; i < _zones.Length; i++) _zones[i] = new PendingTouchZone();
    }

    public PendingTouchStick? GetStick(int index) => index == 0 ? _stick : null;
    public PendingTouchZone? GetZone(int index) => index >= 0 && index < _zones.Length ? _zones[index] : null;
}

public sealed class PendingTouchStick
{
    public bool HideAndDisable;
    public float GetAxis(string name) => 0f;
    public bool Pressed() => false;
    public bool JustReleased() => false;
}

public sealed class PendingTouchZone
{
    public bool HideAndDisable;
    public bool JustPressed(int finger, bool countMidFramePress, bool countMidFrameRelease) => false;
    public bool SingleFingerPressed(bool countMidFramePress, bool countMidFrameRelease) => false;
}
