using System.Text.Json;
using Quillby.Game.Options;
using Quillby.Platform.Audio;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Options;

/// <summary>A pause page as a flight scene has one: it stops time, opens the options and hands them its back key first.</summary>
public sealed class PauseLikePage : Component
{
    public OptionsPage? Options;
    public int BackKeysHandled;

    protected override void Start() => World.Time.TimeScale = 0f;

    protected override void Update()
    {
        if (!World.Input.BackPressed) return;
        if (Options?.Back() == true) return;
        BackKeysHandled++;
    }
}

[Collection("Runtime")]
public sealed class OptionsPageTests : IDisposable
{
    private const string Window = OptionsPage.RootName + "/" + OptionsPage.PageName + "/OptionsWindow/";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillby-options-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly string _file;
    private readonly GameHost _host = new(new GameHostOptions { ResetStatics = GameStatics.ResetAll });
    private SettingsStore _store = null!;
    private OptionsPage _page = null!;
    private PauseLikePage _pause = null!;
    private GameObject _pausePanel = null!;

    public OptionsPageTests()
    {
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "settings.json");
        // A file as a player and an installer left it: mail settings, links and a key of a newer version.
        File.WriteAllText(_file, """
            {
              "InvertPitch": false, "StickSensitivity": 1.0, "MasterVolume": 0.8, "Mute": false,
              "Fullscreen": false, "PauseOnFocusLoss": true,
              "StorePage": "https://example.org/store", "SmtpHost": "mail.example.org", "SmtpPort": 587,
              "SmtpAccount": "pilot", "FeedbackAddress": "pilot@example.org", "SmtpPassword": "s3cret-pass",
              "FutureKey": { "Nested": [1, 2, 3] }
            }
            """);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private void Start(SettingsStore? store = null)
    {
        _store = store ?? SettingsStore.ForFile(SettingsFile.Load(_file), _file);
        _host.RegisterScene("Paused", _ =>
        {
            var world = _host.World;
            _pausePanel = new GameObject("PausePanel", world);
            var panel = _pausePanel.AddComponent<UiPanel>();
            panel.BlocksInput = true;
            _pause = _pausePanel.AddComponent<PauseLikePage>();
            // The one call a scene makes to have the page, and its button on the pause page.
            _pause.Options = _page = OptionsPage.Add(world, covers: _pausePanel, store: _store);
            _page.AddOpenButton(_pausePanel, new System.Numerics.Vector2(0f, -60f));
        });
        _host.Boot("Paused");
        _host.RunFrame();
        Assert.True(_host.Tap("PausePanel/OptionsButton"));
        Assert.True(_page.IsOpen);
    }

    private Settings Reloaded() => SettingsFile.Load(_file);

    [Fact]
    public void A_pause_page_opens_it_with_time_stopped_and_the_back_key_closes_it_before_the_pause_page_sees_the_key()
    {
        Start();
        Assert.Equal(0f, _host.World.Time.TimeScale);
        Assert.False(_pausePanel.ActiveSelf);

        _host.Input.PressBack();
        _host.RunFrame();
        Assert.False(_page.IsOpen);
        Assert.True(_pausePanel.ActiveSelf);
        Assert.Equal(0, _pause.BackKeysHandled);

        _host.Input.PressBack();
        _host.RunFrame();
        Assert.Equal(1, _pause.BackKeysHandled);
    }

    [Fact]
    public void The_back_key_leads_from_the_controls_page_to_the_options_then_out()
    {
        Start();
        Assert.True(_host.Tap(Window + "ControlsButton"));
        Assert.True(_page.ControlsOpen);
        _host.Input.PressBack();
        _host.RunFrame();
        Assert.True(_page.IsOpen);
        Assert.False(_page.ControlsOpen);
        _host.Input.PressBack();
        _host.RunFrame();
        Assert.False(_page.IsOpen);
        Assert.Equal(0, _pause.BackKeysHandled);
    }

