/*
 * Sends mail through SmtpMailer to a TestSmtpServer in the same process, so TLS, login and
 * delivery run over a loopback socket. A test starts a server in one encryption mode, gets a
 * client from the Mailer helper, and awaits SendAsync. It then checks the returned result and what
 * the server put in Received. Failures are expected as a result with Sent false and an Error text,
 * not as exceptions. The last test opens no connection and checks how a port maps to a TLS mode.
 */
using Quillby.Platform.Mail;
using Quillby.Tests.Mail;

namespace Quillby.Platform.Tests.Mail;

public sealed class SmtpMailerTests
{
    /// <summary>
    /// The defaults describe a client that can log in over STARTTLS: right password, pinned
    /// certificate. A test overrides the one condition it is about, so a failure has a single
    /// cause.
    /// </summary>
    private static SmtpMailer Mailer(TestSmtpServer server, string password = TestSmtpServer.Password, bool pin = true, bool implicitTls = false) =>
        new(new SmtpAccount { Host = "127.0.0.1", Port = server.Port, UserName = TestSmtpServer.User, Password = password, Address = TestSmtpServer.User })
        {
            TimeoutMilliseconds = 10_000,
            CertificateCheck = pin ? server.Pin : null,
            // The test's port is never 465: say which encryption the server speaks.
            ImplicitTls = implicitTls,
        };

    private static readonly MailMessageText Feedback = new(TestSmtpServer.User, TestSmtpServer.User, "Quillby/Android", "The Baron's brakes feel weak.");

    [Theory]
    [InlineData(SmtpSecurity.ImplicitTls)]
    [InlineData(SmtpSecurity.StartTls)]
    public async Task Sends_over_tls_with_the_account_and_the_server_receives_it_as_written(SmtpSecurity security)
    {
        using var server = new TestSmtpServer(security);
        // The client must speak the server's mode: an implicit TLS server expects the handshake
        // first, a STARTTLS server a plain greeting.
        var result = await Mailer(server, implicitTls: security == SmtpSecurity.ImplicitTls).SendAsync(Feedback);
        Assert.True(result.Sent, result.Error);
        var (from, to, message) = Assert.Single(server.Received);
        Assert.Equal(TestSmtpServer.User, from);
        Assert.Equal(TestSmtpServer.User, to);
        Assert.Equal("Quillby/Android", message.Subject);
        Assert.Equal(TestSmtpServer.User, message.From.Mailboxes.Single().Address);
        Assert.Equal(TestSmtpServer.User, message.To.Mailboxes.Single().Address);
        // Trailing line breaks are trimmed, since a mail body may end in one that was not in the
        // text sent.
        Assert.Equal("The Baron's brakes feel weak.", message.TextBody.TrimEnd());
    }

    [Fact]
    public async Task A_server_that_offers_no_encryption_gets_nothing_not_even_the_login()
    {
        using var server = new TestSmtpServer(SmtpSecurity.None);
        // Pin and password are right here, so missing encryption is the one reason left to fail.
        var result = await Mailer(server).SendAsync(Feedback);
        Assert.False(result.Sent);
        Assert.Contains("STARTTLS", result.Error);
        Assert.Empty(server.Received);
    }

    [Fact]
    public async Task A_certificate_the_system_does_not_trust_is_refused_without_a_pin()
    {
        using var server = new TestSmtpServer(SmtpSecurity.StartTls);
        var result = await Mailer(server, pin: false).SendAsync(Feedback);
        Assert.False(result.Sent);
        Assert.Contains("certificate", result.Error);
        Assert.Empty(server.Received);
    }

    [Fact]
    public async Task A_wrong_password_is_reported_and_never_quoted()
    {
        using var server = new TestSmtpServer(SmtpSecurity.StartTls);
        const string wrong = "not-the-Pa55word";
        var result = await Mailer(server, password: wrong).SendAsync(Feedback);
        Assert.False(result.Sent);
        Assert.DoesNotContain(wrong, result.Error);
        Assert.Contains("refused", result.Error);
        Assert.Empty(server.Received);
    }

    [Fact]
    public async Task A_refused_connection_is_reported_not_thrown()
    {
        // Nothing listens on this port, because FreePort stops its listener before it returns.
        int port = TestSmtpServer.FreePort();
        var mailer = new SmtpMailer(new SmtpAccount { Host = "127.0.0.1", Port = port, UserName = "a@b.test", Password = "x", Address = "a@b.test" }) { TimeoutMilliseconds = 5000 };
        var result = await mailer.SendAsync(Feedback);
        Assert.False(result.Sent);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    /// <summary>
    /// StartTls in MailKit fails when the server lacks the extension, unlike StartTlsWhenAvailable,
    /// which would go on in plain text.
    /// </summary>
    [Theory]
    [InlineData(465, MailKit.Security.SecureSocketOptions.SslOnConnect)]
    [InlineData(587, MailKit.Security.SecureSocketOptions.StartTls)]
    [InlineData(25, MailKit.Security.SecureSocketOptions.StartTls)]
    public void Every_port_gets_an_encrypted_connection(int port, MailKit.Security.SecureSocketOptions expected) =>
        Assert.Equal(expected, SmtpMailer.SecurityFor(port));
}
