using Quillby.Game.Options;
using Quillby.Game.Engagement;
using Quillby.Game.Tests.Hangar;
using Quillby.Platform.Audio;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Options;

[Collection("Runtime")]
public sealed class HangarOptionsTests : IDisposable
{
    private readonly SettingsStore _before = GameSettings.Store;
    private readonly SettingsStore _store = SettingsStore.InMemory();

    public HangarOptionsTests() => GameSettings.Store = _store;

    public void Dispose() => GameSettings.Store = _before;

    [Fact]
    public void The_home_page_opens_the_options_and_the_back_key_closes_them_before_the_mode_window_and_the_exit_prompt()
    {
        var f = HangarFixture.Start();
        Assert.True(f.Menu.ModePageOpen);
        var options = f.Menu.Options!;
        Assert.False(options.IsOpen);

        f.Tap("OptionsButton");
        Assert.True(options.IsOpen);
        Assert.False(f.Shown("Panel_HomePage"));
        Assert.Same(_store, options.Store);

        f.Back();
        Assert.False(options.IsOpen);
        Assert.True(f.Shown("Panel_HomePage"));
        Assert.True(f.Menu.ModePageOpen);
        Assert.False(tarnwell_engine.is_show_prompt);

        // The chain goes on as before.
        f.Back();
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Shown("Panel_ModePage"));
        f.Back();
        Assert.True(tarnwell_engine.is_show_prompt);
    }

    [Fact]
    public void Options_then_controls_then_back_twice_leaves_one_ring_at_most_and_none_where_the_page_was()
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        var hangarRing = f.Menu.Obj("FocusRing")!.GetComponent<UiSprite>()!;
        var optionsRing = f.Host.Find("OptionsFocusRing")!.GetComponent<UiSprite>()!;
        void Press(Quillby.Platform.Input.NavigationKey key) { f.Host.Input.PressNavigation(key); f.Host.RunFrame(); }

        Press(Quillby.Platform.Input.NavigationKey.Next);
        Assert.True(hangarRing.Visible);
        f.Tap("OptionsButton");
        for (int i = 0; i < 12 && f.Menu.Options!.Focused?.Name != "ControlsButton"; i++)
        {
            Press(Quillby.Platform.Input.NavigationKey.Down);
            Assert.False(hangarRing.Visible && optionsRing.Visible, "two rings at once");
        }
        Assert.Equal("ControlsButton", f.Menu.Options!.Focused?.Name);
        Press(Quillby.Platform.Input.NavigationKey.Activate);
        f.Back();
        f.Back();
        f.Host.RunFrames(2);
        Assert.False(f.Menu.Options.IsOpen);
        Assert.False(optionsRing.Visible, "the options ring stays behind");
        Assert.False(hangarRing.Visible && optionsRing.Visible);
    }

    [Fact]
    public void A_change_in_the_hangar_reaches_the_mixer_and_the_store()
    {
        var f = HangarFixture.Start();
        f.Tap("OptionsButton");
        Assert.True(f.Host.Tap(OptionsPage.RootName + "/" + OptionsPage.PageName + "/OptionsWindow/Mute/MuteToggle"));
        Assert.True(AudioMixer.For(f.Host.World).Mute);
        Assert.True(_store.LastSaved!.Mute);
    }
}

[Collection("Runtime")]
public sealed class PauseOptionsTests
{
    [Fact]
    public void The_pause_page_of_a_mission_opens_the_options_and_the_back_key_returns_to_it_still_paused()
    {
        using var settings = new SettingsScope();
        var store = settings.Store;
        var f = Quillby.Game.Tests.Missions.MissionFixture.Boot(2);
        f.WaitLoaded();
        f.Controller.Pause();
        f.Host.RunFrame();
        Assert.True(f.Host.Tap("Panel_MissionPausePage/OptionsButton"));
        var page = f.Host.Find(OptionsPage.RootName)!.GetComponent<OptionsPage>()!;
        Assert.True(page.IsOpen);
        Assert.False(f.Controller.Panel_MissionPausePage!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);

        Assert.True(f.Host.Tap(OptionsPage.RootName + "/" + OptionsPage.PageName + "/OptionsWindow/InvertPitch/InvertPitchToggle"));
        Assert.True(store.LastSaved!.InvertPitch);

        f.Host.Input.PressBack();
        f.Host.RunFrame();
        Assert.False(page.IsOpen);
        Assert.True(f.Controller.IsPaused);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.Host.Tap("Panel_MissionPausePage/Resume"));
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
