using Quillby.Game.Ads;
using Quillby.Game.Engagement;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.SceneFlow;
using Quillby.Platform.Gui;
using Quillby.Platform.Input;
using Quillby.Platform.Links;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Engagement;

[Collection("Runtime")]
public sealed class RatingTests
{
    private static Boot Started()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EnginePage.PrivacyKey, 1);
        var boot = new Boot(store, next: Boot.Plain);
        Assert.True(boot.RunUntilSplashGone());
        return boot;
    }

    private static int FilledStars(Boot boot)
    {
        int n = 0;
        for (int i = 1; i <= 5; i++) if (boot.Engine.Fill(i)!.ActiveSelf) n++;
        return n;
    }

    private const string Panel = "Engine/Panel_rate_us";
    private const string Stars = Panel + "/rate_us/rate/";
    private const string Yes = Panel + "/rate_us/Yes";
    private const string No = Panel + "/rate_us/No";

    [Fact]
    public void Yes_without_a_star_only_replays_the_hint()
    {
        using var boot = Started();
        boot.Engine.OpenRatingPanel();
        boot.Host.RunFrame();
        Assert.True(boot.Host.Tap(Yes));
        var hint = boot.Host.Find(Yes + "/Label2")!;
        Assert.True(hint.ActiveSelf);
        Assert.True(hint.GetComponent<HintFlash>()!.Clock < 0.1f);
        boot.Host.RunSeconds(1f);
        Assert.True(boot.Host.Tap(Yes));
        Assert.True(hint.GetComponent<HintFlash>()!.Clock < 0.1f, "a second tap starts the hint again");
        Assert.NotNull(boot.Host.Find(Panel));
        Assert.False(boot.Store.HasKey(RatingCounter.RatedKey));
    }

    [Fact]
    public void Five_then_two_stars_show_exactly_two_filled()
    {
        using var boot = Started();
        boot.Engine.OpenRatingPanel();
        boot.Host.RunFrame();
        Assert.True(boot.Host.Tap(Stars + "5"));
        Assert.Equal(5, FilledStars(boot));
        Assert.True(boot.Host.Tap(Stars + "2"));
        Assert.Equal(2, FilledStars(boot));
        Assert.True(boot.Engine.Fill(1)!.ActiveSelf && boot.Engine.Fill(2)!.ActiveSelf);
        Assert.Equal(2, boot.Engine.starGiven);
    }

    [Fact]
    public void Two_stars_then_closing_the_feedback_prompt_marks_the_player_as_rated_for_good()
    {
        using var boot = Started();
        boot.Engine.OpenRatingPanel();
        boot.Host.RunFrame();
        Assert.True(boot.Host.Tap(Stars + "2"));
        Assert.True(boot.Host.Tap(Yes));
        Assert.True(boot.Store.GetBool(RatingCounter.RatedKey));
        Assert.NotNull(boot.Host.Find("Engine/rate_us_Feedback_prompt"));
        Assert.NotNull(boot.Host.Find(Panel));
        // Stars are ignored while the feedback prompt is up.
        boot.Engine.rateUsStarsTap(boot.Engine.Fill(4)!.Transform.Parent!.GameObject);
        Assert.Equal(2, boot.Engine.starGiven);

        Assert.True(boot.Host.Tap("Engine/rate_us_Feedback_prompt/Panel/Close"));
        Assert.Null(boot.Host.Find("Engine/rate_us_Feedback_prompt"));
        // The panel under the prompt is still up; put it away, then no later mission end opens it.
        Assert.True(boot.Host.Tap(No));
        for (int end = 0; end < 30; end++)
        {
            RatingCounter.MissionEnded(boot.World);
            Assert.False(boot.Engine.Panel_rate_us!.ActiveSelf);
        }
    }

    [Fact]
    public void Four_or_five_stars_open_the_store_page_and_close_the_panel()
    {
        using var boot = Started();
        var links = new RecordingLinks();
        EngagementSettings.Links = links;
        EngagementSettings.StorePage = "https://store.invalid/app?id=quillby";
        boot.Engine.OpenRatingPanel();
        boot.Host.RunFrame();
        Assert.True(boot.Host.Tap(Stars + "4"));
        Assert.True(boot.Host.Tap(Yes));
        Assert.Equal(new[] { "https://store.invalid/app?id=quillby" }, links.Opened);
        Assert.Null(boot.Host.Find(Panel));
        Assert.True(boot.Store.GetBool(RatingCounter.RatedKey));
    }

    [Fact]
    public void No_closes_the_panel_without_rating_so_it_comes_back_later()
    {
        using var boot = Started();
        boot.Engine.OpenRatingPanel();
        boot.Host.RunFrame();
        Assert.True(boot.Host.Tap(No));
        Assert.Null(boot.Host.Find(Panel));
        Assert.False(boot.Store.HasKey(RatingCounter.RatedKey));
    }

    [Fact]
    public void The_rating_counter_opens_the_panel_at_the_fifth_and_then_every_eighth_mission_end()
    {
        using var boot = Started();
        var opened = new List<int>();
        var panel = boot.Engine.Panel_rate_us!;
        for (int end = 1; end <= 40; end++)
        {
            RatingCounter.MissionEnded(boot.World);
            if (panel.ActiveSelf) { opened.Add(end); panel.SetActive(false); }
        }
        Assert.Equal(new[] { 5, 13, 21, 29, 37 }, opened);
        boot.Store.SetBool(RatingCounter.RatedKey, true);
        for (int end = 0; end < 20; end++) RatingCounter.MissionEnded(boot.World);
        Assert.False(panel.ActiveSelf);
    }

    // L a landing, X a crash: the panel a crash would open waits for the next landing.
    [Theory]
    [InlineData("LLLLX", new int[0])]
    [InlineData("LLLLXL", new[] { 6 })]
    [InlineData("LLLLXXXL", new[] { 8 })]
    [InlineData("XXXXL", new[] { 5 })]
    [InlineData("LLLLLLLLLLLLX L", new[] { 5, 14 })]
    public void A_crash_never_opens_the_rating_panel_over_the_failed_page(string ends, int[] expected)
    {
        using var boot = Started();
        var opened = new List<int>();
        var panel = boot.Engine.Panel_rate_us!;
        int end = 0;
        foreach (char e in ends.Replace(" ", ""))
        {
            end++;
            RatingCounter.MissionEnded(boot.World, crashed: e == 'X');
            if (panel.ActiveSelf) { opened.Add(end); panel.SetActive(false); }
        }
        Assert.Equal(expected, opened);
    }

    [Fact]
    public void The_other_games_picture_shows_more_games_for_thirty_passes_then_alternates_over_fifty_one()
    {
        using var boot = Started();
        tarnwell_engine.is_show_prompt = true;
        var engine = boot.Engine;
        var gui = GuiSystem.Of(boot.World)!;
        var pictures = new List<string>();
        for (int pass = 0; pass < 30 + 51 * 2; pass++)
        {
            boot.World.RunGuiPass();
            foreach (var c in gui.GetCommands())
                if (c.Rect == tarnwell_engine.OtherGamesRect && c.Sprite != null) pictures.Add(c.Sprite);
        }
        Assert.All(pictures.Take(30), p => Assert.Equal(engine.more_games, p));
        for (int cycle = 0; cycle < 2; cycle++)
        {
            var run = pictures.Skip(30 + 51 * cycle).Take(51).ToList();
            Assert.Equal(22, run.Count(p => p == engine.download_games));
            Assert.Equal(29, run.Count(p => p == engine.more_games));
        }
    }

    [Fact]
    public void The_exit_prompt_lays_every_button_inside_the_reference_screen()
    {
        using var boot = Started();
        var video = new OfferingAds();
        Advertising.Current = video;
        tarnwell_engine.is_show_prompt = true;
        boot.World.RunGuiPass();
        var rects = GuiSystem.Of(boot.World)!.GetCommands().ToArray().Select(c => c.Rect).ToList();
        Assert.Contains(tarnwell_engine.WatchVideoRect, rects);
        foreach (var r in rects)
        {
            Assert.True(r.X >= 0f && r.Y >= 0f, $"{r} starts on the screen");
            Assert.True(r.X + r.Width <= 800f && r.Y + r.Height <= 480f, $"{r} ends on the screen");
        }

        boot.Host.TapGui(tarnwell_engine.WatchVideoRect);
        Assert.Equal(1, video.Played);
        Assert.False(tarnwell_engine.is_show_prompt);
        Assert.True(tarnwell_engine.is_active_menu);
    }

    [Fact]
    public void The_desktop_offers_no_video_so_the_exit_prompt_shows_no_watch_button()
    {
        using var boot = Started();
        tarnwell_engine.is_show_prompt = true;
        boot.World.RunGuiPass();
        Assert.DoesNotContain(GuiSystem.Of(boot.World)!.GetCommands().ToArray(), c => c.Rect == tarnwell_engine.WatchVideoRect);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("rate")]
    [InlineData("back")]
    public void Each_exit_prompt_button_closes_the_prompt_for_the_hangar(string which)
    {
        using var boot = Started();
        tarnwell_engine.is_show_prompt = true;
        boot.Host.RunFrame();
        var rect = which switch { "quit" => tarnwell_engine.QuitRect, "rate" => tarnwell_engine.RateRect, _ => tarnwell_engine.BackRect };
        boot.Host.TapGui(rect);
        Assert.False(tarnwell_engine.is_show_prompt);
        Assert.True(tarnwell_engine.is_active_menu);
        Assert.Equal(which == "quit", boot.World.QuitRequested);
        Assert.Equal(which == "rate", boot.Engine.Panel_rate_us!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_keyboard_the_exit_prompt_stays_on_back_and_quits_on_enter(bool quits)
    {
        using var boot = Started();
        tarnwell_engine.is_show_prompt = true;
        // The back key of the frame that raised the prompt does not close it again.
        boot.Host.Input.PressBack();
        boot.Host.RunFrame();
        Assert.True(tarnwell_engine.is_show_prompt);
        if (quits) boot.Host.Input.PressNavigation(NavigationKey.Activate);
        else boot.Host.Input.PressBack();
        boot.Host.RunFrame();
        Assert.False(tarnwell_engine.is_show_prompt);
        Assert.True(tarnwell_engine.is_active_menu);
        Assert.Equal(quits, boot.World.QuitRequested);
    }

    [Theory]
    [InlineData(0, "quit")]
    [InlineData(1, "rate")]
    [InlineData(2, "back")]
    [InlineData(3, "quit")]
    public void On_the_exit_prompt_the_ring_shows_what_enter_presses_and_right_moves_it(int rights, string pressed)
    {
        using var boot = Started();
        var gui = GuiSystem.Of(boot.World)!;
        tarnwell_engine.is_show_prompt = true;
        boot.Host.RunFrame();
        for (int i = 0; i < rights; i++)
        {
            boot.Host.Input.PressNavigation(NavigationKey.Right);
            boot.Host.RunFrame();
        }
        boot.World.RunGuiPass();
        var ring = tarnwell_engine.RectOf(boot.Engine.Focus);
        bool ringed = false;
        foreach (var c in gui.GetCommands())
            if (c.Sprite == "FocusRing" && c.Rect.X < ring.X && c.Rect.X + c.Rect.Width > ring.X + ring.Width && c.Rect.Y < ring.Y) ringed = true;
        Assert.True(ringed, "the button Enter will press is ringed");
        Assert.Equal(pressed, boot.Engine.Focus.ToString().ToLowerInvariant());

        boot.Host.Input.PressNavigation(NavigationKey.Activate);
        boot.Host.RunFrame();
        Assert.False(tarnwell_engine.is_show_prompt);
        Assert.Equal(pressed == "quit", boot.World.QuitRequested);
        Assert.Equal(pressed == "rate", boot.Engine.Panel_rate_us!.ActiveSelf);
    }

    [Fact]
    public void Other_games_opens_the_publisher_page_and_an_unset_page_is_a_log_line()
    {
        using var boot = Started();
        var links = new RecordingLinks();
        EngagementSettings.Links = links;
        tarnwell_engine.is_show_prompt = true;
        boot.Host.RunFrame();
        using (Platform.Log.Capture(out var lines))
        {
            boot.Host.TapGui(tarnwell_engine.OtherGamesRect);
            Assert.Contains(lines, l => l.Contains("no publisher page is set"));
        }
        Assert.Empty(links.Opened);
        EngagementSettings.PublisherPage = "https://store.invalid/dev?id=Publisher&hl=en";
        boot.Host.TapGui(tarnwell_engine.OtherGamesRect);
        Assert.Equal(new[] { EngagementSettings.PublisherPage }, links.Opened);
        Assert.True(tarnwell_engine.is_show_prompt, "the prompt stays open");
    }

    private sealed class RecordingLinks : ILinkOpener
    {
        public List<string> Opened { get; } = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    private sealed class OfferingAds : IAdvertising
    {
        public int Played;
        public void HideBanner() { }
        public void ShowBanner() { }
        public void ShowInterstitial() { }
        public bool IsRewardedVideoAvailable => true;
        public void PlayRewardedVideo() => Played++;
    }
}
