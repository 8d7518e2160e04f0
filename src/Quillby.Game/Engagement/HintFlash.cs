using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Engagement;

/// <summary>A hint that shows when its object is switched on and fades away after a moment; switching it off and on replays it.</summary>
public sealed class HintFlash : Component
{
    public float HoldSeconds = 1.6f;
    public float FadeSeconds = 0.6f;
    private float _clock;
    private UiWidget? _widget;

    /// <summary>Seconds since the hint was last started.</summary>
    public float Clock => _clock;

    protected override void OnEnable()
    {
        _clock = 0f;
        _widget ??= GetComponent<UiWidget>();
        if (_widget != null) _widget.Alpha = 1f;
    }

    protected override void Update()
    {
        _clock += World.Time.UnscaledDeltaTime;
        if (_widget == null) return;
        float t = (_clock - HoldSeconds) / FadeSeconds;
        _widget.Alpha = t <= 0f ? 1f : MathF.Max(0f, 1f - t);
    }
}
