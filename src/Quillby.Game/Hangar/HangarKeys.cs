using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Input;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

/// <summary>
/// The hangar without a pointer, read from the platform's menu navigation: Left/Right browse the
/// carousel on the home and mode pages (elsewhere they move the focus sideways), Up/Down move the
/// focus to the nearest button that way, Next/Previous (Tab and Shift+Tab) step a visible focus
/// through the buttons of whatever is on top (a prompt, else the page) in reading order, Activate
/// (Enter) presses the focused button. The buttons run the same handlers a tap runs; the back key
/// stays with the menu.
/// </summary>
public sealed class HangarKeys : Component
{
    public MainMenuScript? Menu;
    /// <summary>The ring drawn round the focused button.</summary>
    public UiSprite? Ring;

    private readonly List<UiButton> _buttons = new();
    private readonly List<UiButton> _scratch = new();
    private readonly List<GameObject> _layers = new();
    private GameObject? _layerKey;
    private UiButton? _focus;
    private GameObject? _home, _mode, _map, _info, _footer, _privacy, _left, _right;
    private readonly List<GameObject> _prompts = new();
    // The skip prompt's answer to Enter when nothing is focused: skip.

    public UiButton? Focused => _focus;

    private static readonly string[] PromptNames =
    {
        "GetCoinsPromptBackGround", "ServicePromptBackGround", "GetServicePromptBackGround", "InsufficientPromptBackGround",
        "PlanePromptBackGround", "SufficientPromptBackGround", "ModeUnlockPromptBackGround", "ServiceInProgressPrompt",
        MainMenuScript.SkipTutorialPromptName,
    };

    protected override void Start()
    {
        if (Menu == null) return;
        _home = Menu.Obj("Panel_HomePage");
        _mode = Menu.Obj("Panel_ModePage");
        _map = Menu.Obj("Panel_MapPage");
        _info = Menu.Obj("Panel_MapInfoPage");
        _footer = Menu.Obj("BaseFooter");
        _privacy = Menu.Obj("PrivacyPolicyPrompt");
        _left = Menu.Obj("LeftArrowButton");
        _right = Menu.Obj("RightArrowButton");
        foreach (var name in PromptNames)
            if (Menu.Obj(name) is { } p) _prompts.Add(p);
    }

    protected override void Update()
    {
        if (Menu == null || !Menu.IsSetUp) return;
        var top = TopLayer();
        if (top != _layerKey)
        {
            _layerKey = top;
            _focus = null;
        }
        if (_focus != null && (!_focus.IsActiveAndEnabled || !_focus.IsEnabled)) _focus = null;
        // The mouse takes over from the keys: the ring goes until a key asks for it again.
        if (World.Input.PrimaryPointer is { WentDown: true }) _focus = null;

        // Under the splash or the loading page the hangar is out of sight: its keys wait. The options
        // page has keys and a ring of its own: one ring at most on screen.
        if (MainController.FirstSplashLoaded || EnginePage.isShowLoadingPage || Menu.Options?.IsOpen == true)
        {
            if (Menu.Options?.IsOpen == true) _focus = null;
            ShowRing();
            return;
        }
        var nav = World.Input.Navigation;
        bool carousel = top == _home || top == _mode;
        if (carousel)
        {
            if (nav.Left && Shown(_left)) Menu.OnLeftArrowButtonClick();
            if (nav.Right && Shown(_right)) Menu.OnRightArrowButtonClick();
        }
        else
        {
            if (nav.Left) MoveToward(top, new Vector2(-1f, 0f));
            if (nav.Right) MoveToward(top, new Vector2(1f, 0f));
        }
        if (nav.Up) MoveToward(top, new Vector2(0f, 1f));
        if (nav.Down) MoveToward(top, new Vector2(0f, -1f));
        if (nav.Next) Move(top, +1);
        if (nav.Previous) Move(top, -1);
        if (nav.Activate)
        {
            // A prompt's main button answers Enter at once; elsewhere the first Enter shows the focus,
            // on the page's main button where it has one (the briefing's start, not its BACK).
            var primary = _focus == null && top != null ? PromptButton(top, primary: true) : null;
            if (primary != null && IsPrompt(top)) primary.Click();
            else if (primary != null) _focus = primary;
            else if (_focus == null) Move(top, +1);
            else _focus.Click();
        }
        ShowRing();
    }

    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    private bool IsPrompt(GameObject? layer) => layer != null && _prompts.Contains(layer);

