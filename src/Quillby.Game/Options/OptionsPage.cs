using System.Globalization;
using System.Numerics;
using Quillby.Platform;
using Quillby.Platform.Audio;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

namespace Quillby.Game.Options;

/// <summary>
/// The options page and the controls page behind it, added to any scene with <see cref="Add"/>.
/// Every change takes effect at once (the mixer here, the input and the window through the shared
/// settings) and is saved: a toggle at once, a slider when the player lets go of it. While open the
/// page hides the page it was opened from, so that page's keys and taps rest; the owner's back key
/// goes to <see cref="Back"/> first. Works with game time stopped (a paused flight).
/// </summary>
public sealed class OptionsPage : Component
{
    public const string RootName = "OptionsPage";
    public const string PageName = "Panel_OptionsPage";
    public const string ControlsPageName = "Panel_ControlsPage";
    /// <summary>A slider's change is saved this long (real time) after the last one once it is let go.</summary>
    public const float SaveDelay = 0.3f;
    /// <summary>A slider held still this long is saved while still held.</summary>
    public const float HeldSaveDelay = 2f;
    public const float MinSensitivity = 0.2f, MaxSensitivity = 2f;
    private const int SensitivitySteps = 19, VolumeSteps = 21;

    public const string WeatherAsBriefedText = "as briefed", WeatherAlwaysClearText = "always clear";

    private static readonly Color TextDim = new(196, 206, 222);
    private static readonly Color Warning = new(255, 110, 96);

    private SettingsStore _store = null!;
    private GameObject? _covers;
    private bool _coversWasActive;
    private GameObject _page = null!, _controls = null!;
    private UiButton _invert = null!, _mute = null!, _fullscreen = null!, _focusPause = null!, _turnAssist = null!, _approachGuide = null!, _weather = null!, _minimapHeadingUp = null!, _controlsButton = null!, _back = null!, _controlsBack = null!;
    private UiSlider _sensitivity = null!, _volume = null!;
    private UiLabel _sensitivityValue = null!, _volumeValue = null!, _note = null!, _weatherState = null!;
    private UiSprite _ring = null!;
    private readonly List<UiWidget> _order = new();
    private int _focus = -1;
    private int _seenRevision = -1;
    private bool _refreshing, _saveDue;
    private float _sinceChange;
    private long _backFrame = -1;

    /// <summary>Raised when the page closes, back to the page it was opened from.</summary>
    public event Action? Closed;

    public bool IsOpen => _page.ActiveSelf || _controls.ActiveSelf;
    public bool ControlsOpen => _controls.ActiveSelf;
    public SettingsStore Store => _store;
    /// <summary>What has keyboard focus on the open page; null before the first key.</summary>
    public UiWidget? Focused => _focus >= 0 && _focus < _order.Count ? _order[_focus] : null;

    /// <summary>
    /// Builds the closed page into the world's scene. <paramref name="covers"/> is hidden while it is
    /// open (the hangar's interface, a pause page); <paramref name="store"/> defaults to the host's.
    /// </summary>
    public static OptionsPage Add(World world, GameObject? covers = null, SettingsStore? store = null)
    {
        var root = new GameObject(RootName, world);
        var page = root.AddComponent<OptionsPage>();
        page._store = store ?? GameSettings.Store;
        page._covers = covers;
        page.Build(root);
        page._page.SetActive(false);
        page._controls.SetActive(false);
        return page;
    }

    /// <summary>A button in the game's style on the caller's page (a pause page) that opens this page; "OptionsButton" under <paramref name="parent"/>.</summary>
    public UiButton AddOpenButton(GameObject parent, Vector2 at, Vector2? size = null, string text = "OPTIONS", float fontSize = 17f) =>
        Button(parent, "OptionsButton", at, size ?? new Vector2(180f, 42f), text, nameof(OnOpen), fontSize: fontSize);

    public void OnOpen()
    {
        SceneFlow.EnginePage.IsTapOn = true;
        Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        if (_covers != null)
        {
            _coversWasActive = _covers.ActiveSelf;
            _covers.SetActive(false);
        }
        _page.SetActive(true);
        _controls.SetActive(false);
        Refresh();
        FocusFirst(null);
    }

    public void OpenControls()
    {
        if (!IsOpen) Open();
        _page.SetActive(false);
        _controls.SetActive(true);
        FocusFirst(null);
    }

