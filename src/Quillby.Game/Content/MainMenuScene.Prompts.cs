/*
 * Builds the hangar's dialogs: funds, service, unlocking, skipping the tutorial and the privacy
 * notice. BuildPrompts and BuildPrivacyNotice take the menu's root object and its script, and bind
 * each button to a MainMenuScript handler by name. BuildPrompts stores no references in the
 * script, so its object names serve as the link for code that looks the widgets up, and renaming
 * one needs a matching change there. BuildPrivacyNotice instead assigns its prompt and scroll bar
 * to fields of the script. Labels created with empty text need their wording set before the dialog
 * is shown.
 */
using System.Numerics;
using Quillby.Game.Hangar;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

namespace Quillby.Game.Content;

// The hangar's prompts and the privacy notice.
public static partial class MainMenuScene
{
    /// <summary>
    /// What a service costs. A cash service takes three minutes; 150 medals, about a day's pay in
    /// medals, finish it at once. See the hangar's notes on the costs.
    /// </summary>
    public const int ServiceCashCost = 2000;
    /// <summary>
    /// The medal button of the service offer prints this number through MainMenuScript.Decimal, so
    /// the price shown follows the constant.
    /// </summary>
    public const int ServiceMedalCost = 5;


    /// <summary>The six medal packs' handlers, named by the compiler rather than built from strings.</summary>
    private static readonly string[] PackHandlers =
    {
        nameof(MainMenuScript.OnPackMedal_1_BuyButtonClick), nameof(MainMenuScript.OnPackMedal_2_BuyButtonClick),
        nameof(MainMenuScript.OnPackMedal_3_BuyButtonClick), nameof(MainMenuScript.OnPackMedal_4_BuyButtonClick),
        nameof(MainMenuScript.OnPackMedal_5_BuyButtonClick), nameof(MainMenuScript.OnPackMedal_6_BuyButtonClick),
    };

