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
    public void A_change_in_the_hangar_reaches_the_mixer_and_the_store()
    {
        var f = HangarFixture.Start();
        f.Tap("OptionsButton");
        Assert.True(f.Host.Tap(OptionsPage.RootName + "/" + OptionsPage.PageName + "/OptionsWindow/Mute/MuteToggle"));
        Assert.True(AudioMixer.For(f.Host.World).Mute);
        Assert.True(_store.LastSaved!.Mute);
    }
}
