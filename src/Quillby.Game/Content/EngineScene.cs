/*
 * Builds the objects that outlast scene changes and wires their buttons and tweens to the scripts
 * that answer them. Register hands the host a factory, and when the host runs it, Build creates
 * the state object, the boot pages, the engine panels and the fade overlay in turn. Scripts
 * receive panels through public fields and get clicks or tween endings through handler names bound
 * with nameof. The numbers passed to Blocker stack the full-screen pages from 400 for loading up
 * to 700 for the feedback notice, so a new page needs a number that fits that order.
 */
using System.Numerics;
using Quillby.Game.Engagement;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Audio;
using Quillby.Platform.Gui;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

namespace Quillby.Game.Content;

/// <summary>
/// The boot scene: the state record's object, the boot object with the splash, privacy and loading
/// pages, the fade overlay, and the "Engine" object with the exit prompt and the rating panel. All of
/// them survive every later scene change.
/// </summary>
public static class EngineScene
{
    public const string Name = SceneNames.Engine;

    /// <summary>
    /// Label draws this as it stands in a 620 by 240 box at size 16. The breaks are set by hand and
    /// give eight lines with the blank one, so longer wording must still fit that box.
    /// </summary>
    public const string PrivacyText =
        "Quillby keeps your progress (cash, medals, aircraft, missions and your answer\n" +
        "to this page) in a file on this computer, in your data folder, and your game\n" +
        "settings in your config folder. Nothing else is collected.\n\n" +
        "The game sends nothing by itself: no account, no tracking, no advertising.\n" +
        "Only when you write feedback and press Send are your words mailed, through\n" +
        "the mail account set up in the settings (nothing is sent if none is set).\n" +
        "Store links open in your browser only when you tap them.";

    /// <summary>
    /// Only factories are stored here: the scene is built when the host calls the first lambda, and
    /// the skin when the second one runs. The scene lambda ignores its own argument and builds into
    /// host.World, the same world that receives the skin asset.
    /// </summary>
    public static void Register(GameHost host)
    {
        host.RegisterScene(Name, _ => Build(host.World));
        host.World.Resources.RegisterAsset(tarnwell_engine.SkinPath, static () => new GuiSkin("New GUISkin")
        {
            // The prompt's textures are whole buttons: no background behind them.
            ButtonSprite = null, ButtonHoverSprite = null, ButtonActiveSprite = null,
            FontSize = 24f, TextColor = Color.White,
        });
    }

    /// <summary>
    /// MainController is added first, so the state object already exists when the components of the
    /// boot and engine objects are created.
    /// </summary>
    public static void Build(World world)
    {
        new GameObject("MainController", world).AddComponent<MainController>();
        BuildBootObject(world);
        BuildEngineObject(world);
        var fading = new GameObject("Controller_Fading", world).AddComponent<Controller_Fading>();
        // These values are assigned after AddComponent returns, so code that runs while the
        // component is being added still sees the field defaults.
        fading.loading_WidthPer = 6f;
        fading.loading_HeightPer = 11f;
        fading.xPos_Delta = -14f;
        fading.yPos_Delta = -14f;
        fading.loadAnim_time = 0.08f;
    }

