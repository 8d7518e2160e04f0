using Quillby.Game.Ads;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Gui;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Engagement;

/// <summary>
/// On the persistent object "Engine": the exit prompt, drawn in the immediate-mode GUI, and the
/// star rating panel with its feedback prompt for low ratings.
/// </summary>
public sealed class tarnwell_engine : Component
{
    public const string ObjectName = "Engine";
    public const string SkinPath = "Engine/New GUISkin";

    public GameObject? Panel_rate_us;
    public GameObject? rate_us_Feedback_prompt;
    public string games_bg = "PromptBackdrop";
    public string txt_bg = "PromptPanel";
    public string txt_exit_text = "PromptTitlePanel";
    public string txt_exit = "ExitQuitButton";
    public string _txt_rateus = "ExitRatePrimary";
    public string txt_back = "ExitBackButton";
    public string more_games = "MoreGamesButton";
    public string download_games = "DownloadGamesPrimary";
    public string watch_video = "WatchVideoButton";
    /// <summary>
    /// Counts drawn prompt passes, not seconds, and so sets the pace at which the other-games
    /// button changes its picture.
    /// </summary>
    public int temp;
    /// <summary>
    /// The last star tapped; 0 or less counts as no choice in rate_Yes_btn.
    /// </summary>
    public int starGiven;

    public static GuiSkin? ads_skin;
    /// <summary>
    /// Setting this to true is enough to open the prompt: OnGui draws it from its next pass, and
    /// Update takes keys one frame later.
    /// </summary>
    public static bool is_show_prompt;
    public static bool is_active_menu;

    // On the 800 × 480 reference. The watch-video button sits inside the screen, above the back
    // button; the other-games button sits clear of the bottom edge.
    public static readonly GuiRect TitleRect = new(230f, 80f, 370f, 147f);
    /// <summary>
    /// Quit, Rate and Back form one row: each is 247 wide with a gap of 20 (9.5 + 247 + 20 =
    /// 276.5), leaving 9.5 free at both edges of the 800 width. Changing one width means moving its
    /// neighbours.
    /// </summary>
    public static readonly GuiRect QuitRect = new(9.5f, 320f, 247f, 82f);
    public static readonly GuiRect RateRect = new(276.5f, 320f, 247f, 82f);
    public static readonly GuiRect BackRect = new(543.5f, 320f, 247f, 82f);
    public static readonly GuiRect OtherGamesRect = new(250f, 415f, 300f, 55f);
    public static readonly GuiRect WatchVideoRect = new(543.5f, 20f, 247f, 82f);

    static tarnwell_engine() => ResetStatics();

    /// <summary>
    /// Static state outlives the component, and the static constructor runs just once per process,
    /// so a later fresh start needs its own call. The skin stays null after it until Start loads it
    /// again.
    /// </summary>
    public static void ResetStatics()
    {
        ads_skin = null;
        is_show_prompt = false;
        is_active_menu = false;
    }

    /// <summary>The component on the scene object "Engine", or null.</summary>
    public static tarnwell_engine? Find(World world) => world.Scenes.Find(ObjectName)?.GetComponent<tarnwell_engine>();

    /// <summary>The picture the other-games button shows at this pass.</summary>
    public string OtherGamesPicture => temp < 30 ? more_games : download_games;

    protected override void Awake() => World.DontDestroyOnLoad(GameObject);

    protected override void Start() => ads_skin = GuiSkin.Load(World, SkinPath);

    public void OpenRatingPanel()
    {
        Panel_rate_us?.SetActive(true);
        RatingCard?.SetActive(true);
    }

    /// <summary>The stars' card of the rating panel: put away while the feedback prompt stands over it.</summary>
    private GameObject? RatingCard => Panel_rate_us?.Transform.Find("rate_us")?.GameObject;

    /// <summary>
    /// Whether the prompt was already up at the end of the previous Update.
    /// </summary>
    private bool _promptSeen;

    /// <summary>The exit prompt's buttons in the order Left and Right step through them.</summary>
    public enum ExitChoice { Quit, Rate, Back }

    /// <summary>The button the keys act on, ringed on the prompt; Quit whenever the prompt opens.</summary>
    public ExitChoice Focus { get; private set; }

    /// <summary>
    /// The exit prompt from the keyboard or a pad: Esc (back) stays, Left and Right move the ring,
    /// Enter (activate) presses the ringed button, Quit unless moved. Only once the prompt has been
    /// up for a frame, so the back key that opened it does not close it again.
    /// </summary>
    protected override void Update()
    {
        if (is_show_prompt && !_promptSeen) Focus = ExitChoice.Quit;
        if (is_show_prompt && _promptSeen)
        {
            var keys = World.Input.Navigation;
            if (keys.Left || keys.Previous) Focus = (ExitChoice)(((int)Focus + 2) % 3);
            if (keys.Right || keys.Next) Focus = (ExitChoice)(((int)Focus + 1) % 3);
            if (keys.Back)
            {
                EnginePage.IsTapOn = true;
                CloseExitPrompt();
            }
            else if (keys.Activate)
            {
                EnginePage.IsTapOn = true;
                CloseExitPrompt();
                if (Focus == ExitChoice.Quit) World.Quit();
                else if (Focus == ExitChoice.Rate) Panel_rate_us?.SetActive(true);
            }
        }
        _promptSeen = is_show_prompt;
    }

