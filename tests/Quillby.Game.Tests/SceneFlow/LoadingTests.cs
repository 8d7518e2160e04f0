/*
 * Checks the loading displays apart from the boot flow: the flight's loading page, the stand-alone
 * loadingTest bar and the Controller_Fading overlay. Each test builds a host with a small scene,
 * runs frames of known length and compares the progress with numbers worked out from the rates.
 * MainController.LoadingTime is the shared progress from 0 to 1, which the page or bar under test
 * advances and other code may also set. MainController.LoadScene turns true when the flight's page
 * is done, and that is also when the flight controls may appear.
 */
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Gui;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.SceneFlow;

[Collection("Runtime")]
public sealed class LoadingTests
{
    /// <summary>A flight-like scene alone: the touch controls and the flight's loading page.</summary>
    private static GameHost Field(float loadingTime, bool userGuide = false)
    {
        var host = new GameHost(new GameHostOptions
        {
            Store = new MemoryKeyValueStore(),
            ResetStatics = () =>
            {
                // The start values are set inside the reset callback and after ResetAll, because
                // the host runs this callback itself and the reset would wipe values set earlier.
                GameStatics.ResetAll();
                MainController.LoadingTime = loadingTime;
                MainController.UserNotifyPrompt = userGuide;
            },
        });
        host.RegisterScene(Boot.Field, _ => Boot.BuildField(host.World));
        host.Boot(Boot.Field);
        return host;
    }

    private static TouchControls Touch(GameHost host) => FlightTouch.Find(host.World)!;

    /// <summary>
    /// True only when the stick and all three zones are hidden, so a false result means that at
    /// least one of them shows. Zone 0 is left out because it stays visible during loading.
    /// </summary>
    private static bool ControlsHidden(TouchControls t) =>
        !t.Stick(0).Visible && !t.Zone(5).Visible && !t.Zone(6).Visible && !t.Zone(8).Visible;

    [Fact]
    public void After_a_mission_button_set_it_to_zero_the_bar_fills_at_its_rate_then_the_controls_appear()
    {
        var host = Field(0f);
        host.RunFrame(0.1f);
        var touch = Touch(host);
        Assert.True(ControlsHidden(touch));
        Assert.True(touch.Zone(0).Visible, "the engine button is not a flight control");
        // One frame of 0.1 s moves the progress 0.15 of the way.
        Assert.Equal(0.15f, MainController.LoadingTime, 4);
        var bar = host.Find("LoadingBarBlue")!.GetComponent<UiSprite>()!;
        Assert.Equal(MainController.LoadingTime, bar.FillAmount);

        // Kept before the page closes, because Find gives null for the closed page, as later tests
        // assert, and ActiveSelf could then not be read.
        var panel = host.Find(Quillby.Game.Content.FlightLoadingPage.PanelName)!;
        Assert.True(host.RunUntil(() => MainController.LoadScene, 6f));
        Assert.False(panel.ActiveSelf);
        // Each frame covers 1.5 times its length of the distance still left, so a 0.1 s frame goes
        // from 0 to 0.15 and another would reach 0.2775. Such steps only approach 1, so the page
        // finishes once less than a hundredth is left.
        Assert.True(MainController.LoadingTime > 0.99f);
        Assert.False(ControlsHidden(touch));
        // ln(100) / 1.5 s: about three seconds from empty to full.
        Assert.InRange(host.World.Time.Time, 2.8, 3.4);
    }

    [Fact]
    public void A_flight_scene_reached_through_a_finished_loading_page_closes_its_own_page_on_the_first_frame()
    {
        // A LoadingTime of 1 is what the boot object's loading page leaves behind when it has
        // finished.
        var host = Field(1f);
        host.RunFrame();
        Assert.True(MainController.LoadScene);
        Assert.Null(host.Find(Quillby.Game.Content.FlightLoadingPage.PanelName));
        Assert.False(ControlsHidden(Touch(host)));
    }

    [Fact]
    public void When_the_boot_object_finishes_its_page_first_the_bar_jumps_to_the_end()
    {
        var host = Field(0f);
        host.RunFrames(5);
        Assert.False(MainController.LoadScene);
        // Plays the part of the boot object. Five frames had left the bar unfinished, so the
        // finish in the very next frame comes from this write and not from the bar's own rate.
        MainController.LoadingTime = 1f;
        host.RunFrame();
        Assert.True(MainController.LoadScene);
        Assert.False(ControlsHidden(Touch(host)));
    }

    [Fact]
    public void With_the_user_guide_open_when_the_bar_completes_the_flight_controls_stay_hidden()
    {
        // The open guide must not hold up the loading itself: LoadScene still turns true and the
        // page still closes, and only the controls are kept back.
        var host = Field(0f, userGuide: true);
        Assert.True(host.RunUntil(() => MainController.LoadScene, 6f));
        Assert.Null(host.Find(Quillby.Game.Content.FlightLoadingPage.PanelName));
        Assert.True(ControlsHidden(Touch(host)));
    }