    private static void BuildBootObject(World world)
    {
        var root = new GameObject("EnginePage", world);
        var tap = root.AddComponent<AudioSource>();
        // Keeps the tap sound independent of the time scale, so a slowed or stopped game clock
        // does not affect it.
        tap.IgnoreTimeScale = true;
        var page = root.AddComponent<EnginePage>();
        page.TapSound = ClipLibrary.Get(ClipLibrary.TapClick);

        var cameraUi = Node(root, "CameraUi", Vector2.Zero, world);
        cameraUi.AddComponent<AudioListener>();
        cameraUi.AddComponent<AudioSource>();
        page.CameraUi = cameraUi;

        // The loading page: a dark screen with a progress slider, and the flight's own art on top.
        var loadingPage = Blocker(root, "LoadingPage", 400, world).GameObject;
        // The loading page holds two sibling panels, this general one with the slider and the
        // flight one below, so either can be shown or hidden without touching the other.
        var panel = Node(loadingPage, "LoadingPagePanel", Vector2.Zero, world);
        panel.AddComponent<UiPanel>();
        Sprite(panel, "Backdrop", "FadeDark", Vector2.Zero, FullScreen);
        Sprite(panel, "Card", "PageCard", new Vector2(0f, -150f), new Vector2(460f, 110f));
        Label(panel, "LoadingTitle", new Vector2(0f, -122f), "Loading", 26f);
        var slider = Widget<UiSlider>(panel, "Slider", new Vector2(0f, -165f), new Vector2(380f, 16f));
        slider.BackgroundSprite = "SliderBack";
        slider.ForegroundSprite = "SliderFill";
        // With no thumb sprite and a zero thumb size the slider reads as a plain progress bar, not
        // as a handle to drag.
        slider.ThumbSprite = null;
        slider.ThumbSize = Vector2.Zero;
        slider.Value = 0.1f;

        var flight = Node(loadingPage, "GamePlayLoadingPage", Vector2.Zero, world);
        flight.AddComponent<UiPanel>();
        Sprite(flight, "Card", "PageCard", new Vector2(0f, 95f), new Vector2(560f, 190f));
        Sprite(flight, "Plane", "SplashPlane", new Vector2(0f, 130f), new Vector2(200f, 90f));
        Label(flight, "Title", new Vector2(0f, 60f), "Get ready for take-off", 28f);
        Label(flight, "Tip", new Vector2(0f, 25f), "Start the engine, open the throttle, lift off gently.", 18f);

        // The splash view.
        var splash = Blocker(root, "Panel_SplashPage", 500, world).GameObject;
        Sprite(splash, "Sky", "SplashSky", Vector2.Zero, FullScreen);
        // The plane is placed at x -620, the same point as the tween's From, so it does not jump
        // when the tween starts.
        var plane = Sprite(splash, "PlaneObject", "SplashPlane", new Vector2(-620f, 80f), new Vector2(260f, 120f)).GameObject;
        var planeTween = plane.AddComponent<TweenPosition>();
        planeTween.From = new Vector3(-620f, 80f, 0f);
        planeTween.To = new Vector3(0f, 80f, 0f);
        planeTween.Duration = 0.8f;
        planeTween.Ease = TweenEase.EaseOut;
        // The splash advances through these callbacks: the plane's end calls CharacterComs, the
        // tagline's end calls IconComes and the title's end calls SplashLoaded. Played one after
        // another the tweens last 0.8 + 0.5 + 0.5 = 1.8 seconds. Dropping one binding would leave
        // the page without that signal.
        planeTween.OnFinished.Bind(page, nameof(EnginePage.CharacterComs));

        var tagline = Label(splash, "CharactrObject", new Vector2(0f, -330f), "Ten aircraft. Three modes. Seventy-five missions.", 22f).GameObject;
        var taglineTween = tagline.AddComponent<TweenPosition>();
        taglineTween.From = new Vector3(0f, -330f, 0f);
        taglineTween.To = new Vector3(0f, -95f, 0f);
        taglineTween.Duration = 0.5f;
        taglineTween.Ease = TweenEase.EaseOut;
        taglineTween.OnFinished.Bind(page, nameof(EnginePage.IconComes));

        var title = Label(splash, "PlaneNameObject", new Vector2(0f, -35f), "QUILLBY", 72f);
        // Matches the fade's From value, so the title is invisible before its tween runs.
        title.Alpha = 0f;
        var titleTween = title.GameObject.AddComponent<TweenAlpha>();
        titleTween.From = 0f;
        titleTween.To = 1f;
        titleTween.Duration = 0.5f;
        titleTween.OnFinished.Bind(page, nameof(EnginePage.SplashLoaded));

        page.PlaneObject = plane;
        page.CharactrObject = tagline;
        page.PlaneNameObject = title.GameObject;

        // The privacy page, over everything, until the player accepts.
        var privacy = Blocker(root, "PrivacyPolicy", 600, world).GameObject;
        // The white tint leaves the sprite's own colour alone, and alpha 150 of 255, about 59
        // percent, lets the splash show through.
        Sprite(privacy, "Dim", "FadeDark", Vector2.Zero, FullScreen, new Color(255, 255, 255, 150));
        Sprite(privacy, "Card", "PageCard", new Vector2(0f, 0f), new Vector2(680f, 430f));
        Label(privacy, "Title", new Vector2(0f, 175f), "Your privacy", 30f);
        Label(privacy, "Text", new Vector2(0f, 25f), PrivacyText, 16f, new Vector2(620f, 240f), UiTextAlignment.Left);
        Button(privacy, "Accept", new Vector2(0f, -165f), new Vector2(220f, 54f), "Accept", page, nameof(EnginePage.privacy_ok), fontSize: 24f, look: "AcceptPrimary");
        // Switched off once its children exist; the page script gets the reference on the next
        // line and can show it when an answer is needed.
        privacy.SetActive(false);
        page.PrivacyPolicy = privacy;
    }

