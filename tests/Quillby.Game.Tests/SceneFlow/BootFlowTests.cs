/*
 * Starts the whole program through the Boot fixture and checks the splash, the privacy page, the
 * loading page and the order of scenes from outside. A test builds a Boot, which loads the boot
 * scene at once, then runs frames and reads the host, the store and the static fields of
 * MainController and EnginePage. Disposing the Boot restores the launch settings, so they do not
 * reach the next test. On an empty store the privacy page comes up and holds the splash; tests
 * that are about something else store PrivacyKey as 1 before they boot.
 */
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Input;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.SceneFlow;

[Collection("Runtime")]
public sealed class BootFlowTests
{
    [Fact]
    public void A_start_passes_through_the_boot_scene_and_the_splash_relay_to_the_next_scene()
    {
        using var boot = new Boot();
        Assert.Equal("Engine", boot.SceneName);
        var seen = new List<string>();
        // The constructor has already loaded the boot scene, so a handler added here hears only
        // the two loads that follow it.
        boot.World.Scenes.SceneLoaded += s => seen.Add(s.Name);
        boot.Host.RunFrames(4);
        Assert.Equal(new[] { "SplashPage", Boot.Field }, seen);
        // The persistent objects came along.
        Assert.NotNull(boot.Host.Find("EnginePage"));
        Assert.NotNull(boot.Host.Find("Engine"));
        Assert.NotNull(boot.Host.Find("MainController"));
        Assert.True(MainController.FirstSplashLoaded, "the splash is still up across both loads");
    }

    [Fact]
    public void A_first_run_reconciles_the_store_in_the_boot_scene()
    {
        using var boot = new Boot();
        boot.Host.RunFrame();
        // The store starts empty, so the 1 and the 100000 must have been written by the boot
        // itself or by its first frame.
        Assert.Equal(1, boot.Store.GetInt("AllModelLocked"));
        Assert.Equal(100000, boot.Store.GetInt("ActualCash"));
        Assert.Equal(0, boot.Store.GetInt("DontShowPromptGuide"));
    }

    [Fact]
    public void A_first_run_shows_the_privacy_page_with_the_game_paused_and_only_accepting_lets_the_splash_go()
    {
        using var boot = new Boot();
        boot.Host.RunFrames(6);
        // The splash needs two things before it goes: this release, which has already happened
        // here, and the accepted policy, which has not. The 20 seconds below show that the release
        // alone is not enough.
        Assert.True(EnginePage.isHideSplashView, "a scene opened straight after the splash releases it");
        Assert.True(boot.Page.IsPrivacyPageShown);
        Assert.Equal(0f, boot.World.Time.TimeScale);

        // However long the player reads, the splash stays and the game stands still.
        boot.Host.RunSeconds(20f);
        Assert.True(MainController.FirstSplashLoaded);
        Assert.True(boot.Host.Find("Panel_SplashPage")!.ActiveSelf);
        Assert.Equal(0f, boot.World.Time.TimeScale);
        Assert.False(boot.Store.HasKey(EnginePage.PrivacyKey));

        Assert.True(boot.Accept());
        Assert.Equal(1f, boot.World.Time.TimeScale);
        Assert.Equal(1, boot.Store.GetInt(EnginePage.PrivacyKey));
        Assert.False(boot.Page.IsPrivacyPageShown);
        // RunUntilSplashGone gives up after 10 seconds and returns false, so its result has to be
        // asserted; otherwise a stuck splash would only show in the lines below.
        Assert.True(boot.RunUntilSplashGone());
        Assert.False(boot.Page.Panel_SplashPage!.ActiveSelf);
        Assert.Equal(1f, MainController.LoadingTime);
        Assert.Equal(1f, boot.World.Time.TimeScale);
    }

