/*
 * Hosts an SMTP server on a loopback port that the system picks, for the length of one test. The
 * constructor makes the certificate, sets up the endpoint and starts the server, so a client can
 * be pointed at Port straight away. During a session Checker decides the login and Keeper parses
 * the mail and appends it to Received. Pin lets a client accept the self-signed certificate by
 * comparing its hash with Thumbprint. Dispose stops the server, and the certificate goes last
 * because the endpoint uses it.
 */
using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Quillby.Tests.Mail;

public enum SmtpSecurity { ImplicitTls, StartTls, None }

/// <summary>
/// A real SMTP server on 127.0.0.1 for the mail tests: a self-signed certificate made here, login
/// required (and refused before encryption), every accepted mail kept for the test to read.
/// </summary>
public sealed class TestSmtpServer : IDisposable
{
    public const string User = "feedback@quillby.test";
    public const string Password = "s3cret-Pa55word";

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _running;
    private readonly X509Certificate2 _certificate;

    /// <summary>
    /// Port and certificate must be set before the options are built, as the endpoint reads both.
    /// Received already exists by then, because property initializers run before the constructor
    /// body, so Keeper shares the list that tests read.
    /// </summary>
    public TestSmtpServer(SmtpSecurity security)
    {
        Port = FreePort();
        _certificate = SelfSigned();
        Thumbprint = _certificate.GetCertHashString(HashAlgorithmName.SHA256);
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b =>
            {
                b.Endpoint(new IPEndPoint(IPAddress.Loopback, Port))
                 .IsSecure(security == SmtpSecurity.ImplicitTls)
                 .AuthenticationRequired(true)
                 .AllowUnsecureAuthentication(false);
                // Without a certificate the server has nothing to offer STARTTLS with, which is
                // the point of the None mode.
                if (security != SmtpSecurity.None) b.Certificate(_certificate);
            })
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(new Keeper(Received));
        services.Add(new Checker());
        var server = new SmtpServer.SmtpServer(options, services);
        // The task is kept, not awaited: it runs until _stop is cancelled, and Dispose waits for
        // it.
        _running = server.StartAsync(_stop.Token);
    }

    public int Port { get; }
    /// <summary>SHA-256 of the server's certificate, for the client to pin.</summary>
    public string Thumbprint { get; }
    /// <summary>
    /// Keeper adds under a lock on this list, but tests read it without one, so read it after
    /// SendAsync has finished.
    /// </summary>
    public List<(string From, string To, MimeMessage Message)> Received { get; } = new();

    /// <summary>Accepts exactly this server's certificate, nothing else.</summary>
    public RemoteCertificateValidationCallback Pin =>
        (_, cert, _, _) => cert != null && string.Equals(cert.GetCertHashString(HashAlgorithmName.SHA256), Thumbprint, StringComparison.OrdinalIgnoreCase);

    public static int FreePort()
    {
        // Port 0 asks the system for an unused port, and the number can be read only once the
        // listener has started.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static X509Certificate2 SelfSigned()
    {
        using var rsa = RSA.Create(2048);
        var req = new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        // Validity starts five minutes back, so the certificate is already valid at the first
        // handshake.
        using var cert = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // The PFX round trip gives a separate certificate that includes the private key and
        // outlives `cert` and `rsa`, which are disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Waiting on a cancelled or failed task throws AggregateException, which is dropped so
        // that shutdown does not fail a test. The wait ends after five seconds at the latest.
        try { _running.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _certificate.Dispose();
    }

    private sealed class Keeper(List<(string, string, MimeMessage)> received) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            using var stream = new MemoryStream(buffer.ToArray());
            var message = await MimeMessage.LoadAsync(stream, cancellationToken);
            string from = transaction.From.User + "@" + transaction.From.Host;
            // Several recipients become one comma-separated string; a single one stays a plain
            // address.
            string to = string.Join(",", transaction.To.Select(t => t.User + "@" + t.Host));
            // Sessions can save at the same time, and List is not made for concurrent adds.
            lock (received) received.Add((from, to, message));
            return SmtpResponse.Ok;
        }
    }

    private sealed class Checker : UserAuthenticator
    {
        public override Task<bool> AuthenticateAsync(ISessionContext context, string user, string password, CancellationToken cancellationToken) =>
            Task.FromResult(user == User && password == Password);
    }
}
