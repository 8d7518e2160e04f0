using Quillby.Game.Hangar;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using System.Numerics;
using Quillby.Platform.Input;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Hangar;

[Collection("Runtime")]
public class HangarModesTests
{
    [Fact]
    public void Mode_two_unlocks_with_exactly_its_price_and_becomes_the_mode_in_play()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.ActualCash = 200000);
        f.Tap("ModeButton_2");
        Assert.True(f.Shown("ModeUnlockPromptBackGround"));
        Assert.Equal("Unlock Advance Mode", f.Text("ModePromptLabel"));
        Assert.Equal("200000", f.Text("UnlockModePriceLabel"));
        f.Tap("UnlockModesbutton");
        Assert.Equal(0, f.Store.GetInt("ActualCash"));
        Assert.Equal(1, f.Store.GetInt("Mode_2_Locked_Or_Not"));
        Assert.Equal(2, MainController.SelectMode);
        Assert.Equal(MainController.NewMissionArray(), f.Store.GetIntArray("MissionArray_2"));
        Assert.Equal("Mode Unlocked Successfully", f.Text("SufficientPromptLabel"));
        Assert.Equal("ModeSelectTick", f.Sprite("ModeTick_2").SpriteName);
        Assert.Equal("ModeEnableTick", f.Sprite("ModeTick_1").SpriteName);
        Assert.False(f.Shown("ModeLock_2"));
    }

    [Fact]
    public void Mode_two_with_too_little_cash_dims_the_price_and_the_unlock_does_nothing()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.ActualCash = 150000);
        f.Tap("ModeButton_2");
        f.Host.RunSeconds(0.5f);
        Assert.Equal(0.5f, f.Sprite("CashModePic").Alpha, 3);
        f.Tap("UnlockModesbutton");
        Assert.Equal(150000, MainController.ActualCash);
        Assert.Equal(0, MainController.Mode_2_Locked_Or_Not);
        Assert.Equal(1, MainController.SelectMode);
    }

    [Fact]
    public void Locked_unaffordable_mode_three_leaves_exactly_one_tick_selected()
    {
        var f = HangarFixture.Start(beforeHangar: _ =>
        {
            MainController.Mode_2_Locked_Or_Not = 1;
            MainController.SelectMode = 2;
            MainController.ActualCash = 1000;
        });
        f.Tap("ModeButton_3");
        Assert.True(f.Shown("ModeUnlockPromptBackGround"));
        Assert.Equal("Unlock Pro Mode", f.Text("ModePromptLabel"));
        int selected = 0;
        for (int m = 1; m <= 3; m++) if (f.Sprite("ModeTick_" + m).SpriteName == "ModeSelectTick") selected++;
        Assert.Equal(1, selected);
        Assert.Equal("ModeSelectTick", f.Sprite("ModeTick_2").SpriteName);
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(500000, true)]
    public void The_mode_unlock_button_looks_live_only_when_it_can_be_bought_and_get_cash_shows_only_where_cash_is_given(int cash, bool live)
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.ActualCash = cash);
        f.Tap("ModeButton_2");
        Assert.True(f.Shown("ModeUnlockPromptBackGround"));
        var button = f.Button("UnlockModesbutton");
        Assert.Equal(live ? "PrimaryButton" : f.Menu.UnlockImage, button.NormalSprite);
        Assert.Equal(live ? "PrimaryButton" : f.Menu.UnlockImage, f.Sprite("UnlockModesbutton").SpriteName);
        // The desktop serves no videos or offers: the funds page would only trade cash away.
        Assert.False(f.Shown("GetModeCoinsButton"));
    }

    [Fact]
    public void Picking_a_locked_mission_changes_nothing_and_an_unlocked_one_is_briefed_and_started()
    {
        var store = new MemoryKeyValueStore();
        store.SetIntArray("MissionArray_1", new[] { 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
        store.SetInt("TutorialValue", 1);
        var f = HangarFixture.Start(store);
        Assert.Equal(5, MainController.Level);
        f.Tap("ChartButton");
        Assert.True(f.Shown("Panel_MapPage"));
        Assert.Equal("GreenDstination", f.Sprite("Mission_5_Image_5").SpriteName);
        Assert.Equal("MissionTileLocked", f.Sprite("Mission_6").SpriteName);
        Assert.True(f.Menu.Obj("Mission_5")!.GetComponent<UiSpriteAnimation>()!.IsPlaying);

        f.Tap("Mission_7");
        Assert.Equal(5, MainController.Level);
        Assert.Equal("Jeju", f.Text("DeparturePointLabel"));

        f.Tap("Mission_3");
        Assert.Equal(3, MainController.Level);
        Assert.Equal("Hamburg", f.Text("DeparturePointLabel"));
        Assert.Equal("San Francisco", f.Text("DestinationAirportLabel"));
        Assert.Equal("Transport your passengers from across the sea to San Francisco", f.Text("PilotBriefLabel"));
        Assert.Equal(1000, MainController.SetCashValue);
        Assert.Equal("UH-60 Black Hawk", f.Text("AircraftIdentificationLabel"));

        f.TapToLeave("MissionStartButton");
        Assert.True(EnginePage.isShowLoadingPage);
        Assert.Equal("Scene_3", f.ActiveScene);
        Assert.Equal(0, store.GetInt("SelectedModelNumber"));
    }

    [Fact]
    public void The_briefing_page_starts_the_tutorial_while_it_is_not_done()
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        f.Tap("FlyButton");
        Assert.True(f.Shown("Panel_MapInfoPage"));
        Assert.False(f.Shown("Panel_HomePage"));
        Assert.Equal("Seoul", f.Text("DeparturePointLabel"));
        Assert.Equal("3:57 AM", f.Text("DepartureTimeLabel"));
        f.TapToLeave("TapToStartButton");
        Assert.Equal("tutorial", f.ActiveScene);
    }

    [Fact]
    public void A_worn_out_aircraft_asks_for_a_service_instead_of_flying()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.FuelBarGreenPercentage_1 = 0f);
        f.CloseModeWindow();
        f.Tap("FlyButton");
        Assert.False(f.Shown("Panel_MapInfoPage"));
        Assert.True(f.Shown("InsufficientPromptBackGround"));
        Assert.Equal("Service Required !", f.Text("InsufficientPromptLabel"));
        Assert.Equal("Service required to play\nmissions.", f.Text("InsufficientMessagePromptLabel"));
        Assert.Equal(30f, f.Menu.Obj("InsufficientMessagePromptLabel")!.Transform.LocalPosition.Y);
        f.Tap("InsufficientServicebutton");
        Assert.True(f.Shown("GetServicePromptBackGround"));
    }

    [Fact]
    public void Briefing_of_an_unknown_level_is_mission_one_in_the_afternoon()
    {
        Assert.Equal("3:57 PM", MissionBriefings.For(0).DepartureTime);
        Assert.Equal("Seoul", MissionBriefings.For(26).DeparturePoint);
        Assert.Equal(54500, MissionBriefings.For(25).CashReward);
        Assert.Equal("01", MissionBriefings.For(23).FuelMinutes);
    }

    [Theory]
    [InlineData("insufficient", "InsufficientPromptBackGround", "InsufficientServicebutton")]
    [InlineData("unlock", "PlanePromptBackGround", "UnlockCoinButton")]
    [InlineData("funds", "GetCoinsPromptBackGround", null)]
    [InlineData("success", "SufficientPromptBackGround", "SufficientCloseButton")]
    [InlineData("offer", "GetServicePromptBackGround", "SpendCoinsbutton")]
    public void Esc_closes_each_prompt_and_Enter_presses_its_main_button_without_a_tab(string which, string prompt, string? main)
    {
        var f = HangarFixture.Start(beforeHangar: _ => { MainController.TutorialValue = 1; MainController.ActualCash = 10; MainController.EngineBarGreenPercentage_1 = 0f; });
        f.CloseModeWindow();
        void Open()
        {
            switch (which)
            {
                case "insufficient": f.Tap("FlyButton"); break;
                case "unlock": f.Tap("RightArrowButton"); f.Host.RunSeconds(0.6f); f.Tap("UnlockedButton"); break;
                case "funds": f.Menu.OnGetCoinsButtonClick(); break;
                case "success": f.Menu.OnPackMedal_1_BuyButtonClick(); f.Menu.OnInsufficientCloseButtonClick(); MainController.ActualCash = 20000; f.Menu.OnGetCoinsButtonClick(); f.Menu.OnPackMedal_1_BuyButtonClick(); break;
                case "offer": f.Tap("ServiceButton"); break;
            }
            f.Host.RunFrame();
        }
        Open();
        Assert.True(f.Shown(prompt), $"{prompt} is up");
        f.Host.Input.PressBack();
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Shown(prompt), "Esc closes the prompt");
        Assert.True(f.Shown("Panel_HomePage"), "and stays in the hangar");
        Assert.False(Quillby.Game.Engagement.tarnwell_engine.is_show_prompt, "without asking to quit");

        if (main == null) return;
        Open();
        bool clicked = false;
        f.Menu.Obj(main)!.GetComponent<UiButton>()!.OnClick.Add(() => clicked = true);
        f.Host.Input.PressNavigation(NavigationKey.Activate);
        f.Host.RunFrame();
        Assert.True(clicked, $"Enter presses {main}");
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_first_visit_to_a_mission()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.TutorialValue = 1);
        var keys = f.Host.World.Scenes.FindComponent<HangarKeys>()!;
        var ring = f.Menu.Obj("FocusRing")!.GetComponent<UiSprite>()!;
        void Press(NavigationKey key) { f.Host.Input.PressNavigation(key); f.Host.RunFrame(); f.Host.RunFrame(); }

        // The first visit greets with the mode window: Esc closes it, Right and Left browse.
        Assert.True(f.Shown("Panel_ModePage"));
        f.CloseModeWindow();
        Press(NavigationKey.Right);
        Assert.Equal(1, MainController.ModelNumber);
        f.Host.RunSeconds(0.6f);
        Press(NavigationKey.Left);
        Assert.Equal(0, MainController.ModelNumber);
        f.Host.RunSeconds(0.6f);
        Assert.False(ring.Visible);

        // Tab walks the home page's buttons to the map button, and the ring follows the focus.
        for (int i = 0; i < 30 && keys.Focused?.Name != "ChartButton"; i++) Press(NavigationKey.Next);
        Assert.Equal("ChartButton", keys.Focused?.Name);
        Assert.True(ring.Visible);
        Assert.Equal(keys.Focused!.HitRect.Center, new Vector2(ring.Transform.Position.X, ring.Transform.Position.Y));
        Press(NavigationKey.Activate);
        Assert.True(f.Shown("Panel_MapPage"));
        f.Host.RunSeconds(0.4f);

        // On the grid the arrows move the focus tile by tile: from mission 1 down to mission 6.
        Press(NavigationKey.Next);
        for (int i = 0; i < 30 && keys.Focused?.Name != "Mission_1"; i++) Press(NavigationKey.Next);
        Assert.Equal("Mission_1", keys.Focused?.Name);
        Press(NavigationKey.Right);
        Assert.Equal("Mission_2", keys.Focused?.Name);
        Press(NavigationKey.Previous);
        Assert.Equal("Mission_1", keys.Focused?.Name);
        Press(NavigationKey.Down);
        Assert.Equal("Mission_6", keys.Focused?.Name);
        Press(NavigationKey.Up);
        Assert.Equal("Mission_1", keys.Focused?.Name);

        // Esc leaves the map; the fly button opens the briefing, whose start loads the mission.
        f.Back();
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Shown("Panel_MapPage"));
        for (int i = 0; i < 30 && keys.Focused?.Name != "FlyButton"; i++) Press(NavigationKey.Next);
        Assert.Equal("FlyButton", keys.Focused?.Name);
        Press(NavigationKey.Activate);
        Assert.True(f.Shown("Panel_MapInfoPage"));
        // Nothing is focused on the new page: the first Enter shows the ring on its start, not on BACK.
        Assert.Null(keys.Focused);
        Press(NavigationKey.Activate);
        Assert.Equal("TapToStartButton", keys.Focused?.Name);
        Assert.True(f.Shown("Panel_MapInfoPage"));

        for (int i = 0; i < 10 && keys.Focused?.Name != "TapToStartButton"; i++) Press(NavigationKey.Next);
        Press(NavigationKey.Activate);
        Assert.Equal("Scene_1", f.ActiveScene);
        Assert.Equal(0, f.Host.Input.PointerCount);
    }
}
