using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Mail;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;

namespace Quillby.Game.Engagement;

/// <summary>
/// The feedback prompt: the player types a few words and sends them by mail. The send runs in the
/// background, so the prompt closes at once and the game never waits on the network; a send that
/// fails, or that the player cancels while it runs, keeps the text for the next time the prompt
/// opens. A send still running when the game closes keeps its text in the progress store.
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

    /// <summary>The store key that holds the text of a send the game closed on, until the prompt next opens.</summary>
    public const string KeptFeedbackKey = "KeptFeedback";
    public const string ClosedDuringSendLine = "feedback not sent: the game closed during the send";

    private static readonly List<(Task<MailResult> Send, string Text, CancellationTokenSource Cancel)> Pending = new();

    public static void ResetStatics()
    {
        FeedBack = "";
        KeptFeedback = "";
        lock (Pending)
        {
            foreach (var p in Pending) p.Cancel.Cancel();
            Pending.Clear();
        }
    }

    /// <summary>Sends still under way.</summary>
    public static int PendingCount { get { lock (Pending) return Pending.Count; } }

    protected override void OnEnable()
    {
        FeedBack = "";
        if (KeptFeedback.Length == 0 && World.HasStore && World.Store.TryGetString(KeptFeedbackKey, out var kept))
        {
            KeptFeedback = kept;
            World.Store.DeleteKey(KeptFeedbackKey);
        }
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
            Log.Info("Feedback: no mail account is set in the settings, so the feedback was not sent; the text is kept.");
            // Kept as a failed send keeps it, and stored so a quit does not lose it either.
            KeptFeedback = text;
            if (World.HasStore) World.Store.SetString(KeptFeedbackKey, text);
            FeedbackNotice.Show(World, FeedbackNotice.NoAccountText);
        }
        else
        {
            var address = EngagementSettings.FeedbackAddress;
            var message = new MailMessageText(address, address, EngagementSettings.FeedbackSubject, text);
            var cancel = new CancellationTokenSource();
            var send = Task.Run(() => mailer.SendAsync(message, cancel.Token));
            lock (Pending) Pending.Add((send, text, cancel));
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
                var (send, text, cancel) = Pending[i];
                if (!send.IsCompleted) continue;
                Pending.RemoveAt(i);
                cancel.Dispose();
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

    /// <summary>
    /// The player gave up waiting: every running send is stopped and its text kept for the next try.
    /// The mail task is left to notice the cancel on its own; nothing waits for it.
    /// </summary>
    public static void CancelSends()
    {
        lock (Pending)
        {
            if (Pending.Count == 0) return;
            foreach (var (_, text, cancel) in Pending)
            {
                cancel.Cancel();
                KeptFeedback = text;
            }
            Pending.Clear();
        }
        Log.Info("Feedback: the send was cancelled. The text is kept for the next try.");
    }

    /// <summary>The game is closing with sends still running: they are stopped, said so, and the text is kept in <paramref name="store"/>.</summary>
    public static void AbandonSends(IKeyValueStore? store)
    {
        string? text = null;
        lock (Pending)
        {
            if (Pending.Count == 0) return;
            foreach (var (_, t, cancel) in Pending)
            {
                cancel.Cancel();
                text = t;
            }
            Pending.Clear();
        }
        KeptFeedback = text!;
        store?.SetString(KeptFeedbackKey, text!);
        Log.Warning(ClosedDuringSendLine);
    }

    /// <summary>Waits (tests) until every send has finished.</summary>
    public static bool WaitForSends(TimeSpan limit)
    {
        Task[] tasks;
        lock (Pending) tasks = Pending.Select(p => (Task)p.Send).ToArray();
        return Task.WaitAll(tasks, limit);
    }
}