    /// <summary>The rectangle of a choice on the 800 × 480 reference.</summary>
    public static GuiRect RectOf(ExitChoice choice) => choice switch
    {
        ExitChoice.Rate => RateRect,
        ExitChoice.Back => BackRect,
        _ => QuitRect,
    };

    protected override void OnGui()
    {
        if (!is_show_prompt) return;
        var full = new GuiRect(0f, 0f, GuiSystem.ReferenceWidth, GuiSystem.ReferenceHeight);
        Gui.Skin = ads_skin;
        Gui.DrawTexture(full, games_bg);
        Gui.Color = Gui.Color.WithAlpha(50f);
        Gui.DrawTexture(full, txt_bg);
        Gui.Color = Gui.Color.WithAlpha(255f);

        Gui.Button(TitleRect, txt_exit_text);
        Gui.Label(TitleRect, "Leaving so soon?");

        // The ring shows what Enter will press before it is pressed.
        var ringed = RectOf(Focus);
        Gui.DrawTexture(new GuiRect(ringed.X - 5f, ringed.Y - 5f, ringed.Width + 10f, ringed.Height + 10f), "FocusRing");

        bool quit = Gui.Button(QuitRect, txt_exit);
        Gui.Label(QuitRect, "Quit");
        if (quit)
        {
            EnginePage.IsTapOn = true;
            World.Quit();
            CloseExitPrompt();
        }

        bool rate = Gui.Button(RateRect, _txt_rateus);
        Gui.Label(RateRect, "Rate us");
        if (rate)
        {
            EnginePage.IsTapOn = true;
            CloseExitPrompt();
            Panel_rate_us?.SetActive(true);
        }

        bool back = Gui.Button(BackRect, txt_back);
        Gui.Label(BackRect, "Back");
        if (back)
        {
            EnginePage.IsTapOn = true;
            CloseExitPrompt();
        }

        bool showingMore = temp < 30;
        bool other = Gui.Button(OtherGamesRect, OtherGamesPicture);
        Gui.Label(OtherGamesRect, showingMore ? "More games" : "Get more games");
        if (other)
        {
            EnginePage.IsTapOn = true;
            EngagementSettings.OpenPage(EngagementSettings.PublisherPage, "publisher page");
        }
        if (temp > 50) temp = 0;
        temp += 1;

        if (Advertising.Current.IsRewardedVideoAvailable)
        {
            bool watch = Gui.Button(WatchVideoRect, watch_video);
            Gui.Label(WatchVideoRect, "Watch a video");
            if (watch)
            {
                EnginePage.IsTapOn = true;
                CloseExitPrompt();
                Advertising.Current.PlayRewardedVideo();
            }
        }
        Gui.Skin = null;
    }

    /// <summary>
    /// Every way out of the prompt comes through here, which keeps the two flags changing together.
    /// </summary>
    private static void CloseExitPrompt()
    {
        is_show_prompt = false;
        is_active_menu = true;
    }

    private bool FeedbackOpen => rate_us_Feedback_prompt != null && rate_us_Feedback_prompt.ActiveSelf;

    /// <summary>A star of the rating panel; its object's name is its number.</summary>
    public void rateUsStarsTap(GameObject star)
    {
        EnginePage.IsTapOn = true;
        if (FeedbackOpen) return;
        // A star whose name is not a whole number leaves the earlier choice and its fills as they
        // were.
        if (!int.TryParse(star.Name, out int given)) return;
        starGiven = given;
        // All five fills go off before the chosen ones go on, so a lower second choice also
        // shrinks the row: 5 and then 3 leaves 1 to 3 lit. A missing fill is skipped.
        for (int i = 1; i <= 5; i++) Fill(i)?.SetActive(false);
        for (int i = 1; i <= starGiven; i++) Fill(i)?.SetActive(true);
    }

    /// <summary>The "fill" child of star 1..5, or null.</summary>
    public GameObject? Fill(int star) =>
        Panel_rate_us?.Transform.Find("rate_us/rate/" + star + "/fill")?.GameObject;

    public void rate_Yes_btn(GameObject button)
    {
        EnginePage.IsTapOn = true;
        if (FeedbackOpen) return;
        if (starGiven <= 0)
        {
            var hint = button.Transform.Find("Label2")?.GameObject;
            hint?.SetActive(false);
            hint?.SetActive(true);
            return;
        }
        if (starGiven <= 3)
        {
            World.Store.SetBool(RatingCounter.RatedKey, true);
            RatingCard?.SetActive(false);
            rate_us_Feedback_prompt?.SetActive(true);
            return;
        }
        EngagementSettings.OpenPage(EngagementSettings.StorePage, "store page");
        Panel_rate_us?.SetActive(false);
        World.Store.SetBool(RatingCounter.RatedKey, true);
    }

    public void rate_No_btn()
    {
        EnginePage.IsTapOn = true;
        // Only hides the panel: starGiven and the stored RatedKey are left alone.
        Panel_rate_us?.SetActive(false);
    }

    public void feedBack_close()
    {
        EnginePage.IsTapOn = true;
        rate_us_Feedback_prompt?.Transform.Find("Panel/rate_submit/feedBackText")?.GameObject.SetActive(false);
        rate_us_Feedback_prompt?.SetActive(false);
        RatingCard?.SetActive(true);
    }
}