    /// <summary>
    /// The back key on a prompt presses its close (or OK) button, as a tap would; false when no
    /// prompt is up, so the back key goes on to the page.
    /// </summary>
    public bool CloseTopPrompt()
    {
        var top = TopLayer();
        if (!IsPrompt(top) || PromptButton(top!, primary: false) is not { } close) return false;
        close.Click();
        return true;
    }

    /// <summary>The prompt's main button (drawn as the primary one) or its close button (named "…CloseButton" or "…CancelButton").</summary>
    private UiButton? PromptButton(GameObject prompt, bool primary)
    {
        _scratch.Clear();
        prompt.GetComponentsInChildren(_scratch);
        UiButton? found = null;
        foreach (var b in _scratch)
        {
            if (!b.IsActiveAndEnabled || !b.IsEnabled) continue;
            bool match = primary ? b.NormalSprite == UiKitPrimarySprite : (b.Name.EndsWith("CloseButton", StringComparison.Ordinal) || b.Name.EndsWith("CancelButton", StringComparison.Ordinal));
            if (match) { found = b; break; }
        }
        _scratch.Clear();
        return found;
    }

    private const string UiKitPrimarySprite = "PrimaryButton";

    /// <summary>What takes the keys now: the privacy notice, the topmost prompt, else the page in front.</summary>
    private GameObject? TopLayer()
    {
        if (Shown(_privacy)) return _privacy;
        for (int i = _prompts.Count - 1; i >= 0; i--)
            if (Shown(_prompts[i])) return _prompts[i];
        if (Shown(_info)) return _info;
        if (Shown(_map)) return _map;
        if (Shown(_mode)) return _mode;
        return Shown(_home) ? _home : null;
    }

    private void Move(GameObject? top, int step)
    {
        Collect(top);
        if (_buttons.Count == 0) { _focus = null; return; }
        int at = _focus == null ? -1 : _buttons.IndexOf(_focus);
        if (at < 0) at = step > 0 ? 0 : _buttons.Count - 1;
        else at = (at + step + _buttons.Count) % _buttons.Count;
        _focus = _buttons[at];
    }

    /// <summary>
    /// Moves the focus to the nearest button whose centre lies that way (reference units, y up),
    /// favouring buttons straight ahead; with nothing focused it takes the first one.
    /// </summary>
    private void MoveToward(GameObject? top, Vector2 way)
    {
        Collect(top);
        if (_buttons.Count == 0) { _focus = null; return; }
        if (_focus == null || !_buttons.Contains(_focus)) { _focus = _buttons[0]; return; }
        var from = _focus.ReferencePosition;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == _focus) continue;
            var d = b.ReferencePosition - from;
            float ahead = Vector2.Dot(d, way);
            if (ahead <= 4f) continue;
            float side = MathF.Abs(d.X * way.Y - d.Y * way.X);
            // Off to the side counts double: the grid's column or row comes before a diagonal.
            float score = ahead + 2f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) _focus = best;
    }

    /// <summary>The layer's usable buttons in reading order: rows from the top, left to right in a row.</summary>
    private void Collect(GameObject? top)
    {
        _buttons.Clear();
        _layers.Clear();
        if (top == null) return;
        _layers.Add(top);
        // The mode window sits over the home page; its footer stays within reach.
        if (top == _mode && _footer != null && Shown(_footer)) _layers.Add(_footer);
        foreach (var layer in _layers)
        {
            _scratch.Clear();
            layer.GetComponentsInChildren(_scratch);
            foreach (var b in _scratch)
                if (b.IsActiveAndEnabled && b.IsEnabled && b.GameObject != top) _buttons.Add(b);
        }
        _buttons.Sort(static (a, b) =>
        {
            Vector2 pa = a.ReferencePosition, pb = b.ReferencePosition;
            if (MathF.Abs(pa.Y - pb.Y) > 18f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private void ShowRing()
    {
        if (Ring == null) return;
        if (_focus == null) { Ring.Visible = false; return; }
        var r = _focus.HitRect;
        Ring.Visible = true;
        Ring.Transform.Position = new Vector3(r.Center, 0f);
        Ring.Size = new Vector2(r.Width + 10f, r.Height + 10f);
    }
}
