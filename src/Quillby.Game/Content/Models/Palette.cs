using Quillby.Platform.Rendering;

namespace Quillby.Game.Content.Models;

/// <summary>The shared colours of the aircraft and cockpit parts that are not painted with a livery.</summary>
public static class Palette
{
    /// <summary>Vertex colour of painted parts: the livery texture shows unchanged.</summary>
    public static readonly Color Paint = Color.White;

    public static readonly Color TyreBlack = new(28, 28, 30);
    public static readonly Color Hub = new(190, 192, 196);
    public static readonly Color HubDark = new(120, 122, 128);
    public static readonly Color MetalGrey = new(150, 154, 160);
    public static readonly Color MetalLight = new(200, 203, 208);
    public static readonly Color DarkMetal = new(70, 72, 78);
    public static readonly Color Strut = new(175, 178, 184);

    public static readonly Color Glass = new(34, 48, 66);
    public static readonly Color CanopyFrame = new(52, 54, 58);

    public static readonly Color IntakeDark = new(22, 22, 26);
    public static readonly Color IntakeLip = new(205, 208, 214);
    public static readonly Color Exhaust = new(58, 52, 48);
    public static readonly Color ExhaustCone = new(40, 36, 34);

    public static readonly Color PropBlade = new(38, 38, 42);
    public static readonly Color PropTip = new(250, 210, 30);
    public static readonly Color PropDisc = new(60, 60, 66, 70);
    public static readonly Color PropDiscTip = new(250, 210, 30, 90);
    public static readonly Color FanDisc = new(70, 72, 78, 230);
    public static readonly Color RotorBlade = new(48, 50, 52);
    public static readonly Color RotorTip = new(235, 235, 230);
    public static readonly Color RotorDisc = new(40, 42, 46, 55);
    public static readonly Color RotorHub = new(80, 82, 86);

    public static readonly Color CockpitGrey = new(58, 60, 64);
    public static readonly Color CockpitDark = new(36, 37, 40);
    public static readonly Color DialFace = new(18, 18, 20);
    public static readonly Color DialMark = new(235, 235, 235);
    public static readonly Color Bezel = new(90, 92, 98);
    public static readonly Color NeedleWhite = new(245, 245, 240);
    public static readonly Color KnobBlack = new(20, 20, 22);
    public static readonly Color AttitudeSky = new(70, 150, 230);
    public static readonly Color AttitudeGround = new(140, 90, 45);
    public static readonly Color AttitudeLine = new(250, 250, 250);
    public static readonly Color Symbol = new(255, 160, 20);

    public static readonly Color NavRed = new(230, 30, 30);
    public static readonly Color NavGreen = new(30, 200, 60);
}