    public static TheoryData<string, string> Toggles => new()
    {
        { "InvertPitch", nameof(Settings.InvertPitch) },
        { "Mute", nameof(Settings.Mute) },
        { "Fullscreen", nameof(Settings.Fullscreen) },
        { "PauseOnFocusLoss", nameof(Settings.PauseOnFocusLoss) },
        { "TurnAssist", nameof(Settings.TurnAssist) },
        { "ApproachGuide", nameof(Settings.ApproachGuide) },
        { "MinimapHeadingUp", nameof(Settings.MinimapHeadingUp) },
        { "Weather", nameof(Settings.WeatherAsBriefed) },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_toggle_changes_the_live_setting_at_once_and_saves_it_leaving_the_rest_of_the_file_as_it_was(string row, string property)
    {
        Start();
        var prop = typeof(Settings).GetProperty(property)!;
        bool before = (bool)prop.GetValue(_store.Settings)!;
        int revision = _store.Revision;

        Assert.True(_host.Tap(Window + row + "/" + row + "Toggle"));

        Assert.Equal(!before, (bool)prop.GetValue(_store.Settings)!);
        Assert.True(_store.Revision > revision, "the change was announced to the devices");
        Assert.False(_store.HasUnsavedChanges);
        var reloaded = Reloaded();
        Assert.Equal(!before, (bool)prop.GetValue(reloaded)!);
        AssertRestUntouched(reloaded, property);

        // Tapped again, it is back as it was, in the file too.
        Assert.True(_host.Tap(Window + row + "/" + row + "Toggle"));
        Assert.Equal(before, (bool)prop.GetValue(Reloaded())!);
    }

    [Fact]
    public void Mute_reaches_the_mixer_at_once()
    {
        Start();
        var mixer = AudioMixer.For(_host.World);
        Assert.False(mixer.Mute);
        Assert.True(_host.Tap(Window + "Mute/MuteToggle"));
        Assert.True(mixer.Mute);
    }

    [Fact]
    public void The_volume_slider_sets_the_mixer_while_dragged_and_is_saved_when_let_go()
    {
        Start();
        var mixer = AudioMixer.For(_host.World);
        var slider = _host.FindWidget<UiSlider>(Window + "MasterVolume/MasterVolumeSlider");
        _host.PointerDown(slider.ThumbPosition);
        _host.RunFrame();
        _host.PointerDown(slider.PointAt(0.3f));
        _host.RunFrame();
        Assert.Equal(0.3f, mixer.MasterVolume, 3);
        Assert.Equal(0.3f, _store.Settings.MasterVolume, 3);
        Assert.Equal("30%", _host.FindWidget<UiLabel>(Window + "MasterVolume/MasterVolumeValue").Text);
        Assert.Equal(0.8f, Reloaded().MasterVolume, 3);

        _host.PointerUp();
        _host.RunSeconds(OptionsPage.SaveDelay + 0.1f);
        var reloaded = Reloaded();
        Assert.Equal(0.3f, reloaded.MasterVolume, 3);
        AssertRestUntouched(reloaded, nameof(Settings.MasterVolume));
    }

    [Fact]
    public void The_sensitivity_slider_changes_the_settings_object_the_input_reads_and_is_saved()
    {
        Start();
        var live = _store.Settings;
        _host.DragSlider(Window + "StickSensitivity/StickSensitivitySlider", 1f);
        Assert.Same(live, _store.Settings);
        Assert.Equal(OptionsPage.MaxSensitivity, live.StickSensitivity, 3);
        _host.RunSeconds(OptionsPage.SaveDelay + 0.1f);
        Assert.Equal(OptionsPage.MaxSensitivity, Reloaded().StickSensitivity, 3);
        Assert.Equal("2.0x", _host.FindWidget<UiLabel>(Window + "StickSensitivity/StickSensitivityValue").Text);
    }

    [Fact]
    public void Closing_saves_a_slider_change_that_was_not_saved_yet()
    {
        Start();
        _host.DragSlider(Window + "MasterVolume/MasterVolumeSlider", 0.5f);
        Assert.True(_store.HasUnsavedChanges);
        _host.Input.PressBack();
        _host.RunFrame();
        Assert.Equal(0.5f, Reloaded().MasterVolume, 3);
    }

    [Fact]
    public void The_keys_move_the_focus_change_a_slider_and_press_a_toggle()
    {
        Start();
        void Key(Quillby.Platform.Input.NavigationKey k)
        {
            _host.Input.PressNavigation(k);
            _host.RunFrame();
        }
        Key(Quillby.Platform.Input.NavigationKey.Down);
        Assert.Equal("InvertPitchToggle", _page.Focused?.Name);
        Key(Quillby.Platform.Input.NavigationKey.Activate);
        Assert.True(_store.Settings.InvertPitch);
        Key(Quillby.Platform.Input.NavigationKey.Down);
        Key(Quillby.Platform.Input.NavigationKey.Down);
        Assert.Equal("MasterVolumeSlider", _page.Focused?.Name);
        Key(Quillby.Platform.Input.NavigationKey.Left);
        Assert.Equal(0.75f, AudioMixer.For(_host.World).MasterVolume, 3);
        _host.RunSeconds(OptionsPage.SaveDelay + 0.1f);
        Assert.Equal(0.75f, Reloaded().MasterVolume, 3);
        Assert.True(Reloaded().InvertPitch);
        // Up from the top wraps to the page's last button, which leaves.
        Key(Quillby.Platform.Input.NavigationKey.Up);
        Key(Quillby.Platform.Input.NavigationKey.Up);
        Key(Quillby.Platform.Input.NavigationKey.Up);
        Assert.Equal("OptionsBackButton", _page.Focused?.Name);
        Key(Quillby.Platform.Input.NavigationKey.Activate);
        Assert.False(_page.IsOpen);
    }

    [Fact]
    public void The_controls_page_lists_every_row_of_the_shared_table()
    {
        Start();
        Assert.True(_host.Tap(Window + "ControlsButton"));
        var rows = ControlBindings.All;
        Assert.True(rows.Length >= 10);
        for (int i = 0; i < rows.Length; i++)
        {
            var path = $"{OptionsPage.RootName}/{OptionsPage.ControlsPageName}/ControlsWindow/Binding_{i + 1}/";
            Assert.Equal(rows[i].Action, _host.FindWidget<UiLabel>(path + "Action").Text);
            Assert.Equal(rows[i].Keys, _host.FindWidget<UiLabel>(path + "Keys").Text);
            Assert.Equal(rows[i].Pad, _host.FindWidget<UiLabel>(path + "Pad").Text);
        }
        Assert.Null(_host.Find($"{OptionsPage.RootName}/{OptionsPage.ControlsPageName}/ControlsWindow/Binding_{rows.Length + 1}"));
        Assert.Equal(ControlBindings.MouseNote, _host.FindWidget<UiLabel>($"{OptionsPage.RootName}/{OptionsPage.ControlsPageName}/ControlsWindow/MouseNote").Text);
    }

    [Fact]
    public void The_weather_button_names_the_state_that_holds()
    {
        Start();
        var state = _host.FindWidget<UiLabel>(Window + "Weather/WeatherToggle/Text");
        Assert.Equal("as briefed", state.Text);
        Assert.True(_host.Tap(Window + "Weather/WeatherToggle"));
        Assert.Equal("always clear", state.Text);
        Assert.False(_store.Settings.WeatherAsBriefed);
    }

    [Fact]
    public void A_change_made_elsewhere_shows_on_the_open_page()
    {
        Start();
        _store.Settings.Fullscreen = true;
        _store.Settings.MasterVolume = 0.4f;
        _store.Changed();
        _host.RunFrame();
        Assert.Equal("OptionChecked", _host.FindWidget<UiSprite>(Window + "Fullscreen/FullscreenToggle").SpriteName);
        Assert.Equal(0.4f, _host.FindWidget<UiSlider>(Window + "MasterVolume/MasterVolumeSlider").Value, 3);
        Assert.Equal(0.4f, AudioMixer.For(_host.World).MasterVolume, 3);
    }

    [Fact]
    public void A_save_that_fails_says_so_on_the_page_and_the_change_still_holds()
    {
        int tries = 0;
        Start(new SettingsStore(new Settings(), _ => { tries++; return "the disk is full"; }));
        var note = _host.FindWidget<UiLabel>(Window + "OptionsNote");
        Assert.Equal("", note.Text);
        Assert.True(_host.Tap(Window + "Mute/MuteToggle"));
        Assert.True(_store.Settings.Mute);
        Assert.True(AudioMixer.For(_host.World).Mute);
        Assert.Equal(1, tries);
        Assert.Contains("could not be saved", note.Text);
        Assert.True(_store.HasUnsavedChanges);
    }

    [Fact]
    public void A_store_that_cannot_save_says_the_settings_hold_for_this_run()
    {
        Start(new SettingsStore(new Settings(), null));
        Assert.Contains("this run only", _host.FindWidget<UiLabel>(Window + "OptionsNote").Text);
        Assert.True(_host.Tap(Window + "InvertPitch/InvertPitchToggle"));
        Assert.True(_store.Settings.InvertPitch);
    }

    [Fact]
    public void No_text_of_the_pages_shows_the_mail_password()
    {
        Start();
        Assert.True(_host.Tap(Window + "ControlsButton"));
        var labels = _host.Find(OptionsPage.RootName)!.GetComponentsInChildren<UiLabel>(includeInactive: true);
        Assert.NotEmpty(labels);
        Assert.DoesNotContain(labels, l => l.Text.Contains("s3cret-pass", StringComparison.Ordinal));
    }

    /// <summary>Every value of the file but the one that changed, as it was written, the unknown key included.</summary>
    private void AssertRestUntouched(Settings s, string changed)
    {
        var expected = new Dictionary<string, object>
        {
            [nameof(Settings.InvertPitch)] = false, [nameof(Settings.StickSensitivity)] = 1f, [nameof(Settings.MasterVolume)] = 0.8f,
            [nameof(Settings.Mute)] = false, [nameof(Settings.Fullscreen)] = false, [nameof(Settings.PauseOnFocusLoss)] = true,
            [nameof(Settings.TurnAssist)] = true, [nameof(Settings.ApproachGuide)] = false,
            [nameof(Settings.MinimapHeadingUp)] = false,
            [nameof(Settings.StorePage)] = "https://example.org/store", [nameof(Settings.PublisherPage)] = "",
            [nameof(Settings.SmtpHost)] = "mail.example.org", [nameof(Settings.SmtpPort)] = 587, [nameof(Settings.SmtpAccount)] = "pilot",
            [nameof(Settings.FeedbackAddress)] = "pilot@example.org", [nameof(Settings.SmtpPassword)] = "s3cret-pass",
        };
        foreach (var (name, value) in expected)
            if (name != changed) Assert.Equal(value, typeof(Settings).GetProperty(name)!.GetValue(s));
        using var json = JsonDocument.Parse(File.ReadAllText(_file));
        Assert.Equal("[1,2,3]", json.RootElement.GetProperty("FutureKey").GetProperty("Nested").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }
}
