using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Mail;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Engagement;

/// <summary>
/// The feedback prompt: the player types a few words and sends them by mail. The send runs in the
/// background, so the prompt closes at once and the game never waits on the network; a send that
/// fails keeps the text for the next time the prompt opens and says so in a short notice.
/// </summary>
public sealed class rateUs_feedBack : Component
{
    public const string Placeholder = "Press here to Write";
    public const string TextPath = "Panel/mail_box/Label";
    public const string InputPath = "Panel/mail_box";

    /// <summary>The rating prompt, closed together with this one after a send.</summary>
    public GameObject? rate_us_prompt_new;

    /// <summary>The last feedback text; empty at start and whenever the prompt opens.</summary>
    public static string FeedBack = "";
    /// <summary>Text whose send failed, put back into the box when the prompt next opens.</summary>
    public static string KeptFeedback = "";

    private static readonly List<(Task<MailResult> Send, string Text)> Pending = new();

    public static void ResetStatics()
    {
        FeedBack = "";
        KeptFeedback = "";
        lock (Pending) Pending.Clear();
    }

    /// <summary>Sends still under way.</summary>
    public static int PendingCount { get { lock (Pending) return Pending.Count; } }

    protected override void OnEnable()
    {
        FeedBack = "";
        var input = Transform.Find(InputPath)?.GameObject.GetComponent<UiInput>();
        if (input != null) input.Value = KeptFeedback;
    }

    public void SendEmail(GameObject button)
    {
        EnginePage.IsTapOn = true;
        FeedBack = Transform.Find(TextPath)?.GameObject.GetComponent<UiLabel>()?.Text ?? "";
        if (FeedBack.Trim().Length == 0 || FeedBack == Placeholder)
        {
            var hint = button.Transform.Find("feedBackText")?.GameObject;
            hint?.SetActive(false);
            hint?.SetActive(true);
            return;
        }

        var text = FeedBack;
        var mailer = EngagementSettings.Mailer;
        if (mailer == null)
        {
            Log.Info("Feedback: no mail account is set in the settings, so the feedback was not sent.");
            KeptFeedback = "";
            FeedbackNotice.Show(World, FeedbackNotice.NoAccountText);
        }
        else
        {
            var address = EngagementSettings.FeedbackAddress;
            var message = new MailMessageText(address, address, EngagementSettings.FeedbackSubject, text);
            var send = Task.Run(() => mailer.SendAsync(message));
            lock (Pending) Pending.Add((send, text));
            KeptFeedback = "";
        }

        GameObject.SetActive(false);
        rate_us_prompt_new?.SetActive(false);
    }

    /// <summary>Hands over finished sends (main thread): logs each and keeps the text of a failed one.</summary>
    public static void CollectFinished(World world)
    {
        lock (Pending)
        {
            for (int i = Pending.Count - 1; i >= 0; i--)
            {
                var (send, text) = Pending[i];
                if (!send.IsCompleted) continue;
                Pending.RemoveAt(i);
                var result = send.IsCompletedSuccessfully ? send.Result : MailResult.Failed(send.Exception?.GetBaseException().GetType().Name ?? "cancelled");
                if (result.Sent)
                {
                    Log.Info("Feedback: sent.");
                    continue;
                }
                Log.Warning($"Feedback: not sent, {result.Error}. The text is kept for the next try.");
                KeptFeedback = text;
                FeedbackNotice.Show(world, FeedbackNotice.FailedText);
            }
        }
    }

    /// <summary>Waits (tests) until every send has finished.</summary>
    public static bool WaitForSends(TimeSpan limit)
    {
        Task[] tasks;
        lock (Pending) tasks = Pending.Select(p => (Task)p.Send).ToArray();
        return Task.WaitAll(tasks, limit);
    }
}