    /// <summary>Closes both pages, saves what is still unsaved and shows the page beneath again.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        _page.SetActive(false);
        _controls.SetActive(false);
        SaveNow();
        if (_covers != null && _coversWasActive) _covers.SetActive(true);
        Closed?.Invoke();
    }

    /// <summary>
    /// The back key: the controls page goes back to the options, the options close. False when
    /// neither was open. The page takes the back key by itself too (the page it covers is hidden and
    /// may hear nothing); one press acts once, whichever of the two comes first in the frame.
    /// </summary>
    public bool Back()
    {
        var input = World.Input;
        if (input.BackPressed)
        {
            if (_backFrame == World.Time.FrameCount) return true;
            if (!IsOpen) return false;
            _backFrame = World.Time.FrameCount;
        }
        if (ControlsOpen)
        {
            _controls.SetActive(false);
            _page.SetActive(true);
            FocusFirst(_controlsButton);
            return true;
        }
        if (!IsOpen) return false;
        Close();
        return true;
    }

    // ---- the handlers the buttons run ----

    public void OnInvertPitch() => Toggle(s => s.InvertPitch = !s.InvertPitch);
    public void OnMute() => Toggle(s => s.Mute = !s.Mute);
    public void OnFullscreen() => Toggle(s => s.Fullscreen = !s.Fullscreen);
    public void OnPauseOnFocusLoss() => Toggle(s => s.PauseOnFocusLoss = !s.PauseOnFocusLoss);
    public void OnTurnAssist() => Toggle(s => s.TurnAssist = !s.TurnAssist);
    public void OnApproachGuide() => Toggle(s => s.ApproachGuide = !s.ApproachGuide);
    public void OnMinimapHeadingUp() => Toggle(s => s.MinimapHeadingUp = !s.MinimapHeadingUp);
    public void OnWeather() => Toggle(s => s.WeatherAsBriefed = !s.WeatherAsBriefed);
    public void OnControls()
    {
        SceneFlow.EnginePage.IsTapOn = true;
        OpenControls();
    }

    public void OnBack()
    {
        SceneFlow.EnginePage.IsTapOn = true;
        if (ControlsOpen) Back();
        else Close();
    }

    private void Toggle(Action<Settings> change)
    {
        SceneFlow.EnginePage.IsTapOn = true;
        change(_store.Settings);
        _store.Changed();
        Refresh();
        SaveNow();
    }

    private void OnSensitivity(float v)
    {
        if (_refreshing) return;
        _store.Settings.StickSensitivity = MathF.Round((MinSensitivity + v * (MaxSensitivity - MinSensitivity)) * 10f) / 10f;
        SliderChanged();
    }

    private void OnVolume(float v)
    {
        if (_refreshing) return;
        _store.Settings.MasterVolume = MathF.Round(v * 100f) / 100f;
        SliderChanged();
    }

    private void SliderChanged()
    {
        _store.Changed();
        Refresh();
        _saveDue = true;
        _sinceChange = 0f;
    }

    private void SaveNow()
    {
        _saveDue = false;
        if (!_store.HasUnsavedChanges) return;
        // A failed save is a log line and a note on the page; the change still holds for this run.
        if (!_store.Save()) Log.Warning($"Settings: the change holds for this run but was not saved: {_store.Problem}");
        ShowNote();
    }

    protected override void Start()
    {
        ApplyToMixer();
        _seenRevision = _store.Revision;
    }

    protected override void Update()
    {
        // Another part (the window's F11) may have changed a setting: show and apply it.
        if (_store.Revision != _seenRevision) Refresh();
        if (_saveDue)
        {
            // A drag saves when let go (or now and then while held), keys once they rest.
            _sinceChange += World.Time.UnscaledDeltaTime;
            bool dragging = _sensitivity.IsDragging || _volume.IsDragging;
            if (_sinceChange >= (dragging ? HeldSaveDelay : SaveDelay)) SaveNow();
        }
        if (IsOpen && World.Input.BackPressed) Back();
        if (IsOpen) Keys();
        // Closed, the page leaves no ring behind where its last focused button was.
        else if (_ring.Visible) { _ring.Visible = false; _focus = -1; }
    }

    /// <summary>Up and down move the focus, left and right move a slider, Enter (or Space) presses.</summary>
    private void Keys()
    {
        var nav = World.Input.Navigation;
        if (nav.Down) Move(+1);
        if (nav.Up) Move(-1);
        if ((nav.Left || nav.Right) && Focused is UiSlider slider)
        {
            int steps = slider == _sensitivity ? SensitivitySteps : VolumeSteps;
            slider.Value += (nav.Right ? 1f : -1f) / (steps - 1);
        }
        if (nav.Activate)
        {
            if (Focused is UiButton button) button.Click();
            else if (Focused == null) Move(+1);
        }
        var focused = Focused;
        _ring.Visible = focused != null && focused.IsActiveAndEnabled;
        if (_ring.Visible)
        {
            var r = focused!.HitRect;
            _ring.Transform.Position = new Vector3(r.Center, 0f);
            _ring.Size = new Vector2(r.Width + 14f, r.Height + 14f);
        }
    }

    private void Move(int step)
    {
        Collect();
        if (_order.Count == 0) { _focus = -1; return; }
        _focus = _focus < 0 ? (step > 0 ? 0 : _order.Count - 1) : (_focus + step + _order.Count) % _order.Count;
    }

    /// <summary>The focus order of the open page, top to bottom.</summary>
    private void Collect()
    {
        _order.Clear();
        if (ControlsOpen)
        {
            _order.Add(_controlsBack);
            return;
        }
        _order.Add(_invert);
        _order.Add(_sensitivity);
        _order.Add(_volume);
        _order.Add(_mute);
        _order.Add(_fullscreen);
        _order.Add(_focusPause);
        _order.Add(_turnAssist);
        _order.Add(_approachGuide);
        _order.Add(_minimapHeadingUp);
        _order.Add(_weather);
        _order.Add(_controlsButton);
        _order.Add(_back);
    }

    /// <summary>The focus shows after the first key, on <paramref name="on"/> when given.</summary>
    private void FocusFirst(UiWidget? on)
    {
        Collect();
        _focus = on == null ? -1 : _order.IndexOf(on);
        if (_ring != null) _ring.Visible = false;
    }

    /// <summary>Shows the settings as they are now and hands volume and mute to the mixer.</summary>
    private void Refresh()
    {
        _seenRevision = _store.Revision;
        var s = _store.Settings;
        _refreshing = true;
        _sensitivity.Value = (Math.Clamp(s.StickSensitivity, MinSensitivity, MaxSensitivity) - MinSensitivity) / (MaxSensitivity - MinSensitivity);
        _volume.Value = Math.Clamp(s.MasterVolume, 0f, 1f);
        _refreshing = false;
        _sensitivityValue.Text = s.StickSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x";
        _volumeValue.Text = MathF.Round(s.MasterVolume * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        Check(_invert, s.InvertPitch);
        Check(_mute, s.Mute);
        Check(_fullscreen, s.Fullscreen);
        Check(_focusPause, s.PauseOnFocusLoss);
        Check(_turnAssist, s.TurnAssist);
        Check(_approachGuide, s.ApproachGuide);
        Check(_minimapHeadingUp, s.MinimapHeadingUp);
        string weather = s.WeatherAsBriefed ? WeatherAsBriefedText : WeatherAlwaysClearText;
        if (_weatherState.Text != weather) _weatherState.Text = weather;
        ApplyToMixer();
        ShowNote();
    }

    private void ApplyToMixer()
    {
        var mixer = AudioMixer.For(World);
        mixer.MasterVolume = _store.Settings.MasterVolume;
        mixer.Mute = _store.Settings.Mute;
    }

    private void ShowNote()
    {
        string text = !_store.CanSave ? "These settings hold for this run only: there is no settings file to save them in."
            : _store.Problem != null ? "The settings could not be saved; they hold for this run."
            : "";
        if (_note.Text != text) _note.Text = text;
    }

    private static void Check(UiButton box, bool on)
    {
        string sprite = on ? "OptionChecked" : "OptionUnchecked";
        if (box.NormalSprite == sprite) return;
        box.NormalSprite = box.HoverSprite = sprite;
        box.GetComponent<UiSprite>()!.SpriteName = sprite;
    }

    // ---- building ----

    private void Build(GameObject root)
    {
        _page = Layer(root, PageName);
        var window = Panel(_page, "OptionsWindow", Vector2.Zero, new Vector2(WindowWidth, 460f));
        Label(window, "OptionsTitle", new Vector2(0f, 200f), "OPTIONS", 22f);
        Button(window, "OptionsCloseButton", new Vector2(WindowWidth * 0.5f - 32f, 200f), new Vector2(32f, 32f), "X", nameof(OnBack), fontSize: 15f);
        _note = Label(window, "OptionsNote", new Vector2(0f, 174f), "", 12f, new Vector2(WindowWidth - 40f, 16f), color: Warning);

        // Two columns of five rows: the controls and the sound on the left, the flight's helps on the right.
        const float Row = 62f, Top = 132f;
        float y = Top;
        _invert = Toggle(window, "InvertPitch", "INVERT PITCH", "Down / S pushes the nose down", new Vector2(LeftColumn, y), nameof(OnInvertPitch));
        y -= Row;
        (_sensitivity, _sensitivityValue) = Slider(window, "StickSensitivity", "STICK SENSITIVITY", "Keys and gamepad", new Vector2(LeftColumn, y), SensitivitySteps, OnSensitivity);
        y -= Row;
        (_volume, _volumeValue) = Slider(window, "MasterVolume", "MASTER VOLUME", "", new Vector2(LeftColumn, y), VolumeSteps, OnVolume);
        y -= Row;
        _mute = Toggle(window, "Mute", "MUTE", "No sound at all", new Vector2(LeftColumn, y), nameof(OnMute));
        y -= Row;
        _fullscreen = Toggle(window, "Fullscreen", "FULLSCREEN", "Also F11 or Alt+Enter", new Vector2(LeftColumn, y), nameof(OnFullscreen));
        y = Top;
        _focusPause = Toggle(window, "PauseOnFocusLoss", "PAUSE IN THE BACKGROUND", "A flight pauses when the window loses focus", new Vector2(RightColumn, y), nameof(OnPauseOnFocusLoss));
        y -= Row;
        _turnAssist = Toggle(window, "TurnAssist", "Turn assist", "The stick to one side banks into a level turn", new Vector2(RightColumn, y), nameof(OnTurnAssist));
        y -= Row;
        _approachGuide = Toggle(window, "ApproachGuide", "Approach guide", "Light frames down to every runway", new Vector2(RightColumn, y), nameof(OnApproachGuide));
        y -= Row;
        _minimapHeadingUp = Toggle(window, "MinimapHeadingUp", "Minimap: heading up", "Off, north is up", new Vector2(RightColumn, y), nameof(OnMinimapHeadingUp));
        y -= Row;
        {
            // Two named states rather than a tick: the button says which one holds.
            var row = Caption(window, "Weather", "Weather", "Always clear: calm air and clear skies", new Vector2(RightColumn, y));
            _weather = Button(row, "WeatherToggle", new Vector2(ColumnWidth * 0.5f - 62f, 0f), new Vector2(116f, 30f), WeatherAsBriefedText, nameof(OnWeather), fontSize: 14f);
            _weatherState = _weather.Transform.Find("Text")!.GameObject.GetComponent<UiLabel>()!;
        }

        _controlsButton = Button(window, "ControlsButton", new Vector2(-120f, -196f), new Vector2(180f, 40f), "CONTROLS", nameof(OnControls));
        _back = Button(window, "OptionsBackButton", new Vector2(120f, -196f), new Vector2(180f, 42f), "BACK", nameof(OnBack), primary: true, fontSize: 17f);

        _controls = Layer(root, ControlsPageName);
        BuildControls(_controls);

        // The keyboard's focus draws over both pages.
        var focus = Widget<UiPanel>(root, "OptionsFocusLayer", Vector2.Zero, Vector2.Zero);
        focus.Depth = 401;
        _ring = Sprite(focus.GameObject, "OptionsFocusRing", "FocusRing", Vector2.Zero, Vector2.One);
        _ring.Visible = false;
    }

    private void BuildControls(GameObject layer)
    {
        var window = Panel(layer, "ControlsWindow", Vector2.Zero, new Vector2(700f, 430f));
        Label(window, "ControlsTitle", new Vector2(0f, 184f), "CONTROLS", 22f);
        Button(window, "ControlsCloseButton", new Vector2(318f, 184f), new Vector2(32f, 32f), "X", nameof(OnBack), fontSize: 15f);
        Label(window, "MouseNote", new Vector2(0f, 154f), ControlBindings.MouseNote, 12f, new Vector2(660f, 16f), color: TextDim);
        var accent = new Color(255, 166, 48);
        Label(window, "KeyboardHeading", new Vector2(20f, 126f), "KEYBOARD", 12f, new Vector2(260f, 16f), UiTextAlignment.Left, accent);
        Label(window, "GamepadHeading", new Vector2(265f, 126f), "GAMEPAD", 12f, new Vector2(130f, 16f), UiTextAlignment.Left, accent);
        var rows = ControlBindings.All;
        float y = 102f;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = Node(window, "Binding_" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, y));
            Label(row, "Action", new Vector2(-228f, 0f), rows[i].Action, 14f, new Vector2(200f, 20f), UiTextAlignment.Left);
            Label(row, "Keys", new Vector2(20f, 0f), rows[i].Keys, 14f, new Vector2(260f, 20f), UiTextAlignment.Left, TextDim);
            Label(row, "Pad", new Vector2(265f, 0f), rows[i].Pad, 14f, new Vector2(130f, 20f), UiTextAlignment.Left, TextDim);
            y -= 24f;
        }
        _controlsBack = Button(window, "ControlsBackButton", new Vector2(0f, -186f), new Vector2(180f, 40f), "BACK", nameof(OnBack), primary: true, fontSize: 17f);
    }

    private const float WindowWidth = 780f, ColumnWidth = 350f;
    private const float LeftColumn = -(ColumnWidth * 0.5f + 10f), RightColumn = ColumnWidth * 0.5f + 10f;

    /// <summary>A caption with a hint beneath it on the left of its column, a tick box on the right.</summary>
    private UiButton Toggle(GameObject window, string name, string caption, string hint, Vector2 at, string handler)
    {
        var row = Caption(window, name, caption, hint, at);
        var box = Button(row, name + "Toggle", new Vector2(ColumnWidth * 0.5f - 18f, 0f), new Vector2(32f, 32f), "", handler);
        box.PressedSprite = "";
        return box;
    }

    /// <summary>A caption above a slider and its value: a slider needs the column's whole width.</summary>
    private (UiSlider, UiLabel) Slider(GameObject window, string name, string caption, string hint, Vector2 at, int steps, Action<float> changed)
    {
        var row = Caption(window, name, caption, hint, at + new Vector2(0f, 12f));
        const float SliderWidth = 230f;
        var slider = Widget<UiSlider>(row, name + "Slider", new Vector2(-ColumnWidth * 0.5f + SliderWidth * 0.5f + 4f, -31f), new Vector2(SliderWidth, 12f));
        slider.BackgroundSprite = "SliderBack";
        slider.ForegroundSprite = "SliderFill";
        slider.ThumbSprite = "SliderThumb";
        slider.ThumbSize = new Vector2(24f, 24f);
        slider.Steps = steps;
        slider.AddValueChanged(changed);
        var value = Label(row, name + "Value", new Vector2(ColumnWidth * 0.5f - 40f, -31f), "", 15f, new Vector2(70f, 20f));
        return (slider, value);
    }

    private static GameObject Caption(GameObject window, string name, string caption, string hint, Vector2 at)
    {
        var row = Node(window, name, at);
        bool hinted = hint.Length > 0;
        const float LabelWidth = ColumnWidth - 50f;
        float left = -ColumnWidth * 0.5f + LabelWidth * 0.5f;
        Label(row, name + "Caption", new Vector2(left, hinted ? 8f : 0f), caption, 15f, new Vector2(LabelWidth, 20f), UiTextAlignment.Left);
        if (hinted) Label(row, name + "Hint", new Vector2(left, -11f), hint, 12f, new Vector2(LabelWidth, 14f), UiTextAlignment.Left, TextDim);
        return row;
    }

    /// <summary>A full-screen page over everything of the scene: dimmed and tap-proof.</summary>
    private static GameObject Layer(GameObject root, string name)
    {
        var layer = Widget<UiPanel>(root, name, Vector2.Zero, Vector2.Zero);
        layer.Depth = 400;
        layer.BlocksInput = true;
        var dim = Widget<UiSprite>(layer.GameObject, "Dim", Vector2.Zero, new Vector2(4000f, 2400f));
        dim.SpriteName = "FadeBlack";
        dim.Color = new Color(6, 10, 18);
        dim.Alpha = 0.55f;
        return layer.GameObject;
    }

    private static GameObject Panel(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var p = Widget<UiPanel>(parent, name, at, size);
        p.BackgroundSprite = "PageCard";
        p.Alpha = 0.94f;
        p.BlocksInput = true;
        return p.GameObject;
    }

    private UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size, string text, string handler, bool primary = false, float fontSize = 16f) =>
        Content.UiKit.Button(parent, name, at, size, text, this, handler, primary, fontSize);
}
