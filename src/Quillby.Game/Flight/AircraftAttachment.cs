using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>A part of the aircraft that reacts to the player's controls while the aircraft says so.</summary>
public class AircraftAttachment : Component
{
    /// <summary>Written only through <see cref="SetControllable"/> and <see cref="Aircraft.EnableControl"/>.</summary>
    public bool Controllable = false;

    public void SetControllable(bool enable) => Controllable = enable;
}
