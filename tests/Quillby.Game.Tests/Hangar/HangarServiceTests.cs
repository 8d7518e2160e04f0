using Quillby.Game.Content;
using Quillby.Game.Hangar;
using Quillby.Game.Progress;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Hangar;

[Collection("Runtime")]
public class HangarServiceTests
{
    private static HangarFixture WornOut(MemoryKeyValueStore? store = null, int cash = 100000, int medals = 10) =>
        HangarFixture.Start(store, beforeHangar: _ =>
        {
            MainController.EngineBarGreenPercentage_1 = 0f;
            MainController.FuelBarGreenPercentage_1 = 0f;
            MainController.ActualCash = cash;
            MainController.ActualMedal = medals;
        });

    private static void OfferService(HangarFixture f)
    {
        f.CloseModeWindow();
        f.Tap("ServiceButton");
        Assert.True(f.Shown("GetServicePromptBackGround"));
        Assert.Equal("Do you want to spend the following to \n service this UH-60 Black Hawk ?", f.Text("GetServicePromptLabel"));
    }

    [Fact]
    public void Unlocking_aircraft_two_with_exactly_its_price_leaves_nothing_and_stores_the_lock()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.ActualCash = 50000);
        f.CloseModeWindow();
        f.Tap("RightArrowButton");
        f.Tap("UnlockedButton");
        Assert.True(f.Shown("PlanePromptBackGround"));
        f.Tap("UnlockCoinButton");
        Assert.Equal(0, MainController.ActualCash);
        Assert.Equal(0, f.Store.GetInt("ActualCash"));
        Assert.Equal(1, f.Store.GetInt("Model_2_Locked_Or_Not"));
        Assert.Equal("Item Unlocked Successfully", f.Text("SufficientPromptLabel"));
        Assert.True(f.Shown("SufficientPromptBackGround"));
        Assert.Equal(1, MainController.SelectedModelNumber);
        Assert.True(f.Shown("ServiceButton"));
        Assert.Equal("0", f.Text("CashLabel"));
    }

    [Theory]
    [InlineData(1, MainMenuScript.CoinsMessage)]
    [InlineData(2, MainMenuScript.CashMessage)]
    [InlineData(3, MainMenuScript.CoinsMessage)]
    [InlineData(4, MainMenuScript.CashMessage)]
    public void Unlocking_without_enough_cash_says_so_and_changes_nothing(int index, string message)
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.ActualCash = 49999);
        f.CloseModeWindow();
        for (int i = 0; i < index; i++) { f.Tap("RightArrowButton"); f.Host.RunSeconds(0.6f); }
        f.Tap("UnlockedButton");
        f.Tap("UnlockCoinButton");
        Assert.True(f.Shown("InsufficientPromptBackGround"));
        Assert.False(f.Shown("InsufficientServicebutton"));
        Assert.Equal("Insufficient Funds !", f.Text("InsufficientPromptLabel"));
        Assert.Equal(message, f.Text("InsufficientMessagePromptLabel"));
        Assert.Equal(-14f, f.Menu.Obj("InsufficientMessagePromptLabel")!.Transform.LocalPosition.Y);
        Assert.Equal(49999, MainController.ActualCash);
        Assert.Equal(0, f.Store.GetInt(MainController.ModelLockKey(index + 1)));
    }

    [Fact]
    public void Full_aircraft_needs_no_service_and_a_nearly_full_one_gets_the_offer()
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        f.Tap("ServiceButton");
        Assert.True(f.Shown("ServicePromptBackGround"));
        f.Tap("ServiceCloseButton");
        MainController.EngineBarGreenPercentage_1 = 0.9999f;
        f.Tap("ServiceButton");
        Assert.True(f.Shown("GetServicePromptBackGround"));
    }

    [Fact]
    public void Cash_service_from_empty_stores_exactly_full_after_about_three_minutes()
    {
        var f = WornOut();
        OfferService(f);
        int cost = MainMenuScene.ServiceCashCost;
        f.Tap("SpendCoinsbutton");
        Assert.Equal(100000 - cost, f.Store.GetInt("ActualCash"));
        Assert.True(f.Shown("ServiceInProgressPrompt"));
        Assert.True(f.Shown("LabelTimer"));
        Assert.Equal("03:00:59", f.Text("LabelTimer"));
        f.Host.RunFrames(3);
        Assert.StartsWith("03:00:", f.Text("LabelTimer"));
        Assert.True(int.Parse(f.Text("LabelTimer")[6..]) < 60);
        Assert.StartsWith("Servicing.", f.Text("ServicingLabel"));

        f.Host.RunSeconds(90f);
        Assert.InRange(MainController.EngineBarGreenPercentage_1, 0.45f, 0.55f);
        Assert.StartsWith("01:3", f.Text("LabelTimer"));
        Assert.True(f.Menu.isServiceisInProgress);

        Assert.True(f.Host.RunUntil(() => !f.Menu.isServiceisInProgress, 95f));
        Assert.InRange(f.Host.World.Time.Time, 180f, 186f);
        Assert.Equal(1f, f.Store.GetFloat("EngineBarGreenPercentage_1"));
        Assert.Equal(1f, f.Store.GetFloat("FuelBarGreenPercentage_1"));
        Assert.Equal(1f, MainController.EngineBarGreenPercentage_1);
        Assert.Equal("GreenBar", f.Sprite("EngineBar").SpriteName);
        Assert.Equal("GreenBar", f.Sprite("FuelBar").SpriteName);
        Assert.True(f.Shown("SufficientPromptBackGround"));
        Assert.False(f.Shown("LabelTimer"));
        Assert.False(f.Shown("ServiceInProgressPrompt"));
        Assert.False(f.Store.HasKey(MainMenuScript.ServiceAircraftKey));
    }

    [Fact]
    public void Medals_finish_a_running_service_within_two_ticks()
    {
        var f = WornOut();
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        f.Host.RunSeconds(10f);
        f.Tap("FinishServiceButton");
        Assert.True(f.Shown("GetServicePromptBackGround"));
        int medals = MainController.ActualMedal;
        f.Tap("SpendMedalsbutton");
        Assert.Equal(medals - MainMenuScene.ServiceMedalCost, f.Store.GetInt("ActualMedal"));
        Assert.True(f.Host.RunUntil(() => !f.Menu.isServiceisInProgress, 2.1f));
        Assert.Equal(1f, f.Store.GetFloat("EngineBarGreenPercentage_1"));
        Assert.True(f.Shown("SufficientPromptBackGround"));
    }

    [Fact]
    public void Medals_paid_are_stored_at_once_so_leaving_straight_away_keeps_the_service()
    {
        var f = WornOut();
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        f.Tap("FinishServiceButton");
        f.Tap("SpendMedalsbutton");
        // No frame has run since the payment.
        Assert.False(f.Menu.isServiceisInProgress);
        Assert.Equal(1f, f.Store.GetFloat("EngineBarGreenPercentage_1"));
        Assert.Equal(1f, f.Store.GetFloat("FuelBarGreenPercentage_1"));
        Assert.False(f.Store.HasKey(MainMenuScript.ServiceAircraftKey));
        Assert.False(f.Store.HasKey(MainMenuScript.ServiceSecondsLeftKey));
        Assert.Equal(10 - MainMenuScene.ServiceMedalCost, f.Store.GetInt("ActualMedal"));
    }

    [Fact]
    public void While_one_aircraft_is_serviced_the_offer_for_another_names_the_one_the_medals_finish()
    {
        var f = HangarFixture.Start(beforeHangar: _ =>
        {
            MainController.EngineBarGreenPercentage_1 = 0f;
            MainController.EngineBarGreenPercentage_2 = 0f;
            MainController.Model_2_Locked_Or_Not = 1;
            MainController.ActualCash = 100000;
            MainController.ActualMedal = 10;
        });
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        f.Tap("ServiceProgressCloseButton");
        f.Tap("RightArrowButton");
        f.Host.RunSeconds(0.6f);
        Assert.Equal(1, MainController.ModelNumber);
        f.Tap("ServiceButton");
        string offer = f.Text("GetServicePromptLabel");
        Assert.Equal(MainMenuScript.BusyOfferText(0), offer);
        Assert.Contains("UH-60 Black Hawk", offer);
        Assert.DoesNotContain("Sikorsky", offer);

        f.Tap("SpendMedalsbutton");
        Assert.Equal(1f, f.Store.GetFloat("EngineBarGreenPercentage_1"));
        Assert.Equal(0f, MainController.EngineBarGreenPercentage_2);
        Assert.False(f.Menu.isServiceisInProgress);
    }

    [Fact]
    public void Medals_with_no_service_running_are_refused_with_the_no_service_prompt()
    {
        var f = WornOut();
        OfferService(f);
        f.Tap("SpendMedalsbutton");
        Assert.Equal(10, MainController.ActualMedal);
        Assert.Equal(10, f.Store.GetInt("ActualMedal"));
        Assert.True(f.Shown("ServicePromptBackGround"));
        Assert.False(f.Shown("SufficientPromptBackGround"));
        Assert.Equal(0f, MainController.EngineBarGreenPercentage_1);
    }

    [Fact]
    public void A_second_cash_payment_while_a_service_runs_is_refused()
    {
        var f = WornOut();
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        int after = MainController.ActualCash;
        f.Tap("FinishServiceButton");
        f.Tap("SpendCoinsbutton");
        Assert.Equal(after, MainController.ActualCash);
        Assert.Equal(after, f.Store.GetInt("ActualCash"));
        Assert.True(f.Shown("ServiceInProgressPrompt"));
    }

    [Fact]
    public void Not_enough_cash_or_medals_for_a_service_say_which()
    {
        var f = WornOut(cash: MainMenuScene.ServiceCashCost - 1, medals: 0);
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        Assert.Equal(MainMenuScript.CashMessage, f.Text("InsufficientMessagePromptLabel"));
        Assert.Equal(MainMenuScene.ServiceCashCost - 1, MainController.ActualCash);
    }

    [Fact]
    public void The_service_keeps_to_its_aircraft_while_the_player_browses()
    {
        var f = HangarFixture.Start(beforeHangar: _ =>
        {
            MainController.EngineBarGreenPercentage_1 = 0f;
            MainController.FuelBarGreenPercentage_1 = 0f;
            MainController.Model_2_Locked_Or_Not = 1;
            MainController.EngineBarGreenPercentage_2 = 0.5f;
        });
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        f.Tap("ServiceProgressCloseButton");
        f.Tap("RightArrowButton");
        f.Host.RunSeconds(20f);
        Assert.Equal(0.5f, MainController.EngineBarGreenPercentage_2);
        Assert.InRange(MainController.EngineBarGreenPercentage_1, 0.09f, 0.13f);
        // The prompt came back over the aircraft in view, as a running service does.
        Assert.True(f.Shown("ServiceInProgressPrompt"));
    }

    private sealed class VideoAds : Ads.IAdvertising
    {
        public void HideBanner() { }
        public void ShowBanner() { }
        public void ShowInterstitial() { }
        public bool IsRewardedVideoAvailable => true;
        public void PlayRewardedVideo() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_funds_page_offers_videos_only_where_they_are_served_and_says_what_it_does(bool served)
    {
        Ads.Advertising.Current = served ? new VideoAds() : new Ads.NoAdvertising();
        try
        {
            var f = HangarFixture.Start();
            f.CloseModeWindow();
            f.Menu.OnGetCoinsButtonClick();
            f.Host.RunFrame();
            Assert.True(f.Shown("GetCoinsPromptBackGround"));
            Assert.Equal(served, f.Shown("VideoButton"));
            Assert.False(f.Shown("OfferWallButton"));
            Assert.Equal(served ? MainMenuScript.GetCashTitle : MainMenuScript.EarnCashTitle, f.Text("GETCOINSORLabel"));
        }
        finally { Ads.Advertising.Current = new Ads.NoAdvertising(); }
    }

    [Fact]
    public void Leaving_the_hangar_mid_service_keeps_the_payment_and_the_progress_and_resumes()
    {
        var store = new MemoryKeyValueStore();
        var f = WornOut(store);
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        f.Host.RunSeconds(60f);
        float reached = MainController.EngineBarGreenPercentage_1;
        Assert.InRange(reached, 0.3f, 0.36f);
        Assert.InRange(store.GetFloat("EngineBarGreenPercentage_1"), 0.3f, 0.36f);
        Assert.Equal(0, store.GetInt(MainMenuScript.ServiceAircraftKey));

        // Quit and start again on the same store: the service picks up with its time left.
        var again = HangarFixture.Start(store);
        Assert.True(again.Menu.isServiceisInProgress);
        Assert.Equal(100000 - MainMenuScene.ServiceCashCost, MainController.ActualCash);
        Assert.InRange(MainController.EngineBarGreenPercentage_1, 0.3f, 0.36f);
        Assert.InRange(MainController.TotalTime, 116f, 122f);
        Assert.True(again.Host.RunUntil(() => !again.Menu.isServiceisInProgress, 125f));
        Assert.InRange(again.Host.World.Time.Time, 112f, 128f);
        Assert.Equal(1f, store.GetFloat("EngineBarGreenPercentage_1"));
    }

    [Theory]
    [InlineData("GetPromptCloseButton")]
    [InlineData("InsufficientCloseButton")]
    public void Closing_the_funds_or_insufficient_prompt_during_a_service_brings_its_prompt_back(string close)
    {
        var f = WornOut();
        OfferService(f);
        f.Tap("SpendCoinsbutton");
        f.Tap("ServiceProgressCloseButton");
        if (close == "GetPromptCloseButton") { f.Tap("GetCoinsButton"); f.Host.RunSeconds(0.45f); }
        else f.Menu.OnFlyButtonClick();
        Assert.True(f.Shown(close == "GetPromptCloseButton" ? "GetCoinsPromptBackGround" : "InsufficientPromptBackGround"));
        f.Tap(close);
        Assert.True(f.Shown("ServiceInProgressPrompt"));
        Assert.Equal(1, MainController.isAllActionClose);
    }

    [Fact]
    public void A_medal_pack_trades_cash_for_medals_and_an_unaffordable_one_is_refused()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.ActualCash = 22000);
        f.CloseModeWindow();
        f.Tap("GetMedalsButton");
        Assert.True(f.Shown("GETMEDALSORLabel"));
        Assert.False(f.Shown("GETCOINSORLabel"));
        f.Host.RunSeconds(0.5f);
        f.Tap("PackMedal_2");
        Assert.Equal(0, f.Store.GetInt("ActualCash"));
        Assert.Equal(30, f.Store.GetInt("ActualMedal"));
        Assert.Equal("Item Purchased Successfully", f.Text("SufficientPromptLabel"));
        Assert.Equal("30", f.Text("MedalLabel"));
        f.Tap("SufficientCloseButton");
        f.Tap("GetCoinsButton");
        f.Host.RunSeconds(0.5f);
        f.Tap("PackMedal_1");
        Assert.Equal(MainMenuScript.CashMessage, f.Text("InsufficientMessagePromptLabel"));
        Assert.Equal(30, MainController.ActualMedal);
    }

    [Fact]
    public void The_video_button_only_closes_the_funds_prompt()
    {
        Ads.Advertising.Current = new VideoAds();
        try
        {
            var f = HangarFixture.Start();
            f.CloseModeWindow();
            f.Tap("GetCoinsButton");
            f.Host.RunSeconds(0.5f);
            f.Tap("VideoButton");
            Assert.False(f.Shown("GetCoinsPromptBackGround"));
            Assert.Equal(0, MainController.isAllActionClose);
            Assert.Equal(100000, MainController.ActualCash);
        }
        finally { Ads.Advertising.Current = new Ads.NoAdvertising(); }
    }
}