    [Fact]
    public void Enter_accepts_the_privacy_page_and_the_hangar_under_the_splash_takes_no_keys_until_it_goes()
    {
        // Uses the game's own "MainMenu" scene and not one of the fixture's light ones, because
        // the test needs the HangarKeys component beneath the splash.
        using var boot = new Boot(next: "MainMenu");
        Assert.True(boot.Host.RunUntil(() => boot.Page.IsPrivacyPageShown, 10f));
        Assert.Equal("MainMenu", boot.SceneName);
        // The baseline for both presses of Right: the one under the splash must leave it
        // unchanged, the one after the splash must raise it by exactly one.
        int model = MainController.ModelNumber;
        boot.Host.Input.PressNavigation(NavigationKey.Right);
        boot.Host.RunFrames(3);
        Assert.Equal(model, MainController.ModelNumber);

        boot.Host.Input.PressNavigation(NavigationKey.Activate);
        boot.Host.RunFrame();
        Assert.Equal(1, boot.Store.GetInt(EnginePage.PrivacyKey));
        Assert.False(boot.Page.IsPrivacyPageShown);
        Assert.Equal(1f, boot.World.Time.TimeScale);
        // The same Enter pressed nothing in the hangar beneath.
        Assert.Null(boot.Host.World.Scenes.FindComponent<Quillby.Game.Hangar.HangarKeys>()!.Focused);
        Assert.True(boot.RunUntilSplashGone());
        boot.Host.Input.PressBack();
        boot.Host.RunSeconds(0.5f);
        boot.Host.Input.PressNavigation(NavigationKey.Right);
        boot.Host.RunFrames(2);
        Assert.Equal(model + 1, MainController.ModelNumber);
    }

