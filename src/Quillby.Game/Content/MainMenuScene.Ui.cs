using System.Numerics;
using Quillby.Game.Hangar;
using Quillby.Game.Progress;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

namespace Quillby.Game.Content;

// The hangar's pages: home (carousel panel, balances, footer), modes, the mission map and the briefing.
public static partial class MainMenuScene
{
    private static void BuildUi(World world, MainMenuScript menu)
    {
        var root = new GameObject("UI Root", world);
        BuildHomePage(root, menu);
        BuildModePage(root, menu);
        BuildMapPage(root, menu);
        BuildBriefingPage(root, menu);
        BuildPrompts(root, menu);
        BuildPrivacyNotice(root, menu);
        // The keyboard's focus ring draws over every page and prompt.
        var focus = Sprite(Layer(root, "FocusLayer", 200, blocks: false), "FocusRing", "FocusRing", Vector2.Zero, Vector2.One);
        focus.Visible = false;
        var keys = root.AddComponent<HangarKeys>();
        keys.Menu = menu;
        keys.Ring = focus;
        menu.Keys = keys;
        menu.Options = Options.OptionsPage.Add(world, covers: root);
    }

    private static void BuildHomePage(GameObject root, MainMenuScript menu)
    {
        var home = Layer(root, "Panel_HomePage", 0, blocks: false);

        // Balances along the top.
        var cash = Panel(home, "CashPanel", new Vector2(-290f, 212f), new Vector2(190f, 36f));
        Sprite(cash.GameObject, "CashIcon", "CashIcon", new Vector2(-76f, 0f), new Vector2(26f, 26f));
        Label(cash.GameObject, "CashLabel", new Vector2(-2f, 0f), "0", 18f, new Vector2(110f, 30f), UiTextAlignment.Left);
        Button(cash.GameObject, "GetCoinsButton", new Vector2(76f, 0f), new Vector2(28f, 28f), "+", menu, nameof(MainMenuScript.OnGetCoinsButtonClick), primary: true, fontSize: 18f);
        var medals = Panel(home, "MedalPanel", new Vector2(-80f, 212f), new Vector2(170f, 36f));
        Sprite(medals.GameObject, "MedalIcon", "MedalIcon", new Vector2(-66f, 0f), new Vector2(26f, 26f));
        Label(medals.GameObject, "MedalLabel", new Vector2(2f, 0f), "0", 18f, new Vector2(90f, 30f), UiTextAlignment.Left);
        Button(medals.GameObject, "GetMedalsButton", new Vector2(66f, 0f), new Vector2(28f, 28f), "+", menu, nameof(MainMenuScript.OnGetMedalsButtonClick), primary: true, fontSize: 18f);
        Button(home, "OptionsButton", new Vector2(112f, 212f), new Vector2(110f, 32f), "OPTIONS", menu, nameof(MainMenuScript.OnOptionsButtonClick), fontSize: 13f);
        Button(home, "PrivacyButton", new Vector2(230f, 212f), new Vector2(110f, 32f), "PRIVACY", menu, nameof(MainMenuScript.privacy_ok_Active), fontSize: 13f);
        Button(home, "ExitButton", new Vector2(348f, 212f), new Vector2(90f, 32f), "EXIT", menu, nameof(MainMenuScript.OnExitButtonClick), fontSize: 13f);

        // The aircraft panel.
        var panel = Panel(home, "PlanePanel", new Vector2(-268f, 78f), new Vector2(236f, 184f)).GameObject;
        Label(panel, "AircraftCaption", new Vector2(-30f, 72f), "AIRCRAFT", 12f, new Vector2(150f, 18f), UiTextAlignment.Left, TextDim);
        Label(panel, "PlaneNumberCaption", new Vector2(64f, 72f), "No.", 12f, new Vector2(30f, 18f), UiTextAlignment.Right, TextDim);
        Label(panel, "PlaneNumberLabel", new Vector2(96f, 72f), "1", 15f, new Vector2(30f, 18f), UiTextAlignment.Left);
        Label(panel, "PlaneNameLabel", new Vector2(0f, 46f), MainController.ModelName_1, 20f, new Vector2(216f, 28f));
        Bar(panel, "Engine", 12f);
        Bar(panel, "Fuel", -18f);
        var service = Button(panel, "ServiceButton", new Vector2(54f, -62f), new Vector2(100f, 38f), "SERVICE", menu, nameof(MainMenuScript.OnServiceButtonClick), fontSize: 14f);
        menu.Servicebutton = service.GameObject;
        // Selecting belongs to an unlocked aircraft: the button lives and hides with the service button.
        Button(service.GameObject, "SelectButton", new Vector2(-108f, 0f), new Vector2(100f, 38f), "SELECT", menu, nameof(MainMenuScript.OnSelectButtonClick), primary: true, fontSize: 14f);
        Button(panel, "UnlockedButton", new Vector2(0f, -62f), new Vector2(208f, 38f), "UNLOCK", menu, nameof(MainMenuScript.OnLockedButtonClick), primary: true, fontSize: 15f);

        // The price plate slides in from the right for a locked aircraft.
        var platePanel = Panel(home, "ModelCostBase", new Vector2(760f, 78f), new Vector2(190f, 46f), 1f);
        platePanel.BackgroundSprite = "PricePlate";
        var plate = platePanel.GameObject;
        Label(plate, "ModelPriceLabel", new Vector2(8f, 0f), "Cost : 0", 18f, new Vector2(166f, 30f));
        var slide = plate.AddComponent<TweenPosition>();
        slide.From = new Vector3(760f, 78f, 0f);
        slide.To = new Vector3(292f, 78f, 0f);
        slide.Duration = 0.3f;
        slide.Ease = TweenEase.EaseOut;
        slide.Enabled = false;

        // Placed on the aircraft in view every frame (see LockOverAircraft), not in the air above it.
        var locked = Sprite(home, "LockedPlane", "LockedPlane", new Vector2(0f, -40f), new Vector2(46f, 46f));
        locked.Alpha = 0.95f;
        menu.LockedPlane = locked.GameObject;

        var left = Button(home, "LeftArrowButton", new Vector2(-340f, -112f), new Vector2(52f, 52f), "", menu, nameof(MainMenuScript.OnLeftArrowButtonClick));
        ArrowImages(left, "LeftArrow");
        var right = Button(home, "RightArrowButton", new Vector2(340f, -112f), new Vector2(52f, 52f), "", menu, nameof(MainMenuScript.OnRightArrowButtonClick));
        ArrowImages(right, "RightArrow");

        BuildFooter(home, menu);
    }

