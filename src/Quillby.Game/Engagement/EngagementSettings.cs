using Quillby.Platform;
using Quillby.Platform.Links;
using Quillby.Platform.Mail;
using Quillby.Platform.Storage;

namespace Quillby.Game.Engagement;

/// <summary>
/// The deployment's store links and feedback mail account, with the means to open and send them.
/// Host configuration, not game state: a boot's reset leaves it alone. None of it is ever logged.
/// </summary>
public static class EngagementSettings
{
    public const string FeedbackSubject = "Quillby/Android";

    public static string StorePage { get; set; } = "";
    public static string PublisherPage { get; set; } = "";
    public static ILinkOpener Links { get; set; } = new NoLinkOpener();
    /// <summary>Null: no mail account is set, feedback is not sent.</summary>
    public static IMailSender? Mailer { get; set; }
    /// <summary>The account's address: sender and recipient of the feedback mail.</summary>
    public static string FeedbackAddress { get; set; } = "";

    /// <summary>Takes the links and the mail account from the player's settings.</summary>
    public static void Apply(Settings settings, ILinkOpener? links = null)
    {
        Links = links ?? new XdgLinkOpener();
        StorePage = WebAddress(settings.StorePage, "store page");
        PublisherPage = WebAddress(settings.PublisherPage, "publisher page");
        Mailer = null;
        FeedbackAddress = "";
        if (!settings.HasMailSettings) return;
        var address = settings.FeedbackAddress.Length > 0 ? settings.FeedbackAddress : settings.SmtpAccount;
        if (!address.Contains('@'))
        {
            Log.Warning("Settings: the feedback account has no mail address (set FeedbackAddress); feedback will not be sent.");
            return;
        }
        FeedbackAddress = address;
        Mailer = new SmtpMailer(new SmtpAccount
        {
            Host = settings.SmtpHost,
            Port = settings.SmtpPort,
            UserName = settings.SmtpAccount,
            Password = settings.EffectivePassword,
            Address = address,
        });
    }

    /// <summary>Back to no links and no mail (a host without settings).</summary>
    public static void Clear()
    {
        StorePage = PublisherPage = FeedbackAddress = "";
        Links = new NoLinkOpener();
        Mailer = null;
    }

    /// <summary>Opens a configured page; an unset one is a log line.</summary>
    public static void OpenPage(string url, string what)
    {
        if (url.Length == 0)
        {
            Log.Info($"Links: no {what} is set in the settings; nothing to open.");
            return;
        }
        Links.Open(url);
    }

    private static string WebAddress(string value, string what)
    {
        if (value.Length == 0 || XdgLinkOpener.IsWebAddress(value)) return value;
        Log.Warning($"Settings: the {what} is not an http(s) address; it is ignored.");
        return "";
    }
}
