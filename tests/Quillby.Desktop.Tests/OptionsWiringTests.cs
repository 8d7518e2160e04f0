using System.Numerics;
using Quillby.Desktop.Input;
using Quillby.Desktop.Ui;
using Quillby.Desktop.Window;
using Quillby.Game.Options;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Desktop.Tests;

[Collection("Runtime")]
public sealed class OptionsWiringTests
{
    private static (GameHost Host, OptionsPage Page) Page(SettingsStore store)
    {
        var host = new GameHost();
        OptionsPage? page = null;
        host.RegisterScene("Options", _ => page = OptionsPage.Add(host.World, store: store));
        host.Boot("Options");
        host.RunFrame();
        page!.Open();
        host.RunFrame();
        return (host, page);
    }

    [Fact]
    public void The_F1_overlay_and_the_controls_page_show_the_same_rows()
    {
        var (host, page) = Page(SettingsStore.InMemory());
        page.OpenControls();
        host.RunFrame();
        var overlay = HelpOverlay.Rows;
        Assert.Equal(ControlBindings.Count, overlay.Length);
        for (int i = 0; i < overlay.Length; i++)
        {
            var row = host.Find($"{OptionsPage.RootName}/{OptionsPage.ControlsPageName}/ControlsWindow/Binding_{i + 1}")!;
            Assert.Equal(overlay[i].Action, row.Transform.Find("Action")!.GameObject.GetComponent<UiLabel>()!.Text);
            Assert.Equal(overlay[i].Keys, row.Transform.Find("Keys")!.GameObject.GetComponent<UiLabel>()!.Text);
            Assert.Equal(overlay[i].Pad, row.Transform.Find("Pad")!.GameObject.GetComponent<UiLabel>()!.Text);
        }
    }

    [Fact]
    public void The_fullscreen_toggle_asks_the_window_once_and_the_window_state_ends_the_request()
    {
        var store = SettingsStore.InMemory();
        var follower = new FullscreenFollower(store);
        var (host, _) = Page(store);
        Assert.False(follower.ShouldToggle(isFullscreen: false));

        Assert.True(host.Tap($"{OptionsPage.RootName}/{OptionsPage.PageName}/OptionsWindow/Fullscreen/FullscreenToggle"));
        Assert.True(store.Settings.Fullscreen);
        Assert.True(follower.ShouldToggle(isFullscreen: false));
        // Asked once: the next frames do not toggle again.
        Assert.False(follower.ShouldToggle(isFullscreen: true));
        Assert.False(follower.ShouldToggle(isFullscreen: false));

        // Another setting changing does not toggle a window that is as asked.
        Assert.True(host.Tap($"{OptionsPage.RootName}/{OptionsPage.PageName}/OptionsWindow/Mute/MuteToggle"));
        Assert.False(follower.ShouldToggle(isFullscreen: true));

        Assert.True(host.Tap($"{OptionsPage.RootName}/{OptionsPage.PageName}/OptionsWindow/Fullscreen/FullscreenToggle"));
        Assert.True(follower.ShouldToggle(isFullscreen: true));
    }

    [Fact]
    public void The_stick_follows_invert_pitch_and_sensitivity_as_the_page_changes_them()
    {
        var store = SettingsStore.InMemory();
        var input = new DesktopInput { Settings = store.Settings };
        var (host, _) = Page(store);
        var up = DesktopInput.StickFromInputs(0f, 1f, Vector2.Zero, input.Settings);

        Assert.True(host.Tap($"{OptionsPage.RootName}/{OptionsPage.PageName}/OptionsWindow/InvertPitch/InvertPitchToggle"));
        var inverted = DesktopInput.StickFromInputs(0f, 1f, Vector2.Zero, input.Settings);
        Assert.Equal(-up.Y, inverted.Y, 4);

        host.DragSlider($"{OptionsPage.RootName}/{OptionsPage.PageName}/OptionsWindow/StickSensitivity/StickSensitivitySlider", 0f);
        var pad = DesktopInput.StickFromInputs(0f, 0f, new Vector2(0.5f, 0f), input.Settings);
        Assert.Equal(0.5f * OptionsPage.MinSensitivity, pad.X, 3);
    }
}