    /// <summary>A round dark button with a white arrow.</summary>
    private static void ArrowImages(UiButton b, string arrow)
    {
        b.NormalSprite = b.HoverSprite = b.DisabledSprite = "Circle";
        b.PressedSprite = "CirclePressed";
        var disc = b.GetComponent<UiSprite>()!;
        disc.Color = new Color(20, 26, 38);
        disc.Alpha = 0.75f;
        Sprite(b.GameObject, "Icon", arrow, Vector2.Zero, new Vector2(28f, 28f));
    }

    private static void Bar(GameObject panel, string what, float y)
    {
        Label(panel, what + "Caption", new Vector2(-78f, y), what.ToUpperInvariant(), 12f, new Vector2(60f, 18f), UiTextAlignment.Left, TextDim);
        Sprite(panel, what + "BarBack", "SliderBack", new Vector2(30f, y), new Vector2(146f, 12f));
        Sprite(panel, what + "Bar", "GreenBar", new Vector2(30f, y), new Vector2(146f, 12f));
        var marker = Label(panel, what + "ServiceRequired", new Vector2(30f, y), "SERVICE REQUIRED", 10f, new Vector2(146f, 12f), color: Warning);
        marker.GameObject.SetActive(false);
    }

    private static void BuildFooter(GameObject home, MainMenuScript menu)
    {
        var footer = Node(home, "BaseFooter", new Vector2(0f, -300f));
        Panel(footer, "FooterBar", Vector2.Zero, new Vector2(720f, 64f), 0.8f);
        var entrance = footer.AddComponent<TweenPosition>();
        entrance.From = new Vector3(0f, -300f, 0f);
        entrance.To = BaseFooterScript.RestPosition;
        entrance.Duration = 0.6f;
        entrance.Ease = TweenEase.EaseOut;
        entrance.Enabled = false;
        (string Name, string Text, string Handler)[] buttons =
        {
            ("DockButton", "HANGAR", nameof(MainMenuScript.OnDockButtonClick)),
            ("ChartButton", "MAP", nameof(MainMenuScript.OnChartButtonClick)),
            ("FlyButton", "FLY", nameof(MainMenuScript.OnFlyButtonClick)),
            ("ClassButton", "MODES", nameof(MainMenuScript.OnClassButtonClick)),
        };
        var script = footer.AddComponent<BaseFooterScript>();
        script.Entrance = entrance;
        script.Menu = menu;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = Button(footer, buttons[i].Name, new Vector2(-255f + i * 170f, 0f), new Vector2(156f, 46f), buttons[i].Text, menu, buttons[i].Handler, fontSize: 17f);
            b.NormalSprite = b.DisabledSprite = menu.FlightButtonOff;
            b.HoverSprite = "GuiButtonHover";
            var fade = b.GameObject.AddComponent<TweenAlpha>();
            fade.From = 0f;
            fade.To = 1f;
            fade.Duration = 0.3f;
            switch (i)
            {
                case 0: script.Flightbutton = b.GameObject; break;
                case 1: script.Mapbutton = b.GameObject; break;
                case 2: script.FlyButton = b.GameObject; break;
                default: script.ModeButton = b.GameObject; break;
            }
        }
    }

    private static void BuildModePage(GameObject root, MainMenuScript menu)
    {
        var page = Layer(root, "Panel_ModePage", 5, blocks: false);
        // Beside the aircraft panel, not over it.
        var window = Panel(page, "ModeWindow", new Vector2(112f, -420f), new Vector2(500f, 240f), 0.98f).GameObject;
        window.GetComponent<UiPanel>()!.BlocksInput = true;
        var slide = window.AddComponent<TweenPosition>();
        slide.From = new Vector3(112f, -420f, 0f);
        slide.To = new Vector3(112f, 45f, 0f);
        slide.Duration = 0.5f;
        slide.Ease = TweenEase.EaseOut;
        slide.Enabled = false;
        Label(window, "ModeTitle", new Vector2(0f, 94f), "SELECT MODE", 22f);
        CloseButton(window, "ModeCloseButton", new Vector2(222f, 94f), menu, nameof(MainMenuScript.OnBackButtonClick));
        (string Name, string Sub, string Handler)[] modes =
        {
            ("NORMAL", "Stick to steer", nameof(MainMenuScript.OnModeOneSelect)),
            ("ADVANCE", "Tilt to steer", nameof(MainMenuScript.OnModeTwoSelect)),
            ("PRO", "For aces", nameof(MainMenuScript.OnModeThreeSelect)),
        };
        for (int m = 1; m <= 3; m++)
        {
            var card = Button(window, "ModeButton_" + m, new Vector2(-158f + (m - 1) * 158f, -22f), new Vector2(146f, 150f), "", menu, modes[m - 1].Handler);
            Label(card.GameObject, "ModeName", new Vector2(0f, 46f), modes[m - 1].Name, 19f);
            Label(card.GameObject, "ModeSub", new Vector2(0f, 22f), modes[m - 1].Sub, 12f, color: TextDim);
            Sprite(card.GameObject, "ModeTick_" + m, m == 1 ? "ModeSelectTick" : "ModeDisableTick", new Vector2(0f, -26f), new Vector2(40f, 40f));
            if (m == 1) continue;
            // A locked mode's price under its lock.
            var lockNote = Label(card.GameObject, "ModeLock_" + m, new Vector2(0f, -60f), MainMenuScript.Decimal(m == 2 ? MainController.ModePrice_2 : MainController.ModePrice_3) + " cash", 12f, color: TextDim);
            _ = lockNote;
        }
    }

    private static void BuildMapPage(GameObject root, MainMenuScript menu)
    {
        var page = Layer(root, "Panel_MapPage", 5, blocks: false);
        var window = Panel(page, "MapWindow", new Vector2(0f, 16f), new Vector2(600f, 372f), 0.98f).GameObject;
        Label(window, "MapTitle", new Vector2(0f, 164f), "SELECT MISSION", 22f);
        var grid = Node(window, "Missions", new Vector2(0f, -10f));
        for (int n = 1; n <= 25; n++)
        {
            int col = (n - 1) % 5, row = (n - 1) / 5;
            var entry = Sprite(grid, "Mission_" + n, "MissionTileLocked", new Vector2(-224f + col * 112f, 124f - row * 62f), new Vector2(100f, 52f));
            var button = entry.GameObject.AddComponent<UiButton>();
            button.OnClick.Bind(menu, nameof(MainMenuScript.OnMissionsClick));
            entry.GameObject.AddComponent<UiSpriteAnimation>().Rate = 1.5f;
            Label(entry.GameObject, "Number", new Vector2(-8f, 0f), n.ToString(System.Globalization.CultureInfo.InvariantCulture), 18f);
            Sprite(entry.GameObject, "Mission_" + n + "_Image_" + n, "YellowDestination", new Vector2(32f, 12f), new Vector2(14f, 14f));
            var done = Sprite(entry.GameObject, "Mission_" + n + "_Done", "ModeEnableTick", new Vector2(32f, -12f), new Vector2(16f, 16f));
            done.Color = new Color(120, 230, 120);
            done.Visible = false;
            // The best landing's stars, beside the tick; hidden until the mission has been landed.
            for (int k = 1; k <= Progress.BestStars.Most; k++)
                Sprite(entry.GameObject, MainMenuScript.TileStarName(n, k), "StarEmpty", new Vector2(-19f + k * 12f, -15f), new Vector2(12f, 12f)).Visible = false;
            entry.GameObject.AddComponent<TileShake>();
        }
        var note = Label(window, "MissionLockedNote", new Vector2(0f, -166f), "", 15f);
        note.Color = new Color(255, 200, 90);
        note.GameObject.AddComponent<Engagement.HintFlash>();
        note.GameObject.SetActive(false);
        var appear = window.AddComponent<TweenScale>();
        appear.From = new Vector3(0.96f, 0.96f, 1f);
        appear.To = Vector3.One;
        appear.Duration = 0.2f;
        appear.OnFinished.Add(menu.MissionButtonEnable);
        Button(page, "MissionHomeButton", new Vector2(-220f, -205f), new Vector2(140f, 40f), "HANGAR", menu, nameof(MainMenuScript.MissionHomeButtonClick));
        Button(page, "MissionStartButton", new Vector2(220f, -205f), new Vector2(160f, 44f), "START", menu, nameof(MainMenuScript.MissionStartButtonClick), primary: true, fontSize: 18f);
    }

    private static void BuildBriefingPage(GameObject root, MainMenuScript menu)
    {
        var page = Layer(root, "Panel_MapInfoPage", 5, blocks: false);
        var window = Panel(page, "BriefingWindow", new Vector2(0f, 20f), new Vector2(660f, 384f), 0.98f).GameObject;
        Label(window, "BriefingTitle", new Vector2(0f, 168f), "FLIGHT BRIEFING", 22f);
        Row(window, new Vector2(-310f, 124f), "AIRCRAFT", "AircraftIdentificationLabel", 230f);
        Row(window, new Vector2(-310f, 80f), "MAX AIRSPEED", "MaxAirspeedLabel", 230f);
        Row(window, new Vector2(-310f, 36f), "DEPARTURE", "DeparturePointLabel", 230f);
        Row(window, new Vector2(-310f, -8f), "DEPARTURE TIME", "DepartureTimeLabel", 230f);
        Row(window, new Vector2(-310f, -52f), "DESTINATION", "DestinationAirportLabel", 230f);
        HoursMinutes(window, new Vector2(20f, 124f), "FUEL ON BOARD", "FuelOnBoardHourLabel", "FuelOnBoardMinutesLabel");
        HoursMinutes(window, new Vector2(20f, 80f), "ESTIMATED FLIGHT", "EstimationHourLabel", "EstimationMinuteLabel");
        Row(window, new Vector2(20f, 36f), "PASSENGERS", "TotalOnBoardLabel", 120f);
        Row(window, new Vector2(20f, -8f), "EXPECTED WEATHER", "ExpectedWeatherLabel", 160f);
        Label(window, "PilotBriefCaption", new Vector2(-310f, -98f), "PILOT BRIEF", 12f, new Vector2(200f, 16f), UiTextAlignment.Left, TextDim)
            .Transform.LocalPosition = new Vector3(-210f, -98f, 0f);
        Label(window, "PilotBriefLabel", new Vector2(0f, -122f), "", 15f, new Vector2(620f, 24f), UiTextAlignment.Left);
        Button(page, "BriefingBackButton", new Vector2(-250f, -205f), new Vector2(120f, 40f), "BACK", menu, nameof(MainMenuScript.OnBriefingBackClick));
        Button(page, "TapToStartButton", new Vector2(0f, -196f), new Vector2(240f, 40f), "TAP TO START", menu, nameof(MainMenuScript.OnTapToStartClick), primary: true, fontSize: 19f);
        // Shown only while the tutorial is still to fly.
        Button(page, MainMenuScript.SkipTutorialButtonName, new Vector2(0f, -228f), new Vector2(170f, 22f), "Skip tutorial", menu, nameof(MainMenuScript.OnSkipTutorialClick), fontSize: 13f);
    }

    /// <summary>A caption over its value, both left-aligned from <paramref name="at"/>.</summary>
    private static void Row(GameObject window, Vector2 at, string caption, string labelName, float width)
    {
        Label(window, labelName + "Caption", new Vector2(at.X + 100f, at.Y + 10f), caption, 12f, new Vector2(200f, 16f), UiTextAlignment.Left, TextDim);
        Label(window, labelName, new Vector2(at.X + width / 2f, at.Y - 8f), "", 17f, new Vector2(width, 22f), UiTextAlignment.Left);
    }

    private static void HoursMinutes(GameObject window, Vector2 at, string caption, string hours, string minutes)
    {
        Label(window, hours + "Caption", new Vector2(at.X + 100f, at.Y + 10f), caption, 12f, new Vector2(200f, 16f), UiTextAlignment.Left, TextDim);
        Label(window, hours, new Vector2(at.X + 15f, at.Y - 8f), "", 17f, new Vector2(30f, 22f), UiTextAlignment.Right);
        Label(window, hours + "Unit", new Vector2(at.X + 42f, at.Y - 8f), "h", 14f, new Vector2(20f, 22f), UiTextAlignment.Left, TextDim);
        Label(window, minutes, new Vector2(at.X + 70f, at.Y - 8f), "", 17f, new Vector2(30f, 22f), UiTextAlignment.Right);
        Label(window, minutes + "Unit", new Vector2(at.X + 104f, at.Y - 8f), "min", 14f, new Vector2(36f, 22f), UiTextAlignment.Left, TextDim);
    }
}
