using System.Numerics;

namespace Quillby.Game.Flight;

/// <summary>Lets the wing on the same object feel an engine's thrust as extra oncoming air over chosen sections.</summary>
public class PropWash : AircraftAttachment
{
    /// <summary>Left empty, it is filled with one true entry per section of the wing before the first frame.</summary>
    public List<bool> AffectedSections = new();
    public Engine? PropWashSource;
    public float PropWashStrength = 0.01f;

    public Vector3 GetPropWash() => PropWashSource != null ? PropWashSource.Thrust : Vector3.Zero;

    protected override void Start()
    {
        if (AffectedSections.Count > 0) return;
        var wing = GetComponent<Wing>();
        if (wing != null)
            for (int i = 0; i < wing.SectionCount; i++) AffectedSections.Add(true);
    }
}