    [Fact]
    public void The_splash_waits_for_its_release_by_the_hangar_even_with_the_policy_accepted()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EnginePage.PrivacyKey, 1);
        // The hangar releases the splash itself; a stand-in under its name that never does keeps it up.
        using var boot = new Boot(store, next: "MainMenu");
        // Registering after the constructor is still in time: so far only the boot scene has
        // loaded, and "MainMenu" is built some frames later.
        boot.Host.RegisterScene("MainMenu", _ => new Platform.Scene.GameObject("Hangar", boot.World));
        boot.Host.RunSeconds(8f);
        Assert.Equal("MainMenu", boot.SceneName);
        Assert.False(boot.Page.isSplashHided);
        Assert.True(MainController.FirstSplashLoaded);
        // Makes the call the hangar would make. After 8 seconds with the policy accepted the
        // splash was still up, so this release is what lets it go.
        NativeSplash.Release();
        Assert.True(boot.RunUntilSplashGone());
    }

    [Fact]
    public void A_second_run_never_shows_the_privacy_page_and_never_pauses()
    {
        var store = new MemoryKeyValueStore();
        // The first start must be disposed before the second is built, as both use the same static
        // state. Only the store is carried over, and with it the accepted privacy key.
        using (var first = new Boot(store))
        {
            first.Host.RunFrames(6);
            Assert.True(first.Accept());
            Assert.True(first.RunUntilSplashGone());
        }
        using var second = new Boot(store);
        // Checking in every frame catches a page or a pause that lasts a single frame. The loop
        // ends when the splash goes or after 400 frames, and the assertion after it tells the two
        // apart.
        for (int i = 0; i < 400 && MainController.FirstSplashLoaded; i++)
        {
            second.Host.RunFrame();
            Assert.False(second.Page.IsPrivacyPageShown);
            Assert.Equal(1f, second.World.Time.TimeScale);
        }
        Assert.False(MainController.FirstSplashLoaded);
    }

    [Fact]
    public void The_splash_plays_its_animation_then_fades_in_a_tenth_of_a_second()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EnginePage.PrivacyKey, 1);
        using var boot = new Boot(store);
        var page = boot.Page;
        var title = boot.Host.Find("PlaneNameObject")!.GetComponent<UiLabel>()!;
        Assert.True(boot.Host.RunUntil(() => page.load >= 0.98f, 10f), "the splash animation reached its end");
        Assert.Equal(1f, title.Alpha, 3);
        // The clock is read in the first frame that finds load at 0.98 or more, so the measured
        // span also holds the last bit of the animation and whole-frame rounding. That is why a
        // range around 0.1 is checked and not the exact value.
        double loaded = boot.World.Time.Time;
        Assert.True(boot.RunUntilSplashGone());
        Assert.InRange(boot.World.Time.Time - loaded, 0.05, 0.2);
    }

    [Fact]
    public void A_scene_change_runs_behind_the_loading_page_which_fades_once_the_scene_has_loaded()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EnginePage.PrivacyKey, 1);
        // Boot.Plain has no flight loading page of its own, so the page and LoadingTime are moved
        // here by the boot object alone.
        using var boot = new Boot(store, next: Boot.Plain);
        Assert.True(boot.RunUntilSplashGone());

        // A restart of the running scene passes through the loading page too.
        EnginePage.BeginFade(1);
        boot.World.Scenes.LoadScene(Boot.Plain);
        boot.Host.RunFrame();
        var loadingPage = boot.Host.Find("EnginePage/LoadingPage")!;
        Assert.True(loadingPage.ActiveSelf);
        Assert.True(boot.Host.Find("EnginePage/LoadingPage/LoadingPagePanel")!.ActiveSelf);
        // By the end of that one frame the requested direction 1 has already turned to -1, while
        // the page is still active. It fades over the next frames and is switched off only at the
        // end.
        Assert.Equal(-1, EnginePage.fadeDirection);
        Assert.Equal(2f, boot.Page.time);
        var slider = boot.Host.Find("Slider")!.GetComponent<UiSlider>()!;
        float before = slider.Value;
        boot.Host.RunFrames(10);
        Assert.True(slider.Value > before, "the slider creeps towards the end");
        Assert.True(boot.Host.RunUntil(() => !loadingPage.ActiveSelf, 5f));
        Assert.False(EnginePage.isShowLoadingPage);
        Assert.Equal(1f, MainController.LoadingTime);
        // The page has to be opaque again for its next use. The fallback of 1 applies when Find
        // returns nothing or the object has no UiPanel.
        Assert.Equal(1f, boot.Host.Find("EnginePage/LoadingPage")?.GetComponent<UiPanel>()?.Alpha ?? 1f);
    }

    [Fact]
    public void A_flight_started_from_the_briefing_shows_its_own_loading_art()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EnginePage.PrivacyKey, 1);
        using var boot = new Boot(store, next: Boot.Plain);
        Assert.True(boot.RunUntilSplashGone());
        EnginePage.BeginFade(1);
        // This flag, set beside the fade request, selects the flight art; the plain scene change
        // in the test above shows LoadingPagePanel. No scene load is needed to see the choice.
        EnginePage.isTimeToActivatePlaneValues = true;
        boot.Host.RunFrame();
        Assert.True(boot.Host.Find("EnginePage/LoadingPage/GamePlayLoadingPage")!.ActiveSelf);
    }

    [Fact]
    public void A_loading_page_asked_for_during_the_privacy_page_leaves_it_up_and_the_game_paused_until_accepted()
    {
        using var boot = new Boot(next: Boot.Plain);
        boot.Host.RunFrames(6);
        Assert.True(boot.Page.IsPrivacyPageShown);
        EnginePage.BeginFade(1);
        boot.World.Scenes.LoadScene(Boot.Plain);
        // A finished load normally ends with the time scale at 1. Here neither the fade nor the
        // load may lift the pause; only accepting does.
        boot.Host.RunFrames(3);
        Assert.True(boot.Page.IsPrivacyPageShown);
        Assert.Equal(0f, boot.World.Time.TimeScale);
        Assert.True(boot.Accept());
        Assert.False(boot.Page.IsPrivacyPageShown);
        Assert.Equal(1f, boot.World.Time.TimeScale);
    }

    [Fact]
    public void Every_button_tap_plays_the_tap_sound_on_the_boot_object()
    {
        using var boot = new Boot(next: Boot.Plain);
        boot.Host.RunFrames(6);
        var mixer = Platform.Audio.AudioMixer.For(boot.World);
        // The silent baseline: without it, a sound left over from the boot could pass for the tap.
        Assert.Equal(0f, Peak(mixer));
        Assert.True(boot.Accept());
        Assert.False(EnginePage.IsTapOn);
        // The click is short and decays within milliseconds; the tail after the tap's frame still sounds.
        Assert.True(Peak(mixer) > 1e-4f, "the tap is heard");
    }

    /// <summary>
    /// Returns the largest absolute value among 2048 mixed samples, about 46 ms at 44100 per
    /// second. A peak suits a click that fills only a small part of the buffer, where an average
    /// would hide it.
    /// </summary>
    private static float Peak(Platform.Audio.AudioMixer mixer)
    {
        var buffer = new float[2048];
        mixer.Mix(buffer, 44100);
        float peak = 0f;
        foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    [Fact]
    public void A_native_splash_call_that_fails_still_lets_the_splash_go_on()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EnginePage.PrivacyKey, 1);
        using var boot = new Boot(store);
        // Replaced after the constructor but before any frame runs, so the release during the
        // start meets the failing view. Dispose puts the harmless one back.
        NativeSplash.Current = new Throwing();
        using (Log.Capture(out var lines))
        {
            Assert.True(boot.RunUntilSplashGone());
            Assert.Contains(lines, l => l.Contains("could not be hidden"));
        }
        // The flag is set although Hide threw, so the splash does not wait for a platform call
        // that will not succeed.
        Assert.True(EnginePage.isHideSplashView);
    }

    [Fact]
    public void The_desktop_splash_call_does_nothing_and_never_throws()
    {
        new NoNativeSplash().Hide();
        // Clears the flag first, so that the true below can only come from Release.
        EnginePage.ResetStatics();
        NativeSplash.Release();
        Assert.True(EnginePage.isHideSplashView);
        // There is no Boot in this test, so the flag it raised is cleared by hand.
        EnginePage.ResetStatics();
    }

    [Fact]
    public void An_aircraft_chosen_at_launch_is_stored_as_the_hangar_choice()
    {
        var store = new MemoryKeyValueStore();
        // Makes the store look like one an earlier run has filled, since a first run sets this key
        // to 1. The stored choice 2 differs from the requested 6, so a 6 at the end can only come
        // from the launch setting.
        store.SetInt("AllModelLocked", 1);
        store.SetInt("SelectedModelNumber", 2);
        using var boot = new Boot(store);
        SplashPage.LaunchAircraft = 6;
        boot.Host.RunFrames(4);
        Assert.Equal(6, MainController.SelectedModelNumber);
        Assert.Equal(6, store.GetInt("SelectedModelNumber"));
    }

    [Fact]
    public void A_launch_scene_that_does_not_exist_falls_back_to_the_default_with_a_log_line()
    {
        using var boot = new Boot(next: "Nowhere");
        // Gives the fallback scene a light content, so the test can reach it by name without
        // building the full one.
        boot.Host.RegisterScene(SplashPage.DefaultNextScene, _ => Boot.BuildField(boot.World));
        using (Log.Capture(out var lines))
        {
            boot.Host.RunFrames(4);
            Assert.Contains(lines, l => l.Contains("\"Nowhere\" does not exist"));
        }
        Assert.Equal(SplashPage.DefaultNextScene, boot.SceneName);
    }

    /// <summary>
    /// A splash view whose Hide throws each time, to reach the path where the failure has to be
    /// logged and the start goes on.
    /// </summary>
    private sealed class Throwing : INativeSplashView
    {
        public void Hide() => throw new InvalidOperationException("no host activity");
    }
}