    [Fact]
    public void The_stand_alone_bar_creeps_towards_a_mark_between_half_and_four_fifths_and_never_completes()
    {
        var host = new GameHost(new GameHostOptions { Store = new MemoryKeyValueStore(), ResetStatics = GameStatics.ResetAll });
        Quillby.Game.Content.SplashPageScene.Register(host);
        host.RegisterScene(SplashPage.DefaultNextScene, _ => { });
        host.RegisterScene("Hold", world =>
        {
            // Nothing here hands the sprite to loadingTest, which finds it by itself, so the
            // object carries the same name as the bar on the flight's page.
            var bar = new GameObject("LoadingBarBlue", host.World).AddComponent<UiSprite>();
            bar.SpriteName = "LoadingBarBlue";
            new GameObject("Bar", host.World).AddComponent<loadingTest>();
        });
        host.Boot("Hold");
        // A minute is far longer than the creep needs, so load ends within 0.01 below its mark. As
        // the mark is at most 0.8, the progress cannot reach the 0.99 that counts as complete.
        host.RunSeconds(60f);
        var test = host.World.Scenes.FindComponent<loadingTest>()!;
        Assert.InRange(test.loading_complete, 0.5f, 0.8f);
        Assert.InRange(test.load, test.loading_complete - 0.01f, test.loading_complete);
        Assert.Equal(test.load, MainController.LoadingTime);
        Assert.Equal(test.load, host.Find("LoadingBarBlue")!.GetComponent<UiSprite>()!.FillAmount);
        Assert.True(MainController.LoadingTime < 0.99f);
    }

    [Fact]
    public void The_loading_icon_shows_frames_one_to_eight_each_for_its_time_then_starts_again()
    {
        var host = new GameHost(new GameHostOptions { Store = new MemoryKeyValueStore(), ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("Fade", world =>
        {
            var f = new GameObject("Controller_Fading", host.World).AddComponent<Controller_Fading>();
            f.loadAnim_time = 0.1f;
            f.loading_WidthPer = 6f;
            f.loading_HeightPer = 11f;
        });
        host.Boot("Fade");
        var gui = GuiSystem.Of(host.World)!;
        var seen = new List<string>();
        // 0.05 s frames: each icon frame lasts a little over 0.1 s, that is three frames here.
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame(0.05f);
            var cmds = gui.GetCommands();
            string? icon = null;
            foreach (var c in cmds)
                if (c.Sprite != null && c.Sprite.StartsWith("LoadingIcon_", StringComparison.Ordinal)) icon = c.Sprite;
            // Adds a name only when it differs from the last one, so an icon that stays for
            // several frames counts once.
            if (icon != null && (seen.Count == 0 || seen[^1] != icon)) seen.Add(icon);
        }
        // The overlay fades at 0.6 per second and is gone after about 1.7 s, which leaves time for
        // some eleven icons, so fourteen names are enough. The remainder gives 8 for k = 7 and 1
        // again for k = 8.
        var expected = new List<string>();
        for (int k = 0; k < 14; k++) expected.Add("LoadingIcon_" + (k % 8 + 1));
        Assert.Equal(expected.Take(seen.Count), seen);
        Assert.True(seen.Count >= 10, $"the icon cycled past its eighth frame ({seen.Count} frames seen)");
    }

    [Fact]
    public void The_fade_is_opaque_until_a_scene_has_loaded_after_it_and_then_fades_out_with_its_icon_in_the_corner()
    {
        var host = new GameHost(new GameHostOptions { Store = new MemoryKeyValueStore(), ResetStatics = GameStatics.ResetAll });
        // The icon's place is checked in pixels, so the screen size has to be fixed.
        host.Input.ScreenWidth = 1280;
        host.Input.ScreenHeight = 720;
        host.RegisterScene("Fade", world =>
        {
            var f = new GameObject("Controller_Fading", host.World).AddComponent<Controller_Fading>();
            f.loadAnim_time = 0.1f;
            f.loading_WidthPer = 6f;
            f.loading_HeightPer = 11f;
            f.xPos_Delta = -14f;
            f.yPos_Delta = -14f;
        });
        // This test loads the scene directly and does not boot the host, so it resets the statics
        // itself.
        GameStatics.ResetAll();
        host.World.LoadSceneNow("Fade");
        var fade = host.World.Scenes.FindComponent<Controller_Fading>()!;
        // Created during a load, it hears that load's end at once and starts to fade out.
        Assert.Equal(-1, Controller_Fading.fadeDirection);
        host.RunFrame(0.1f);
        Assert.Equal(1f - 0.06f, fade.alpha, 4);
        // Square in pixels, in the bottom-right corner.
        var r = host.World.GetSystem<GuiSystem>()!.ToPixels(fade.IconRect);
        Assert.Equal(r.Width, r.Height, 2);
        // The right edge lies at 1266, which is the screen width moved by the xPos_Delta of -14.
        Assert.Equal(1280f - 14f, r.X + r.Width, 1);
        Assert.True(r.Y + r.Height <= 720f);
        // Two seconds at 0.6 per second would take off 1.2, more than there is, so the exact 0
        // shows that alpha stops at its lower end.
        host.RunSeconds(2f);
        Assert.Equal(0f, fade.alpha);
        // Turns the fade back towards opaque and returns its speed per second.
        Assert.Equal(0.6f, Controller_Fading.BeginFade(1));
        host.RunFrame(0.5f);
        // A 0.5 s frame at 0.6 per second would give 0.3. The expected 0.06 shows that one step
        // counts at most 0.1 s, so a long frame cannot make the fade jump.
        Assert.Equal(0.06f, fade.alpha, 4);
    }
}
