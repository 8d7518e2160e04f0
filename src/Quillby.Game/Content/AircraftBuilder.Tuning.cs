namespace Quillby.Game.Content;

// The builder's tuning values that are not part of an aircraft's entry.
public static partial class AircraftBuilder
{
    /// <summary>How fast a display model's propellers turn: slow enough to see the blades.</summary>
    public const float DisplayPropellerRpm = 90f;

    /// <summary>Above this share of the way from idle to full RPM an engine shows its blurred disc.</summary>
    private const float FastPropellerShare = 0.15f;

    private static float FastPropellerRpm(AircraftDesign s) => s.IdleRPM + (s.MaxRPM - s.IdleRPM) * FastPropellerShare;
}
