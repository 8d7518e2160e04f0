using System.Numerics;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Hangar;

/// <summary>
/// The hangar without a pointer: Left/Right browse the carousel, Tab (and Shift+Tab) move a visible
/// focus over the buttons of whatever is on top (a prompt, else the page), Enter presses the focused
/// button. The buttons run the same handlers a tap runs.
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

    public UiButton? Focused => _focus;

    private static readonly string[] PromptNames =
    {
        "GetCoinsPromptBackGround", "ServicePromptBackGround", "GetServicePromptBackGround", "InsufficientPromptBackGround",
        "PlanePromptBackGround", "SufficientPromptBackGround", "ModeUnlockPromptBackGround", "ServiceInProgressPrompt",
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
        var input = World.Input;
        var top = TopLayer();
        if (top != _layerKey)
        {
            _layerKey = top;
            _focus = null;
        }
        if (_focus != null && (!_focus.IsActiveAndEnabled || !_focus.IsEnabled)) _focus = null;

        bool onHome = top == _home;
        if (onHome || top == _mode)
        {
            if (input.GetButtonDown(MenuInput.Left) && Shown(_left)) Menu.OnLeftArrowButtonClick();
            if (input.GetButtonDown(MenuInput.Right) && Shown(_right)) Menu.OnRightArrowButtonClick();
        }
        if (input.GetButtonDown(MenuInput.Next)) Move(top, +1);
        if (input.GetButtonDown(MenuInput.Previous)) Move(top, -1);
        if (input.GetButtonDown(MenuInput.Submit))
        {
            if (_focus == null) Move(top, +1);
            else _focus.Click();
        }
        ShowRing();
    }

    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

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
