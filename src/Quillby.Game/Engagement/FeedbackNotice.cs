using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Engagement;

/// <summary>
/// A short notice over the game about the feedback mail, on the persistent "Engine" object; it also
/// collects the background sends as they finish. While a send runs it says "Sending…" with a button
/// to give up on it (the text is then kept, as for a failed send). Runs in real time, so it shows over
/// a paused game.
/// </summary>
public sealed class FeedbackNotice : Component
{
    public const string FailedText = "Your feedback could not be sent.\nIt is kept for the next time you open the prompt.";
    public const string SendingText = "Sending…";
    public const string NoAccountText = "Feedback cannot be sent from this copy of the game:\nno mail account is set up. Your words are kept for next time.";

    public GameObject? Notice;
    public UiLabel? NoticeLabel;
    /// <summary>Shown with the "Sending…" notice only; stops the running send.</summary>
    public GameObject? CancelButton;
    public float ShowSeconds = 4f;
    private float _left;
    private bool _sending;

    public bool IsSending => _sending;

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
        CancelButton?.SetActive(false);
        _sending = false;
        _left = ShowSeconds;
    }

    /// <summary>The cancel button under "Sending…".</summary>
    public void CancelSending()
    {
        SceneFlow.EnginePage.IsTapOn = true;
        rateUs_feedBack.CancelSends();
        StopSending();
    }

    protected override void Start()
    {
        Notice?.SetActive(false);
        CancelButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (rateUs_feedBack.PendingCount > 0) rateUs_feedBack.CollectFinished(World);
        if (rateUs_feedBack.PendingCount > 0)
        {
            if (!_sending) ShowSending();
            return;
        }
        if (_sending) StopSending();
        if (_left <= 0f) return;
        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0f) Notice?.SetActive(false);
    }

    private void ShowSending()
    {
        if (NoticeLabel != null) NoticeLabel.Text = SendingText;
        Notice?.SetActive(true);
        CancelButton?.SetActive(true);
        _sending = true;
        _left = 0f;
    }

    private void StopSending()
    {
        _sending = false;
        CancelButton?.SetActive(false);
        if (_left <= 0f) Notice?.SetActive(false);
    }
}
