namespace Quillby.Game.Hangar;

/// <summary>
/// Names of the buttons and axes the menus read from the platform's input: the desktop binds its
/// keys and gamepad to them (Left/Right or A/D, Tab, Enter, Shift + arrows, the right stick).
/// </summary>
public static class MenuInput
{
    public const string Left = "MenuLeft";
    public const string Right = "MenuRight";
    public const string Next = "MenuNext";
    public const string Previous = "MenuPrevious";
    public const string Submit = "MenuSubmit";
    /// <summary>Orbit of the hangar camera, −1..1: right turns the view right.</summary>
    public const string OrbitX = "MenuOrbitX";
    /// <summary>Orbit of the hangar camera, −1..1: up raises the view.</summary>
    public const string OrbitY = "MenuOrbitY";
}
