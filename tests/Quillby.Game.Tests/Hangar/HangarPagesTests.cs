using Quillby.Game.Content;
using Quillby.Game.Engagement;
using Quillby.Game.Hangar;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Hangar;

[Collection("Runtime")]
public class HangarPagesTests
{
    [Fact]
    public void First_visit_opens_on_aircraft_one_with_the_mode_window_after_the_footer()
    {
        var f = HangarFixture.Start(waitForFooter: false);
        Assert.True(EnginePage.isHideSplashView);
        Assert.Equal(0, MainController.ModelNumber);
        Assert.False(f.Shown("LeftArrowButton"));
        Assert.True(f.Shown("RightArrowButton"));
        Assert.Equal("UH-60 Black Hawk", f.Text("PlaneNameLabel"));
        Assert.Equal("1", f.Text("PlaneNumberLabel"));
        Assert.Equal(1f, f.Sprite("EngineBar").FillAmount);
        Assert.Equal("GreenBar", f.Sprite("EngineBar").SpriteName);
        Assert.Equal("GreenBar", f.Sprite("FuelBar").SpriteName);
        Assert.True(f.Button("ChartButton").IsEnabled);
        Assert.True(f.Button("FlyButton").IsEnabled);
        Assert.True(f.Store.HasKey("MissionArray_1"));
        Assert.Equal(MainController.NewMissionArray(), f.Store.GetIntArray("MissionArray_1"));
        // The footer's buttons are off until the footer has risen, and the mode window follows them.
        Assert.False(f.Shown("DockButton"));
        Assert.False(f.Shown("Panel_ModePage"));
        Assert.True(f.Host.RunUntil(() => f.Shown("DockButton"), 2f));
        Assert.False(f.Shown("FlyButton"));
        Assert.False(f.Shown("Panel_ModePage"));
        Assert.True(f.Host.RunUntil(() => f.Shown("FlyButton"), 2f));
        Assert.True(f.Host.RunUntil(f.ModeWindowIn, 2f));
        Assert.True(f.Shown("Panel_ModePage"));
        Assert.Equal(1, MainController.isAllActionClose);
        Assert.Equal("100000", f.Text("CashLabel"));
        Assert.Equal("10", f.Text("MedalLabel"));
    }

    [Fact]
    public void Carousel_stops_at_both_ends_and_a_locked_aircraft_shows_its_price_with_chart_and_fly_off()
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        f.Tap("RightArrowButton");
        Assert.Equal(1, MainController.ModelNumber);
        Assert.True(f.Shown("UnlockedButton"));
        Assert.False(f.Shown("ServiceButton"));
        Assert.True(f.Shown("LockedPlane"));
        Assert.Equal("Cost : 50000", f.Text("ModelPriceLabel"));
        Assert.Equal("Unlock Sikorsky S61N", f.Text("PlanePromptLabel"));
        Assert.Equal("Unlock it for 50000 cash.\nEarn cash by successfully \n completing missions.", f.Text("UnlockPlaneLabel"));
        Assert.Equal(0, MainController.SelectedModelNumber);
        Assert.False(f.Button("ChartButton").IsEnabled);
        Assert.False(f.Button("FlyButton").IsEnabled);
        Assert.False(f.Host.Tap(f.Button("FlyButton")));
        Assert.False(f.Shown("Panel_MapInfoPage"));
        f.Host.RunSeconds(1.2f);
        Assert.True(f.Menu.Obj("Model_2")!.ActiveSelf);
        Assert.False(f.Menu.Obj("Model_1")!.ActiveSelf);

        f.Tap("LeftArrowButton");
        Assert.Equal(0, MainController.ModelNumber);
        Assert.False(f.Shown("LeftArrowButton"));
        Assert.True(f.Shown("ServiceButton"));
        Assert.True(f.Button("FlyButton").IsEnabled);
        Assert.True(f.Button("ChartButton").IsEnabled);

