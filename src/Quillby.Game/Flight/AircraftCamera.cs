using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>A camera rig of the aircraft; the active one drives the scene's main camera.</summary>
public class AircraftCamera : Component
{
    public bool CameraActive = false;

    public virtual void OnCameraEnabled() { }

    public virtual void OnCameraDisabled() { }

    public void SetCameraActive(bool active)
    {
        if (active == CameraActive) return;
        CameraActive = active;
        if (active) OnCameraEnabled();
        else OnCameraDisabled();
    }
}
