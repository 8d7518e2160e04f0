using System.Numerics;

namespace Quillby.Game.Content.Map;

/// <summary>
/// A paved runway. Its first threshold is where an aircraft taking off along <see cref="HeadingDegrees"/>
/// starts its roll; the second is the far end. Headings are rotations about the vertical axis
/// (0 along +z, 90 along +x), and the painted numbers are the headings in tens of degrees.
/// </summary>
public sealed class Runway
{
    public Runway(Vector3 centre, float headingDegrees, float length, float width)
    {
        Centre = centre;
        HeadingDegrees = headingDegrees;
        Length = length;
        Width = width;
        float r = headingDegrees * MathF.PI / 180f;
        Direction = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        Right = new Vector3(Direction.Z, 0f, -Direction.X);
    }

    public Vector3 Centre { get; }
    public float HeadingDegrees { get; }
    public float ReverseHeadingDegrees => (HeadingDegrees + 180f) % 360f;
    public float Length { get; }
    public float Width { get; }
    public float Elevation => Centre.Y;
    /// <summary>Unit vector from the first threshold to the second.</summary>
    public Vector3 Direction { get; }
    /// <summary>Unit vector to the right of <see cref="Direction"/> (seen from above, heading along it).</summary>
    public Vector3 Right { get; }
    public Vector3 ThresholdA => Centre - Direction * (Length * 0.5f);
    public Vector3 ThresholdB => Centre + Direction * (Length * 0.5f);
    /// <summary>Painted at the first threshold: the heading flown from it, "09" for 90°.</summary>
    public string NumberA => Number(HeadingDegrees);
    public string NumberB => Number(ReverseHeadingDegrees);

    /// <summary>A point on the runway's surface, <paramref name="along"/> metres from the first threshold toward the second.</summary>
    public Vector3 PointFromA(float along, float lateral = 0f) => ThresholdA + Direction * along + Right * lateral;

    /// <summary>A point on the runway's surface, <paramref name="along"/> metres from the second threshold toward the first.</summary>
    public Vector3 PointFromB(float along, float lateral = 0f) => ThresholdB - Direction * along - Right * lateral;

    /// <summary>True when (x, z) lies on the paved surface.</summary>
    public bool Contains(Vector3 p)
    {
        var d = p - Centre;
        float s = d.X * Direction.X + d.Z * Direction.Z, t = d.X * Right.X + d.Z * Right.Z;
        return MathF.Abs(s) <= Length * 0.5f && MathF.Abs(t) <= Width * 0.5f;
    }

    private static string Number(float heading)
    {
        int n = (int)MathF.Round(heading / 10f, MidpointRounding.AwayFromZero) % 36;
        if (n == 0) n = 36;
        return n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>An airfield of the world: its runway, taxiway, apron and hangars, on flat ground.</summary>
public sealed class Airport
{
    internal Airport(string name, Runway runway, float taxiwaySide)
    {
        Name = name;
        Runway = runway;
        TaxiwaySide = taxiwaySide;
    }

    public string Name { get; }
    public Runway Runway { get; }
    public float Elevation => Runway.Elevation;
    /// <summary>+1 when the taxiway and buildings lie to the runway's right, −1 to its left.</summary>
    public float TaxiwaySide { get; }
    /// <summary>Centre of the apron in front of the hangars.</summary>
    public Vector3 ApronCentre => Runway.Centre + Runway.Right * (TaxiwaySide * WorldLayout.ApronOffset);
    /// <summary>Foot of the control tower, at the apron's far end behind the hangars.</summary>
    public Vector3 TowerFoot => Runway.Centre + Runway.Direction * 300f + Runway.Right * (TaxiwaySide * (WorldLayout.ApronOffset + 148f));
    /// <summary>Height of the tower's cab above the field.</summary>
    public const float CabHeight = 28f;
    /// <summary>Where one stands in the cab to watch the runway: just outside its glass, on the runway side.</summary>
    public Vector3 TowerCab => TowerFoot - Runway.Right * (TaxiwaySide * CabReach) + new Vector3(0f, CabHeight, 0f);
    /// <summary>From the tower's axis to just past its roof's corner (a 13 m square turned 45°): outside, not inside the cab.</summary>
    public const float CabReach = 10f;
}
