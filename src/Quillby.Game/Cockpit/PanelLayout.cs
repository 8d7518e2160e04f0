using Quillby.Platform.Rendering;

namespace Quillby.Game.Cockpit;

/// <summary>The families of instrument panel: each has its own arrangement and colours.</summary>
public enum PanelStyle
{
    Light,
    Airliner,
    Jet,
    Helicopter,
}

/// <summary>The instruments a panel can carry.</summary>
public enum PanelDial
{
    Airspeed,
    Attitude,
    Altimeter,
    Climb,
    Rpm,
    Heading,
    Bank,
}

/// <summary>One dial on the panel: its column (in dial pitches from the centre), its row (0 on top) and its size.</summary>
public readonly record struct DialSlot(PanelDial Dial, float Column, int Row, float Size = 1f);

/// <summary>An instrument panel's arrangement of dials in two rows and its colours.</summary>
public sealed record PanelLayout(PanelStyle Style, DialSlot[] Slots, Color Face, Color Shield, Color Bezel)
{
    public const int Rows = 2;

    /// <summary>The panel of a style.</summary>
    public static PanelLayout For(PanelStyle style) => style switch
    {
        // The classic six in two rows of three, the engine beside them. Every panel has its wider
        // row on top: the lower row sits between the on-screen stick and the brake button.
        PanelStyle.Light => new(style, new DialSlot[]
        {
            new(PanelDial.Airspeed, -1f, 0), new(PanelDial.Attitude, 0f, 0), new(PanelDial.Altimeter, 1f, 0),
            new(PanelDial.Rpm, 2.1f, 0, 0.85f),
            new(PanelDial.Bank, -1f, 1), new(PanelDial.Heading, 0f, 1), new(PanelDial.Climb, 1f, 1),
        }, new Color(92, 88, 80), new Color(34, 32, 30), new Color(150, 152, 156)),
        // A large attitude and heading pair in a wide, blue-grey panel; climb beside the altimeter, engine under it.
        PanelStyle.Airliner => new(style, new DialSlot[]
        {
            new(PanelDial.Airspeed, -1.1f, 0), new(PanelDial.Attitude, 0f, 0, 1.12f), new(PanelDial.Altimeter, 1.1f, 0), new(PanelDial.Climb, 2.15f, 0, 0.9f),
            new(PanelDial.Bank, -1.1f, 1), new(PanelDial.Heading, 0f, 1, 1.12f), new(PanelDial.Rpm, 1.1f, 1),
        }, new Color(66, 84, 98), new Color(38, 46, 56), new Color(120, 132, 142)),
        // Black and compact: flight instruments in a T, small engine and bank gauges tucked in.
        PanelStyle.Jet => new(style, new DialSlot[]
        {
            new(PanelDial.Airspeed, -1.05f, 0), new(PanelDial.Attitude, 0f, 0, 1.1f), new(PanelDial.Altimeter, 1.05f, 0),
            new(PanelDial.Bank, 2.05f, 0, 0.9f), new(PanelDial.Rpm, -1.05f, 1), new(PanelDial.Heading, 0f, 1, 1.1f), new(PanelDial.Climb, 1.05f, 1),
        }, new Color(34, 36, 36), new Color(20, 20, 20), new Color(70, 72, 74)),
        // Rotor speed large at the end of the top row, a large attitude ball, then the flight instruments.
        PanelStyle.Helicopter => new(style, new DialSlot[]
        {
            new(PanelDial.Airspeed, -1.15f, 0), new(PanelDial.Attitude, 0f, 0, 1.12f), new(PanelDial.Altimeter, 1.15f, 0), new(PanelDial.Rpm, 2.3f, 0, 1.12f),
            new(PanelDial.Bank, -1.15f, 1), new(PanelDial.Heading, 0f, 1), new(PanelDial.Climb, 1.15f, 1),
        }, new Color(70, 78, 60), new Color(40, 44, 34), new Color(104, 108, 96)),
        _ => For(PanelStyle.Light),
    };

    /// <summary>Leftmost and rightmost edge of the dials, in dial pitches.</summary>
    public (float Left, float Right) Extent(float radiusInPitches)
    {
        float l = float.MaxValue, r = float.MinValue;
        foreach (var s in Slots)
        {
            l = MathF.Min(l, s.Column - s.Size * radiusInPitches);
            r = MathF.Max(r, s.Column + s.Size * radiusInPitches);
        }
        return (l, r);
    }
}
