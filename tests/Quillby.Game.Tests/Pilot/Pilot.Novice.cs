namespace Quillby.Game.Tests.Flight;

/// <summary>The novice: keys only, a reaction delay, and only what the HUD and the guide arrow show.</summary>
internal sealed partial class Pilot
{
    /// <summary>Flies by keys, late, from the HUD's readings only.</summary>
    public bool Novice { get; init; }

    private void DriveKeys() { }

    private void See() { }
}
