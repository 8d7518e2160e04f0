using Quillby.Platform.Rendering;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content;

/// <summary>
/// Every sprite name the game shows, with how it looks. Names are matched whole, as written in the
/// pages and scripts (the old spellings the scenes keep included); the builders give a widget its
/// name's style, and the table is registered at start so a name given at run time has one too.
/// </summary>
public static class SpriteStyles
{
    // The interface's palette.
    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly Color PanelColor = new(18, 24, 34, 200);
    private static readonly Color PanelEdge = new(255, 255, 255, 40);
    private static readonly Color Accent = new(255, 166, 38, 255);
    private static readonly Color AccentDark = new(214, 118, 16, 255);
    private static readonly Color TextDim = new(200, 210, 225, 255);

    public static IReadOnlyDictionary<string, UiSpriteStyle> All { get; } = new Dictionary<string, UiSpriteStyle>(StringComparer.Ordinal)
    {
        // The boot pages: the splash's sky and aircraft, the loading spinner's frames and bar, the dark screens and cards.
        ["SplashSky"] = new(UiSpriteKind.Sky, new Color(62, 132, 214, 255)),
        ["SplashPlane"] = new(UiSpriteKind.PlaneArt, White),
        ["LoadingIcon_1"] = new(UiSpriteKind.Spinner, White, 1),
        ["LoadingIcon_2"] = new(UiSpriteKind.Spinner, White, 2),
        ["LoadingIcon_3"] = new(UiSpriteKind.Spinner, White, 3),
        ["LoadingIcon_4"] = new(UiSpriteKind.Spinner, White, 4),
        ["LoadingIcon_5"] = new(UiSpriteKind.Spinner, White, 5),
        ["LoadingIcon_6"] = new(UiSpriteKind.Spinner, White, 6),
        ["LoadingIcon_7"] = new(UiSpriteKind.Spinner, White, 7),
        ["LoadingIcon_8"] = new(UiSpriteKind.Spinner, White, 8),
        ["LoadingBarBlue"] = new(UiSpriteKind.Bar, new Color(70, 150, 240, 255)),
        ["FadeDark"] = new(UiSpriteKind.Solid, new Color(10, 14, 22, 255)),
        ["FadeBlack"] = new(UiSpriteKind.Solid, White),
        ["PromptBackdrop"] = new(UiSpriteKind.Solid, new Color(10, 14, 22, 255)),
        ["PageCard"] = new(UiSpriteKind.Card, PanelColor),
        ["TextBoxPanel"] = new(UiSpriteKind.TextBox, new Color(0, 0, 0, 120)),
        // Panels behind text.
        ["Panel"] = new(UiSpriteKind.Panel, PanelColor),
        ["PanelHud"] = new(UiSpriteKind.Panel, PanelColor),
        ["PanelWarning"] = new(UiSpriteKind.Panel, PanelColor),
        ["PromptPanel"] = new(UiSpriteKind.Panel, PanelColor),
        ["PromptTitlePanel"] = new(UiSpriteKind.Panel, PanelColor),
        // Buttons: the plain look, its hover, pressed and disabled images, and the accent look of the button that goes on.
        ["GuiButton"] = new(UiSpriteKind.Button, PanelColor),
        ["GuiButtonHover"] = new(UiSpriteKind.ButtonHover, PanelColor),
        ["GuiButtonActive"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["ButtonPressed"] = new(UiSpriteKind.ButtonPressed, AccentDark),
        ["ButtonDisabled"] = new(UiSpriteKind.ButtonDisabled, PanelColor),
        ["UnlockButtonDisabled"] = new(UiSpriteKind.ButtonDisabled, PanelColor),
        ["FooterTab"] = new(UiSpriteKind.Button, PanelColor),
        ["HomeButton"] = new(UiSpriteKind.Button, PanelColor),
        ["RestartButton"] = new(UiSpriteKind.Button, PanelColor),
        ["FeedbackCloseButton"] = new(UiSpriteKind.Button, PanelColor),
        ["RateNoButton"] = new(UiSpriteKind.Button, PanelColor),
        ["ExitBackButton"] = new(UiSpriteKind.Button, PanelColor),
        ["ExitQuitButton"] = new(UiSpriteKind.Button, PanelColor),
        ["MoreGamesButton"] = new(UiSpriteKind.Button, PanelColor),
        ["WatchVideoButton"] = new(UiSpriteKind.Button, PanelColor),
        ["PrimaryButton"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["ButtonPrimary"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["FooterButtonOn"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["AcceptPrimary"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["SendPrimary"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["RateYesPrimary"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["ExitRatePrimary"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["DownloadGamesPrimary"] = new(UiSpriteKind.PrimaryButton, Accent),
        ["Circle"] = new(UiSpriteKind.Circle, White),
        ["CirclePressed"] = new(UiSpriteKind.CirclePressed, AccentDark),
        // Bars, sliders and the list's scroll thumb.
        ["GreenBar"] = new(UiSpriteKind.Bar, new Color(88, 204, 96, 255)),
        ["YellowBar"] = new(UiSpriteKind.Bar, new Color(250, 206, 60, 255)),
        ["RedBar"] = new(UiSpriteKind.Bar, new Color(232, 70, 60, 255)),
        ["SliderBack"] = new(UiSpriteKind.SliderBack, PanelColor),
        ["SliderFill"] = new(UiSpriteKind.SliderFill, Accent),
        ["SliderThumb"] = new(UiSpriteKind.SliderThumb, White),
        ["SliderThumbBar"] = new(UiSpriteKind.ScrollThumb, new Color(235, 240, 248, 230)),
        // The hangar: mode ticks, the options page's boxes, the lock and price of an aircraft, mission tiles and pins, the focus ring, the arrows, cash and medals.
        ["ModeSelectTick"] = new(UiSpriteKind.TickSelected, Accent),
        ["ModeEnableTick"] = new(UiSpriteKind.TickEnabled, White),
        ["ModeDisableTick"] = new(UiSpriteKind.TickLocked, TextDim),
        ["CheckImage"] = new(UiSpriteKind.Checked, Accent),
        ["DontCheckImage"] = new(UiSpriteKind.Unchecked, White),
        ["OptionChecked"] = new(UiSpriteKind.Checked, Accent),
        ["OptionUnchecked"] = new(UiSpriteKind.Unchecked, White),
        ["LockedPlane"] = new(UiSpriteKind.LockBadge, White),
        ["PricePlate"] = new(UiSpriteKind.PricePlate, Accent),
        ["MissionTile"] = new(UiSpriteKind.MissionTile, new Color(46, 60, 84, 235)),
        ["MissionTileLocked"] = new(UiSpriteKind.MissionTileLocked, new Color(14, 18, 26, 200)),
        // Spelt so by the hangar's script and the scenes that store its fields.
        ["GreenDstination"] = new(UiSpriteKind.DestinationMarker, new Color(88, 214, 110, 255)),
        ["YellowDestination"] = new(UiSpriteKind.DestinationMarker, new Color(250, 206, 60, 255), 1),
        ["FocusRing"] = new(UiSpriteKind.FocusRing, Accent),
        ["LeftArrow"] = new(UiSpriteKind.Arrow, White, 2),
        ["RightArrow"] = new(UiSpriteKind.Arrow, White),
        ["CashIcon"] = new(UiSpriteKind.Icon, White, 0, "Cash"),
        ["MedalIcon"] = new(UiSpriteKind.Icon, White, 0, "Medal"),
        // A flight: the stars of a landing, the lesson's hand and arrow, the minimap's pieces, the touch stick and buttons.
        ["Star"] = new(UiSpriteKind.Star, new Color(255, 205, 60, 255)),
        ["StarEmpty"] = new(UiSpriteKind.StarEmpty, White),
        ["TutorialHand"] = new(UiSpriteKind.Hand, White),
        ["TutorialArrow"] = new(UiSpriteKind.Arrow, White),
        ["ArrowDown"] = new(UiSpriteKind.Arrow, White, 3),
        ["MinimapFrame"] = new(UiSpriteKind.MinimapFrame, PanelEdge),
        ["MinimapPlayer"] = new(UiSpriteKind.MinimapPlayer, White),
        ["MinimapRing"] = new(UiSpriteKind.MinimapRing, new Color(255, 90, 70, 255)),
        ["MinimapArrowhead"] = new(UiSpriteKind.MinimapArrowhead, White),
        ["MinimapDestination"] = new(UiSpriteKind.Icon, White, 0, "Map"),
        ["MapSolid"] = new(UiSpriteKind.Solid, White),
        ["StickBase"] = new(UiSpriteKind.StickBase, PanelColor),
        ["StickKnob"] = new(UiSpriteKind.StickKnob, White),
        ["TouchEngine"] = new(UiSpriteKind.Icon, White, 1, "Engine"),
        ["TouchGear"] = new(UiSpriteKind.Icon, White, 1, "LandingGear"),
        ["TouchBrake"] = new(UiSpriteKind.Icon, White, 1, "Brake"),
        ["TouchCamera"] = new(UiSpriteKind.Icon, White, 1, "Camera"),
        ["TouchPause"] = new(UiSpriteKind.Icon, White, 1, "Pause"),
    };

    /// <summary>The name's style, or none for a name the game does not have.</summary>
    public static UiSpriteStyle Of(string? name) => name != null && All.TryGetValue(name, out var s) ? s : default;

    /// <summary>Gives every name its style in the platform's registry; a second call changes nothing.</summary>
    public static void Register()
    {
        foreach (var (name, style) in All) UiSpriteStyles.Register(name, style);
    }
}