    /// <summary>
    /// Each Prompt call returns a pair, and the widgets are placed on the second item, the dialog,
    /// with coordinates measured from its centre. Positive y is up, which is why titles have
    /// positive values and the bottom buttons negative ones.
    /// </summary>
    private static void BuildPrompts(GameObject root, MainMenuScript menu)
    {
        // Funds: medal packs, and the rewarded-video and offer-wall buttons of the advertising layer.
        var (funds, fundsDialog) = Prompt(root, "GetCoinsPromptBackGround", new Vector2(540f, 340f));
        var slide = fundsDialog.AddComponent<TweenPosition>();
        slide.From = new Vector3(0f, -480f, 0f);
        slide.To = Vector3.Zero;
        slide.Duration = 0.4f;
        slide.Ease = TweenEase.EaseOut;
        // The slide starts disabled, so building the dialog does not play it; the code that opens
        // the dialog has to enable it. It rises from 480 units below to the centre.
        slide.Enabled = false;
        Label(fundsDialog, "GETCOINSORLabel", new Vector2(0f, 140f), MainMenuScript.GetCashTitle, 21f);
        // Both titles sit at the same point and would print over each other, so only one should be
        // active at a time.
        Label(fundsDialog, "GETMEDALSORLabel", new Vector2(0f, 140f), "GET MORE MEDALS", 21f);
        Label(fundsDialog, "PacksCaption", new Vector2(0f, 108f), "Trade cash for medals:", 13f, color: TextDim);
        // The loop runs over MedalPacks but also indexes PackHandlers, which has six entries. A
        // seventh pack without a handler would throw an index error while the menu is built, and
        // reordering one array without the other would make a button buy the wrong pack.
        for (int i = 0; i < MainMenuScript.MedalPacks.Length; i++)
        {
            var (cost, medals) = MainMenuScript.MedalPacks[i];
            // Packs fill a grid of three columns, with i % 3 giving the column and i / 3 the row.
            // For i = 4 that is column 1 and row 1, so x = -168 + 168 = 0 and y = 58 - 80 = -22.
            // The steps of 168 and 80 leave gaps of 12 and 10 around the 156 by 70 buttons. Names
            // count from 1, as the handlers do.
            var pack = Button(fundsDialog, "PackMedal_" + (i + 1), new Vector2(-168f + (i % 3) * 168f, 58f - (i / 3) * 80f), new Vector2(156f, 70f), "",
                menu, PackHandlers[i]);
            // The button's own caption is empty because the icon, amount and price are separate
            // children, drawn from the same MedalPacks entry.
            Sprite(pack.GameObject, "MedalIcon", "MedalIcon", new Vector2(-50f, 12f), new Vector2(22f, 22f));
            Label(pack.GameObject, "Medals", new Vector2(12f, 12f), MainMenuScript.Decimal(medals) + " MEDALS", 15f, new Vector2(110f, 20f));
            Label(pack.GameObject, "Cost", new Vector2(0f, -14f), MainMenuScript.Decimal(cost) + " cash", 13f, color: TextDim);
        }
        Button(fundsDialog, "VideoButton", new Vector2(-125f, -118f), new Vector2(220f, 40f), "WATCH A VIDEO", menu, nameof(MainMenuScript.OnVideoButtonClick), primary: true, fontSize: 15f);
        Button(fundsDialog, "OfferWallButton", new Vector2(125f, -118f), new Vector2(220f, 40f), "FREE OFFERS", menu, nameof(MainMenuScript.OnOfferWallButtonClick), fontSize: 15f);
        CloseButton(fundsDialog, "GetPromptCloseButton", new Vector2(242f, 142f), menu, nameof(MainMenuScript.OnGetPromptClossButtonClick));

        // The wording of this dialog is complete as built; it needs no value from the script
        // before it is shown.
        var (_, none) = Prompt(root, "ServicePromptBackGround", new Vector2(400f, 180f));
        Label(none, "ServicePromptTitle", new Vector2(0f, 52f), "No Service Needed", 20f);
        Label(none, "ServicePromptText", new Vector2(0f, 12f), "This aircraft's engine and fuel are full.", 15f);
        Button(none, "ServiceCloseButton", new Vector2(0f, -50f), new Vector2(130f, 40f), "OK", menu, nameof(MainMenuScript.OnServiceCloseButtonClick), primary: true);

        var (_, offer) = Prompt(root, "GetServicePromptBackGround", new Vector2(460f, 250f));
        // Left empty here and given a 400 by 44 box, which leaves room for a message set when the
        // offer opens.
        Label(offer, "GetServicePromptLabel", new Vector2(0f, 70f), "", 16f, new Vector2(400f, 44f));
        var coins = Button(offer, "SpendCoinsbutton", new Vector2(-105f, -18f), new Vector2(180f, 60f), "", menu, nameof(MainMenuScript.OnSpendCoinButtonClick), primary: true);
        Sprite(coins.GameObject, "CashIcon", "CashIcon", new Vector2(-56f, 0f), new Vector2(26f, 26f));
        // The price comes from the constant, whereas the "3 minutes" in the caption below is plain
        // text and has to be edited by hand if the service time changes.
        Label(coins.GameObject, "Spendcoinslabel", new Vector2(14f, 0f), MainMenuScript.Decimal(ServiceCashCost), 20f, new Vector2(100f, 26f));
        Label(offer, "SpendCoinsCaption", new Vector2(-105f, -64f), "Service in 3 minutes", 12f, color: TextDim);
        // Mirrors the cash button at x 105 against -105, so the two 180-wide buttons stand 30
        // units apart and each caption can share its button's x.
        var medalsButton = Button(offer, "SpendMedalsbutton", new Vector2(105f, -18f), new Vector2(180f, 60f), "", menu, nameof(MainMenuScript.OnSpendMedalsButtonClick));
        Sprite(medalsButton.GameObject, "MedalIcon", "MedalIcon", new Vector2(-56f, 0f), new Vector2(26f, 26f));
        Label(medalsButton.GameObject, "SpendmedalLabel", new Vector2(14f, 0f), MainMenuScript.Decimal(ServiceMedalCost), 20f, new Vector2(100f, 26f));
        Label(offer, "SpendMedalsCaption", new Vector2(105f, -64f), "Finish a running service", 12f, color: TextDim);
        CloseButton(offer, "GetServiceCloseButton", new Vector2(205f, 100f), menu, nameof(MainMenuScript.OnGetServiceCloseButtonClick));

        var (_, poor) = Prompt(root, "InsufficientPromptBackGround", new Vector2(430f, 220f));
        Label(poor, "InsufficientPromptLabel", new Vector2(0f, 76f), MainMenuScript.InsufficientTitle, 20f);
        // Starts with the cash wording; a shortage of anything else needs the text replaced before
        // the dialog appears.
        Label(poor, "InsufficientMessagePromptLabel", new Vector2(0f, -14f), MainMenuScript.CashMessage, 15f, new Vector2(390f, 40f));
        Button(poor, "InsufficientServicebutton", new Vector2(0f, -62f), new Vector2(150f, 40f), "SERVICE", menu, nameof(MainMenuScript.OnInsufficientServiceButtonClick), primary: true);
        CloseButton(poor, "InsufficientCloseButton", new Vector2(190f, 86f), menu, nameof(MainMenuScript.OnInsufficientCloseButtonClick));

        var (_, unlock) = Prompt(root, "PlanePromptBackGround", new Vector2(430f, 240f));
        // The title and the text below start empty because they depend on the aircraft being
        // unlocked. The text box is 64 high, enough for several lines at size 15.
        Label(unlock, "PlanePromptLabel", new Vector2(0f, 84f), "", 20f);
        Label(unlock, "UnlockPlaneLabel", new Vector2(0f, 20f), "", 15f, new Vector2(390f, 64f));
        Button(unlock, "UnlockCoinButton", new Vector2(0f, -72f), new Vector2(170f, 44f), "UNLOCK", menu, nameof(MainMenuScript.OnUnlockCoinButtonClick), primary: true, fontSize: 17f);
        CloseButton(unlock, "PlanePromptCloseButton", new Vector2(190f, 96f), menu, nameof(MainMenuScript.OnPlanePromptClossButtonClick));

        var (_, success) = Prompt(root, "SufficientPromptBackGround", new Vector2(400f, 160f));
        Label(success, "SufficientPromptLabel", new Vector2(0f, 28f), MainMenuScript.ServicedText, 18f, new Vector2(370f, 26f));
        Button(success, "SufficientCloseButton", new Vector2(0f, -40f), new Vector2(130f, 40f), "OK", menu, nameof(MainMenuScript.OnGetSufficientCloseButtonClick), primary: true);

        var (_, mode) = Prompt(root, "ModeUnlockPromptBackGround", new Vector2(430f, 230f));
        Label(mode, "ModePromptLabel", new Vector2(0f, 80f), "", 20f);
        var pic = Sprite(mode, "CashModePic", "CashIcon", new Vector2(-56f, 26f), new Vector2(34f, 34f));
        // The tween is prepared but idle. Only its duration is set here, so the alpha values come
        // from the code that starts it or from the component's defaults.
        var dim = pic.GameObject.AddComponent<TweenAlpha>();
        dim.Duration = 0.3f;
        dim.Enabled = false;
        // Left alignment pins the price next to the icon: the box begins at 24 - 60 = -36, just
        // past the icon's right edge at -39, so a price with more digits grows away from it.
        Label(mode, "UnlockModePriceLabel", new Vector2(24f, 26f), "", 22f, new Vector2(120f, 30f), UiTextAlignment.Left);
        Button(mode, "UnlockModesbutton", new Vector2(-92f, -62f), new Vector2(160f, 44f), "UNLOCK", menu, nameof(MainMenuScript.OnUnlockModeButtonClick), primary: true, fontSize: 17f);
        Button(mode, "GetModeCoinsButton", new Vector2(92f, -62f), new Vector2(160f, 44f), "GET CASH", menu, nameof(MainMenuScript.OnGetModeCoinsButtonClick), fontSize: 16f);
        CloseButton(mode, "ModePromptCloseButton", new Vector2(190f, 90f), menu, nameof(MainMenuScript.OnModePromptCloseButtonClick));

        var (_, progress) = Prompt(root, "ServiceInProgressPrompt", new Vector2(390f, 210f));
        // The label opens on the first entry of ServiceScript.Frames, which must therefore not be
        // empty. ServiceScript is attached to the label's own object so that it finds the text it
        // belongs to beside it.
        var servicing = Label(progress, "ServicingLabel", new Vector2(0f, 66f), ServiceScript.Frames[0], 20f, new Vector2(160f, 26f));
        servicing.GameObject.AddComponent<ServiceScript>();
        Label(progress, "LabelTimer", new Vector2(0f, 18f), "03:00:60", 30f, new Vector2(200f, 36f));
        Button(progress, "FinishServiceButton", new Vector2(0f, -58f), new Vector2(230f, 42f), "FINISH WITH MEDALS", menu, nameof(MainMenuScript.OnFinishServiceButtonClick), fontSize: 15f);
        CloseButton(progress, "ServiceProgressCloseButton", new Vector2(175f, 85f), menu, nameof(MainMenuScript.OnServiceProgressCloseButtonClick));
        // Skipping the tutorial asks first; Enter skips, Esc keeps it.
        var (_, skip) = Prompt(root, MainMenuScript.SkipTutorialPromptName, new Vector2(430f, 200f));
        Label(skip, "SkipTutorialTitle", new Vector2(0f, 62f), "Skip the tutorial?", 20f);
        Label(skip, "SkipTutorialText", new Vector2(0f, 18f), MainMenuScript.SkipTutorialText, 14f, new Vector2(400f, 40f));
        Button(skip, MainMenuScript.SkipTutorialConfirmName, new Vector2(-90f, -54f), new Vector2(150f, 42f), "SKIP", menu, nameof(MainMenuScript.OnSkipTutorialConfirmClick), primary: true, fontSize: 17f);
        Button(skip, "SkipTutorialCancelButton", new Vector2(90f, -54f), new Vector2(150f, 42f), "CANCEL", menu, nameof(MainMenuScript.OnSkipTutorialCancelClick), fontSize: 16f);
        _ = funds;
    }

