using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Engagement;

/// <summary>
/// A short notice over the game about the feedback mail, on the persistent "Engine" object; it also
/// collects the background sends as they finish. Runs in real time, so it shows over a paused game.
/// </summary>
public sealed class FeedbackNotice : Component
{
    public const string FailedText = "Your feedback could not be sent.\nIt is kept for the next time you open the prompt.";
    public const string NoAccountText = "Feedback cannot be sent from this copy of the game:\nno mail account is set up.";

    public GameObject? Notice;
    public UiLabel? NoticeLabel;
    public float ShowSeconds = 4f;
    private float _left;

    public bool IsShown => Notice != null && Notice.ActiveSelf;
    public string Text => NoticeLabel?.Text ?? "";

    public static void Show(World world, string text)
    {
        var notice = world.Scenes.Find(tarnwell_engine.ObjectName)?.GetComponent<FeedbackNotice>();
        notice?.ShowText(text);
    }

    public void ShowText(string text)
    {
        if (NoticeLabel != null) NoticeLabel.Text = text;
        Notice?.SetActive(true);
        _left = ShowSeconds;
    }

    protected override void Start() => Notice?.SetActive(false);

    protected override void Update()
    {
        if (rateUs_feedBack.PendingCount > 0) rateUs_feedBack.CollectFinished(World);
        if (_left <= 0f) return;
        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0f) Notice?.SetActive(false);
    }
}
