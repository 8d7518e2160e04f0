using Quillby.Game.Engagement;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Mail;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Quillby.Tests.Mail;

namespace Quillby.Game.Tests.Engagement;

[Collection("Runtime")]
public sealed class FeedbackTests
{
    private const string Prompt = "Engine/rate_us_Feedback_prompt";
    private const string Box = Prompt + "/Panel/mail_box";
    private const string Send = Prompt + "/Panel/rate_submit";
    private const string Text = "The stall horn is too quiet over the wind.";

    /// <summary>A started game with the feedback prompt open after a two-star rating.</summary>
    private static Boot OpenPrompt()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EnginePage.PrivacyKey, 1);
        var boot = new Boot(store, next: Boot.Plain);
        Assert.True(boot.RunUntilSplashGone());
        boot.Engine.OpenRatingPanel();
        boot.Host.RunFrame();
        Assert.True(boot.Host.Tap("Engine/Panel_rate_us/rate_us/rate/2"));
        Assert.True(boot.Host.Tap("Engine/Panel_rate_us/rate_us/Yes"));
        Assert.NotNull(boot.Host.Find(Prompt));
        return boot;
    }

    private static void Type(Boot boot, string text)
    {
        Assert.True(boot.Host.Tap(Box));
        boot.Host.TypeText(text);
    }

    private static SmtpMailer MailerFor(TestSmtpServer? server, int port, string password) =>
        new(new SmtpAccount { Host = "127.0.0.1", Port = port, UserName = TestSmtpServer.User, Password = password, Address = TestSmtpServer.User })
        {
            TimeoutMilliseconds = 10_000,
            CertificateCheck = server?.Pin,
        };

    /// <summary>Sends, and runs frames until the background send has been collected.</summary>
    private static void SendAndSettle(Boot boot)
    {
        Assert.True(boot.Host.Tap(Send));
        Assert.True(rateUs_feedBack.WaitForSends(TimeSpan.FromSeconds(20)));
        boot.Host.RunFrames(2);
        Assert.Equal(0, rateUs_feedBack.PendingCount);
    }

    [Fact]
    public void The_typed_feedback_reaches_a_real_server_with_the_account_as_sender_and_recipient()
    {
        using var server = new TestSmtpServer(SmtpSecurity.StartTls);
        using var boot = OpenPrompt();
        EngagementSettings.Mailer = MailerFor(server, server.Port, TestSmtpServer.Password);
        EngagementSettings.FeedbackAddress = TestSmtpServer.User;
        Type(boot, Text);
        Assert.True(boot.Host.Tap(Send));
        // The prompt and the rating panel close at once, before the mail has gone.
        Assert.Null(boot.Host.Find(Prompt));
        Assert.Null(boot.Host.Find("Engine/Panel_rate_us"));
        Assert.True(rateUs_feedBack.WaitForSends(TimeSpan.FromSeconds(20)));
        boot.Host.RunFrames(2);

        var (from, to, message) = Assert.Single(server.Received);
        Assert.Equal(TestSmtpServer.User, from);
        Assert.Equal(TestSmtpServer.User, to);
        Assert.Equal("Quillby/Android", message.Subject);
        Assert.Equal(Text, message.TextBody.TrimEnd());
        Assert.Equal("", rateUs_feedBack.KeptFeedback);
        Assert.False(boot.World.Scenes.Find("Engine")!.GetComponent<FeedbackNotice>()!.IsShown);
    }

    public static IEnumerable<object[]> Failures => new[] { new object[] { "refused" }, new object[] { "wrong password" } };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_send_closes_the_prompt_keeps_the_text_shows_a_notice_and_never_logs_the_password(string how)
    {
        using var server = how == "refused" ? null : new TestSmtpServer(SmtpSecurity.StartTls);
        const string password = "Wr0ng-but-Secret-pw";
        using var boot = OpenPrompt();
        EngagementSettings.Mailer = MailerFor(server, server?.Port ?? TestSmtpServer.FreePort(), password);
        EngagementSettings.FeedbackAddress = TestSmtpServer.User;
        Type(boot, Text);
        using (Log.Capture(out var lines))
        {
            SendAndSettle(boot);
            Assert.Contains(lines, l => l.Contains("Feedback: not sent"));
            Assert.DoesNotContain(lines, l => l.Contains(password));
        }
        Assert.Null(boot.Host.Find(Prompt));
        Assert.Equal(0, boot.World.ComponentErrorCount);
        var notice = boot.World.Scenes.Find("Engine")!.GetComponent<FeedbackNotice>()!;
        Assert.True(notice.IsShown);
        Assert.Equal(FeedbackNotice.FailedText, notice.Text);
        Assert.Equal(Text, rateUs_feedBack.KeptFeedback);
        Assert.Empty(server?.Received ?? new());

        // The notice goes by itself; the text is back in the box when the prompt opens again.
        boot.Host.RunSeconds(5f);
        Assert.False(notice.IsShown);
        boot.Engine.rate_us_Feedback_prompt!.SetActive(true);
        boot.Host.RunFrame();
        Assert.Equal(Text, boot.Host.FindWidget<UiInput>(Box).Value);
        Assert.Equal(Text, boot.Host.Find(Box + "/Label")!.GetComponent<UiLabel>()!.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData(rateUs_feedBack.Placeholder)]
    public void Empty_or_placeholder_text_sends_nothing_and_replays_the_hint_under_the_send_button(string typed)
    {
        using var boot = OpenPrompt();
        var sender = new CountingSender();
        EngagementSettings.Mailer = sender;
        EngagementSettings.FeedbackAddress = "a@b.test";
        if (typed.Length > 0) Type(boot, typed);
        Assert.True(boot.Host.Tap(Send));
        Assert.Equal(0, sender.Count);
        Assert.True(boot.Host.Find(Send + "/feedBackText")!.ActiveSelf);
        Assert.NotNull(boot.Host.Find(Prompt));
    }

    [Fact]
    public void With_no_mail_account_nothing_is_sent_one_log_line_says_why_and_the_text_is_kept()
    {
        using var boot = OpenPrompt();
        Assert.Null(EngagementSettings.Mailer);
        // The stars' card is put away while the feedback prompt stands over it.
        Assert.Null(boot.Host.Find("Engine/Panel_rate_us/rate_us"));
        Type(boot, Text);
        using (Log.Capture(out var lines))
        {
            Assert.True(boot.Host.Tap(Send));
            Assert.Single(lines, l => l.Contains("no mail account is set"));
        }
        Assert.Null(boot.Host.Find(Prompt));
        Assert.Equal(0, rateUs_feedBack.PendingCount);
        var notice = boot.World.Scenes.Find("Engine")!.GetComponent<FeedbackNotice>()!;
        Assert.Equal(FeedbackNotice.NoAccountText, notice.Text);
        Assert.Contains("kept", notice.Text);
        Assert.Equal(Text, boot.Store.GetString(rateUs_feedBack.KeptFeedbackKey));

        boot.Engine.rate_us_Feedback_prompt!.SetActive(true);
        boot.Host.RunFrame();
        Assert.Equal(Text, boot.Host.FindWidget<UiInput>(Box).Value);
    }

    [Fact]
    public void The_settings_make_a_mailer_only_from_a_whole_account_and_never_log_its_password()
    {
        var settings = new Settings { SmtpHost = "smtp.invalid", SmtpPort = 587, SmtpAccount = "me@quillby.test", SmtpPassword = "pw-in-the-file" };
        try
        {
            using (Log.Capture(out var lines))
            {
                EngagementSettings.Apply(settings, new Platform.Links.NoLinkOpener());
                Assert.DoesNotContain(lines, l => l.Contains("pw-in-the-file"));
            }
            var mailer = Assert.IsType<SmtpMailer>(EngagementSettings.Mailer);
            Assert.Equal("me@quillby.test", EngagementSettings.FeedbackAddress);
            Assert.Equal(587, mailer.Account.Port);
            Assert.DoesNotContain("pw-in-the-file", mailer.Account.ToString());

            EngagementSettings.Apply(new Settings { SmtpHost = "smtp.invalid", SmtpAccount = "me@quillby.test" }, new Platform.Links.NoLinkOpener());
            if (Environment.GetEnvironmentVariable(Settings.PasswordVariable) is not { Length: > 0 }) Assert.Null(EngagementSettings.Mailer);
            EngagementSettings.Apply(new Settings { StorePage = "javascript:alert(1)", PublisherPage = "https://store.invalid/dev?id=P&hl=en" }, new Platform.Links.NoLinkOpener());
            Assert.Equal("", EngagementSettings.StorePage);
            Assert.Equal("https://store.invalid/dev?id=P&hl=en", EngagementSettings.PublisherPage);
        }
        finally
        {
            EngagementSettings.Clear();
        }
    }

    /// <summary>A mail server that takes the connection and never says a word.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly List<System.Net.Sockets.TcpClient> _held = new();

        public SilentServer()
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                try { while (true) { var c = await _listener.AcceptTcpClientAsync(); lock (_held) _held.Add(c); } }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
            });
        }

        public int Port => ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;

        public void Dispose()
        {
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    /// <summary>A send to the silent server, with the mailer's own time limit, under way.</summary>
    private static (Boot Boot, FeedbackNotice Notice) SendToSilentServer(SilentServer server)
    {
        var boot = OpenPrompt();
        var mailer = new SmtpMailer(new SmtpAccount { Host = "127.0.0.1", Port = server.Port, UserName = TestSmtpServer.User, Password = "pw", Address = TestSmtpServer.User });
        Assert.Equal(1_000_000, mailer.TimeoutMilliseconds);
        EngagementSettings.Mailer = mailer;
        EngagementSettings.FeedbackAddress = TestSmtpServer.User;
        Type(boot, Text);
        Assert.True(boot.Host.Tap(Send));
        boot.Host.RunSeconds(1f);
        var notice = boot.World.Scenes.Find("Engine")!.GetComponent<FeedbackNotice>()!;
        Assert.Equal(1, rateUs_feedBack.PendingCount);
        Assert.True(notice.IsShown);
        Assert.Equal(FeedbackNotice.SendingText, notice.Text);
        Assert.True(boot.Host.Find("Engine/FeedbackNotice/Card/Cancel")!.ActiveSelf);
        return (boot, notice);
    }

    [Fact]
    public void A_send_the_server_never_answers_shows_sending_and_the_player_can_cancel_it_keeping_the_text()
    {
        using var server = new SilentServer();
        var (boot, notice) = SendToSilentServer(server);
        using (boot)
        {
            using (Log.Capture(out var lines))
            {
                Assert.True(boot.Host.Tap("Engine/FeedbackNotice/Card/Cancel"));
                boot.Host.RunFrames(2);
                Assert.Single(lines, l => l.Contains("Feedback: the send was cancelled"));
            }
            Assert.Equal(0, rateUs_feedBack.PendingCount);
            Assert.False(notice.IsShown);
            Assert.Equal(Text, rateUs_feedBack.KeptFeedback);
            boot.Engine.rate_us_Feedback_prompt!.SetActive(true);
            boot.Host.RunFrame();
            Assert.Equal(Text, boot.Host.FindWidget<UiInput>(Box).Value);
        }
    }

    [Fact]
    public void A_send_running_when_the_game_closes_is_logged_and_its_text_waits_for_the_next_run()
    {
        using var server = new SilentServer();
        var (boot, _) = SendToSilentServer(server);
        var store = boot.World.Store;
        using (Log.Capture(out var lines))
        {
            boot.Dispose();
            rateUs_feedBack.AbandonSends(store);
            Assert.Single(lines, l => l == rateUs_feedBack.ClosedDuringSendLine);
        }
        Assert.Equal(0, rateUs_feedBack.PendingCount);

        // The next run: the text is back in the box, and taken out of the store.
        using var next = new Boot(store, next: Boot.Plain);
        Assert.True(next.RunUntilSplashGone());
        next.Engine.rate_us_Feedback_prompt!.SetActive(true);
        next.Host.RunFrame();
        Assert.Equal(Text, next.Host.FindWidget<UiInput>(Box).Value);
        Assert.False(store.HasKey(rateUs_feedBack.KeptFeedbackKey));
    }

    private sealed class CountingSender : IMailSender
    {
        public int Count;
        public Task<MailResult> SendAsync(MailMessageText message, CancellationToken cancel = default)
        {
            Interlocked.Increment(ref Count);
            return Task.FromResult(MailResult.Ok);
        }
    }
}