    /// <summary>
    /// Each entry becomes one label, and empty entries keep their height as paragraph gaps. Lines
    /// do not flow into each other, so an edit must be broken by hand to fit 450 units at size 15.
    /// The scroll range follows the number of entries.
    /// </summary>
    private static readonly string[] PrivacyLines =
    {
        "Quillby keeps your progress on this computer only:",
        "your cash, medals, aircraft, missions and settings",
        "live in its data folder and go nowhere else.",
        "",
        "The game collects no personal data and sends",
        "nothing over the network on its own. Feedback",
        "you choose to send goes by e-mail to the address",
        "set in the settings file, with just the text you",
        "typed and no other information.",
        "",
        "Deleting the data folder removes everything the",
        "game has stored.",
    };

    private static void BuildPrivacyNotice(GameObject root, MainMenuScript menu)
    {
        var prompt = Layer(root, "PrivacyPolicyPrompt", 30, blocks: true);
        // Much larger than the dialog, so the dimming reaches past the screen's edges at wide
        // window shapes too.
        var dimmer = Sprite(prompt, "Dim", "FadeBlack", Vector2.Zero, new Vector2(2400f, 1400f));
        dimmer.Color = new Color(6, 10, 18);
        dimmer.Alpha = 0.5f;
        var dialog = Panel(prompt, "Dialog", Vector2.Zero, new Vector2(540f, 360f), 0.95f).GameObject;
        Label(dialog, "PrivacyTitle", new Vector2(0f, 150f), "PRIVACY", 21f);
        var view = Widget<UiPanel>(dialog, "PrivacyView", new Vector2(-6f, 4f), new Vector2(470f, 220f));
        // Twelve lines are taller than the view, and without clipping the last ones would be drawn
        // across the OK button.
        view.ClipContent = true;
        // The lines hang from this separate node so that the bar can move them together while the
        // clipping view stays still.
        var content = Node(view.GameObject, "PrivacyText", Vector2.Zero);
        const float line = 24f;
        for (int i = 0; i < PrivacyLines.Length; i++)
            Label(content, "Line" + (i + 1), new Vector2(0f, 96f - i * line), PrivacyLines[i], 15f, new Vector2(450f, 20f), UiTextAlignment.Left);
        var bar = Widget<UiScrollBar>(dialog, "ResetScrollView", new Vector2(246f, 4f), new Vector2(8f, 214f));
        bar.BackgroundSprite = "SliderBack";
        bar.ThumbSprite = "SliderThumbBar";
        bar.Content = content.Transform;
        // 216 is nine lines of 24, the height visible at once. Twelve lines take 288, so the
        // content can travel 72, which lifts the last line from -168 to -96, just inside the view.
        // With nine lines or fewer the travel is held at 0.
        bar.ContentTravel = MathF.Max(0f, PrivacyLines.Length * line - 216f);
        // The thumb covers the visible share of the text, here 216 / 288 = 0.75, and is capped at
        // 1 when everything fits.
        bar.BarSize = MathF.Min(1f, 216f / (PrivacyLines.Length * line));
        Button(dialog, "PrivacyOkButton", new Vector2(0f, -146f), new Vector2(140f, 40f), "OK", menu, nameof(MainMenuScript.privacy_ok), primary: true);
        // The script gets direct references to the prompt and its bar, so it can show the notice
        // and control its scrolling without searching by name.
        menu.PrivacyPolicyPrompt = prompt;
        menu.ResetScrollView = bar;
    }
}
