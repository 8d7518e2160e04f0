using System.Net.Security;
using System.Net.Sockets;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Quillby.Platform.Mail;

/// <summary>Where and as whom mail is sent. The password is only ever handed to the server.</summary>
public sealed class SmtpAccount
{
    public required string Host { get; init; }
    public int Port { get; init; } = 465;
    public required string UserName { get; init; }
    public required string Password { get; init; }
    /// <summary>The account's address: sender and recipient of the game's mail.</summary>
    public required string Address { get; init; }

    public override string ToString() => $"{UserName} at {Host}:{Port}";
}

public readonly record struct MailMessageText(string From, string To, string Subject, string Body);

/// <summary>How a send ended; <see cref="Error"/> is a short reason fit for a log line (never a credential).</summary>
public readonly record struct MailResult(bool Sent, string? Error)
{
    public static readonly MailResult Ok = new(true, null);
    public static MailResult Failed(string why) => new(false, why);
}

/// <summary>Sends one mail; implementations never throw, they report.</summary>
public interface IMailSender
{
    Task<MailResult> SendAsync(MailMessageText message, CancellationToken cancel = default);
}

/// <summary>
/// SMTP through MailKit with the connection always encrypted: implicit TLS on port 465, STARTTLS
/// required on any other port (a server that offers no STARTTLS gets nothing, not even the login).
/// The server's certificate is checked by the system's trust store unless a check is given.
/// </summary>
public sealed class SmtpMailer : IMailSender
{
    private readonly SmtpAccount _account;

    public SmtpMailer(SmtpAccount account) { _account = account; }

    /// <summary>Time limit of each network operation.</summary>
    public int TimeoutMilliseconds { get; init; } = 1_000_000;

    /// <summary>
    /// Replaces the system's certificate check (a test pins its own certificate); null keeps
    /// MailKit's normal validation against the trust store and the host name.
    /// </summary>
    public RemoteCertificateValidationCallback? CertificateCheck { get; init; }

    public SmtpAccount Account => _account;

    /// <summary>True: implicit TLS, false: STARTTLS required; null picks by port (465 is implicit TLS).</summary>
    public bool? ImplicitTls { get; init; }

    /// <summary>Implicit TLS on 465, mandatory STARTTLS elsewhere; never a plain connection.</summary>
    public static SecureSocketOptions SecurityFor(int port, bool? implicitTls = null) =>
        implicitTls ?? port == 465 ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;

    public async Task<MailResult> SendAsync(MailMessageText message, CancellationToken cancel = default)
    {
        MimeMessage mime;
        try
        {
            mime = new MimeMessage();
            mime.From.Add(MailboxAddress.Parse(message.From));
            mime.To.Add(MailboxAddress.Parse(message.To));
            mime.Subject = message.Subject;
            mime.Body = new TextPart("plain") { Text = message.Body };
        }
        catch (ParseException e)
        {
            return MailResult.Failed($"the mail address is not valid ({e.Message})");
        }

        using var client = new SmtpClient { Timeout = TimeoutMilliseconds };
        if (CertificateCheck != null) client.ServerCertificateValidationCallback = CertificateCheck;
        try
        {
            await client.ConnectAsync(_account.Host, _account.Port, SecurityFor(_account.Port, ImplicitTls), cancel).ConfigureAwait(false);
            if (!client.IsSecure) return MailResult.Failed("the connection to the mail server is not encrypted");
            await client.AuthenticateAsync(_account.UserName, _account.Password, cancel).ConfigureAwait(false);
            await client.SendAsync(mime, cancel).ConfigureAwait(false);
            await client.DisconnectAsync(true, cancel).ConfigureAwait(false);
            return MailResult.Ok;
        }
        catch (AuthenticationException)
        {
            return MailResult.Failed("the mail server refused the account's name or password");
        }
        catch (NotSupportedException)
        {
            // MailKit's way of saying the server offers no STARTTLS.
            return MailResult.Failed("the mail server offers no encrypted connection (STARTTLS); nothing was sent");
        }
        catch (SslHandshakeException e)
        {
            return MailResult.Failed($"the mail server's certificate was not accepted ({FirstLine(e.Message)})");
        }
        catch (Exception e) when (e is SocketException or IOException or ProtocolException or CommandException or OperationCanceledException or TimeoutException)
        {
            return MailResult.Failed(Scrub($"{e.GetType().Name}: {FirstLine(e.Message)}"));
        }
        catch (Exception e)
        {
            // A send runs in the background; whatever goes wrong there is reported, never thrown.
            return MailResult.Failed(Scrub($"{e.GetType().Name}: {FirstLine(e.Message)}"));
        }
    }

    /// <summary>A server's reply is quoted in the reason; make sure the password never is.</summary>
    private string Scrub(string reason) =>
        _account.Password.Length > 0 ? reason.Replace(_account.Password, "(password)", StringComparison.Ordinal) : reason;

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return (nl < 0 ? s : s[..nl]).Trim();
    }
}