        for (int i = 0; i < 9; i++) { f.Tap("RightArrowButton"); f.Host.RunSeconds(0.6f); }
        Assert.Equal(9, MainController.ModelNumber);
        Assert.False(f.Shown("RightArrowButton"));
        Assert.Equal("Fokker 100", f.Text("PlaneNameLabel"));
        f.Host.RunSeconds(1f);
        Assert.True(f.Menu.Obj("Model_10")!.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, f.Menu.Obj("Model_10")!.Transform.LocalPosition);
    }

    [Fact]
    public void The_hangar_opens_with_its_own_aircraft_built_and_builds_the_others_one_a_frame_never_twice()
    {
        var f = HangarFixture.Start(waitForFooter: false);
        var stands = Enumerable.Range(1, MainController.AircraftCount).Select(n => f.Menu.Obj("Model_" + n)!.Transform).ToArray();
        int Built() => stands.Count(s => s.ChildCount > 0);
        // The load built the one on show; the hangar's first frame one more.
        Assert.Equal(2, Built());
        Assert.Equal(1, stands[0].ChildCount);

        f.Host.RunFrames(MainController.AircraftCount);
        Assert.Equal(MainController.AircraftCount, Built());
        Assert.All(stands, s => Assert.Equal(1, s.ChildCount));
        Assert.True(stands[1].GetChild(0).ChildCount > 0, "the aircraft has its parts");

        Assert.True(f.Host.RunUntil(() => MainController.isAllActionClose == 1 && f.ModeWindowIn(), 4f));
        f.CloseModeWindow();
        f.Tap("RightArrowButton");
        f.Host.RunSeconds(1.2f);
        Assert.True(stands[1].GameObject.ActiveSelf);
        Assert.All(stands, s => Assert.Equal(1, s.ChildCount));
    }

    [Theory]
    [InlineData(0f, "GreenBar", true)]
    [InlineData(0.19f, "RedBar", false)]
    [InlineData(0.2f, "YellowBar", false)]
    [InlineData(0.6f, "GreenBar", false)]
    public void Condition_bars_take_their_colour_and_the_empty_one_its_marker(float engine, string sprite, bool marker)
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.EngineBarGreenPercentage_1 = engine);
        Assert.Equal(engine, f.Sprite("EngineBar").FillAmount);
        Assert.Equal(sprite, f.Sprite("EngineBar").SpriteName);
        Assert.Equal(marker, f.Shown("EngineServiceRequired"));
    }

    [Fact]
    public void Back_key_leads_from_map_to_modes_to_home_and_then_to_the_exit_prompt()
    {
        var f = HangarFixture.Start();
        f.Tap("ChartButton");
        Assert.True(f.Shown("Panel_MapPage"));
        Assert.False(f.Shown("Panel_HomePage"));
        f.Back();
        Assert.True(f.Shown("Panel_ModePage"));
        Assert.False(f.Shown("Panel_MapPage"));
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Shown("Panel_ModePage"));
        Assert.True(f.Shown("Panel_HomePage"));
        f.Back();
        Assert.True(f.Shown("Panel_HomePage"));
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Shown("Panel_ModePage"));
        Assert.True(f.Shown("Panel_HomePage"));
        Assert.False(tarnwell_engine.is_show_prompt);

        f.Tap("PrivacyButton");
        Assert.True(f.Shown("PrivacyPolicyPrompt"));
        Assert.Equal(0f, f.Menu.ResetScrollView!.Value);
        f.Back();
        Assert.False(f.Shown("PrivacyPolicyPrompt"));
        Assert.False(tarnwell_engine.is_show_prompt);

        f.Back();
        Assert.True(tarnwell_engine.is_show_prompt);
        Assert.False(f.Shown("Panel_HomePage"));
        // The player stays: the exit prompt hands the menu back.
        tarnwell_engine.is_active_menu = true;
        f.Host.RunFrame();
        Assert.False(tarnwell_engine.is_show_prompt);
        Assert.False(tarnwell_engine.is_active_menu);
        Assert.True(f.Shown("Panel_HomePage"));
        Assert.True(f.Shown("FlyButton"));
    }

    [Fact]
    public void Exit_button_raises_the_exit_prompt_and_quitting_from_it_leaves_the_menu_to_it()
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        f.Tap("ExitButton");
        Assert.True(tarnwell_engine.is_show_prompt);
        Assert.False(f.Shown("Panel_HomePage"));
    }

    [Fact]
    public void Selecting_stores_the_unlocked_aircraft_and_refuses_a_locked_one()
    {
        var store = new MemoryKeyValueStore();
        var f = HangarFixture.Start(store, beforeHangar: _ => { MainController.Model_3_Locked_Or_Not = 1; });
        f.CloseModeWindow();
        f.Tap("RightArrowButton");
        f.Host.RunSeconds(0.6f);
        f.Tap("RightArrowButton");
        f.Host.RunSeconds(0.6f);
        Assert.Equal(2, MainController.ModelNumber);
        f.Tap("SelectButton");
        Assert.Equal(2, store.GetInt("SelectedModelNumber"));
        Assert.Equal(2, MainController.SelectedModelNumber);

        // Aircraft 4 is locked: browsing onto it keeps aircraft 3 chosen, and nothing can select or fly it.
        f.Tap("RightArrowButton");
        Assert.Equal(3, MainController.ModelNumber);
        Assert.Equal(2, MainController.SelectedModelNumber);
        f.Menu.OnSelectButtonClick();
        Assert.Equal(2, MainController.SelectedModelNumber);
        Assert.Equal(2, store.GetInt("SelectedModelNumber"));
        Assert.False(MainController.IsModelUnlocked(3));
    }

    [Fact]
    public void Returning_from_a_flight_opens_the_home_page_with_the_footer_in_place()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.GamesComeFromInMiddle = true, waitForFooter: false);
        Assert.Equal(BaseFooterScript.RestPosition, f.Menu.Obj("BaseFooter")!.Transform.LocalPosition);
        Assert.True(f.Shown("Panel_HomePage"));
        Assert.True(f.Shown("FlyButton"));
        f.Host.RunSeconds(3f);
        Assert.False(f.Shown("Panel_ModePage"));
        Assert.Equal(0, MainController.isAllActionClose);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_lock_of_a_locked_aircraft_stands_above_it_wherever_the_camera_turns(int index)
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        for (int i = 0; i < index; i++) { f.Tap("RightArrowButton"); f.Host.RunSeconds(0.6f); }
        f.Host.RunSeconds(1f);
        Assert.True(f.Shown("LockedPlane"));
        var camera = f.Host.World.Scenes.FindComponent<Quillby.Platform.Rendering.Camera>()!;
        var orbit = f.Host.World.Scenes.FindComponent<Controller_TouchOrbit>()!;
        var stand = f.Host.Find("Model_" + (index + 1))!.Transform;
        var design = AircraftCatalogue.Get(index);
        var screen = UiScreen.Of(f.Host.Input);
        foreach (var pitch in new[] { orbit.yMinLimit, orbit.yMaxLimit })
        {
            orbit.y = pitch;
            orbit.Place();
            f.Host.RunFrame();
            var sign = f.Sprite("LockedPlane");
            var lowerEdge = screen.ReferenceToPixel(sign.ReferencePosition - new System.Numerics.Vector2(0f, sign.Size.Y / 2f));
            var body = camera.WorldToScreenPoint(stand.Position + new System.Numerics.Vector3(0f, design.RideHeight, 0f));
            var top = camera.WorldToScreenPoint(stand.Position + new System.Numerics.Vector3(0f, MainMenuScene.ParkedTop(design), 0f));
            // The aircraft stays in sight: the sign's lower edge is above its top and well above its body.
            Assert.True(lowerEdge.Y <= top.Y + 1f, $"pitch {pitch}: sign's lower edge {lowerEdge.Y} px, aircraft's top {top.Y} px");
            Assert.True(lowerEdge.Y < body.Y, $"pitch {pitch}: the sign covers the body");
            Assert.Equal(top.X, lowerEdge.X, 1f);
        }
    }

    [Fact]
    public void A_locked_tile_shakes_and_says_what_opens_it_and_done_missions_show_a_tick()
    {
        var store = new MemoryKeyValueStore();
        var open = MainController.NewMissionArray();
        open[1] = open[2] = 1;
        store.SetIntArray("MissionArray_1", open);
        var f = HangarFixture.Start(store, beforeHangar: _ => MainController.TutorialValue = 1);
        f.CloseModeWindow();
        f.Tap("ChartButton");
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Sprite("Mission_1_Done").Visible);
        Assert.True(f.Sprite("Mission_2_Done").Visible);
        Assert.False(f.Sprite("Mission_3_Done").Visible);
        Assert.False(f.Sprite("Mission_4_Done").Visible);

        f.Tap("Mission_4");
        Assert.True(f.Menu.Obj("Mission_4")!.GetComponent<TileShake>()!.Shaking);
        Assert.True(f.Shown("MissionLockedNote"));
        Assert.Equal("Complete mission 3 first", f.Text("MissionLockedNote"));
        Assert.Equal(3, MainController.Level);
        f.Tap("Mission_9");
        Assert.Equal("Complete mission 3 first, then each one up to 8", f.Text("MissionLockedNote"));
        f.Host.RunSeconds(1f);
        Assert.False(f.Menu.Obj("Mission_4")!.GetComponent<TileShake>()!.Shaking);
    }

    [Fact]
    public void The_map_offers_its_start_for_the_open_mission_once_the_window_is_up()
    {
        var f = HangarFixture.Start(beforeHangar: _ => MainController.TutorialValue = 1);
        f.CloseModeWindow();
        f.Tap("ChartButton");
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Shown("MissionStartButton"));
        Assert.True(f.Button("MissionStartButton").IsEnabled);
        f.Tap("Mission_4");
        Assert.True(f.Button("MissionStartButton").IsEnabled);
        f.TapToLeave("MissionStartButton");
        f.Host.RunFrames(3);
        Assert.Equal("Scene_1", f.ActiveScene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_briefing_leads_home_by_its_back_button_or_the_back_key_and_leaves_no_page_behind(bool key)
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        f.Tap("FlyButton");
        Assert.True(f.Shown("Panel_MapInfoPage"));
        Assert.False(f.Shown("Panel_HomePage"));
        if (key) f.Back(); else f.Tap("BriefingBackButton");
        Assert.False(f.Shown("Panel_MapInfoPage"));
        Assert.True(f.Shown("Panel_HomePage"));
        Assert.False(tarnwell_engine.is_show_prompt);
    }
}