    private static void BuildEngineObject(World world)
    {
        var root = new GameObject(tarnwell_engine.ObjectName, world);
        var engine = root.AddComponent<tarnwell_engine>();
        var notice = root.AddComponent<FeedbackNotice>();

        // The rating panel: five stars, yes and no.
        var rating = Blocker(root, "Panel_rate_us", 450, world).GameObject;
        Sprite(rating, "Dim", "FadeDark", Vector2.Zero, FullScreen, new Color(255, 255, 255, 140));
        var card = Sprite(rating, "rate_us", "PageCard", Vector2.Zero, new Vector2(480f, 300f)).GameObject;
        Label(card, "Title", new Vector2(0f, 112f), "Enjoying Quillby?", 30f);
        Label(card, "Ask", new Vector2(0f, 72f), "How many stars would you give it?", 19f);
        var stars = Node(card, "rate", new Vector2(0f, 10f), world);
        for (int i = 1; i <= 5; i++)
        {
            // The offset (i - 3) * 72 centres the row: star 1 sits at -144, star 3 at 0 and star 5
            // at 144, with 12 units between the 60-wide buttons. All five call the same handler,
            // and apart from position only the names "1" to "5" tell them apart, so keep those
            // names.
            var star = Button(stars, i.ToString(), new Vector2((i - 3) * 72f, 0f), new Vector2(60f, 60f), "", engine, nameof(tarnwell_engine.rateUsStarsTap), fontSize: 22f, look: "StarEmpty");
            // The filled star covers the empty one at the same size and starts hidden, so no
            // rating is shown at first.
            Sprite(star.GameObject, "fill", "Star", Vector2.Zero, new Vector2(60f, 60f)).GameObject.SetActive(false);
        }
        var yes = Button(card, "Yes", new Vector2(100f, -95f), new Vector2(180f, 54f), "Rate", engine, nameof(tarnwell_engine.rate_Yes_btn), fontSize: 22f, look: "RateYesPrimary");
        // The hint is a child of the button at x 100, so the offset of -100 brings it back to the
        // middle of the card, just above the two buttons.
        Hint(yes.GameObject, "Label2", "Tap a star first", new Vector2(-100f, 45f));
        Button(card, "No", new Vector2(-100f, -95f), new Vector2(180f, 54f), "Not now", engine, nameof(tarnwell_engine.rate_No_btn), fontSize: 22f, look: "RateNoButton");
        rating.SetActive(false);
        engine.Panel_rate_us = rating;

        // The feedback prompt for a low rating.
        var prompt = Blocker(root, "rate_us_Feedback_prompt", 460, world).GameObject;
        var feedback = prompt.AddComponent<rateUs_feedBack>();
        // Gives the feedback script the rating panel it follows on from. The prompt's 460 against
        // the panel's 450 keeps it in front if both are active.
        feedback.rate_us_prompt_new = rating;
        Sprite(prompt, "Dim", "FadeDark", Vector2.Zero, FullScreen, new Color(255, 255, 255, 190));
        var box = Sprite(prompt, "Panel", "PageCard", Vector2.Zero, new Vector2(560f, 320f)).GameObject;
        Label(box, "Title", new Vector2(0f, 120f), "What could we do better?", 28f);
        Label(box, "Ask", new Vector2(0f, 85f), "Tell us in a few words; it goes straight to the makers.", 17f);
        var mailBox = Node(box, "mail_box", new Vector2(0f, 25f), world);
        var input = mailBox.AddComponent<UiInput>();
        input.Size = new Vector2(480f, 58f);
        input.BackgroundSprite = "TextBoxPanel";
        input.MaxLength = 300;
        // The label is 456 by 40 inside a 480 by 58 box, which leaves margins of 12 and 9 units.
        // The same constant fills the label and the input's placeholder, so the two texts cannot
        // drift apart.
        var text = Label(mailBox, "Label", Vector2.Zero, rateUs_feedBack.Placeholder, 20f, new Vector2(456f, 40f), UiTextAlignment.Left);
        input.Label = text;
        input.Placeholder = rateUs_feedBack.Placeholder;
        var send = Button(box, "rate_submit", new Vector2(110f, -90f), new Vector2(190f, 54f), "Send", feedback, nameof(rateUs_feedBack.SendEmail), fontSize: 22f, look: "SendPrimary");
        Hint(send.GameObject, "feedBackText", "Write a few words first", new Vector2(-110f, 42f));
        // Close goes to the engine script while Send goes to the feedback script, so a change to
        // how the prompt ends may concern both classes.
        Button(box, "Close", new Vector2(-110f, -90f), new Vector2(190f, 54f), "Close", engine, nameof(tarnwell_engine.feedBack_close), fontSize: 22f, look: "FeedbackCloseButton");
        prompt.SetActive(false);
        engine.rate_us_Feedback_prompt = prompt;

        // The notice about a feedback send, over everything.
        var noticePanel = Blocker(root, "FeedbackNotice", 700, world);
        // The notice sits above every other page here, so it must let input through or it would
        // block the controls beneath it.
        noticePanel.BlocksInput = false;
        var noticeCard = Sprite(noticePanel.GameObject, "Card", "PageCard", new Vector2(0f, -178f), new Vector2(600f, 78f)).GameObject;
        notice.NoticeLabel = Label(noticeCard, "Text", Vector2.Zero, "", 18f, new Vector2(580f, 60f));
        // The script is given the button's GameObject, not the widget, so it can show or hide the
        // whole button along with its caption.
        notice.CancelButton = Button(noticeCard, "Cancel", new Vector2(225f, 0f), new Vector2(130f, 50f), "Cancel", notice, nameof(FeedbackNotice.CancelSending), fontSize: 18f, look: "FeedbackCloseButton").GameObject;
        notice.Notice = noticePanel.GameObject;
    }

    /// <summary>
    /// Builds a short warning that stays inactive until a script switches it on. HintFlash is
    /// attached before that, so it is in place the first time the hint appears.
    /// </summary>
    private static void Hint(GameObject parent, string name, string text, Vector2 at)
    {
        var hint = Label(parent, name, at, text, 18f);
        hint.Color = new Color(255, 214, 120);
        hint.GameObject.AddComponent<HintFlash>();
        hint.GameObject.SetActive(false);
    }
}
