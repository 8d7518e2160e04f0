using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillby.Platform.Storage;

/// <summary>
/// What the player (or whoever installs the game) can set outside the progress store: controls,
/// sound, display, the store links and the feedback mail account.
/// </summary>
public sealed class Settings
{
    public const string PasswordVariable = "QUILLBY_SMTP_PASSWORD";

    public bool InvertPitch { get; set; }
    /// <summary>Multiplies keyboard and gamepad stick deflection, 0.2 .. 2.</summary>
    public float StickSensitivity { get; set; } = 1f;
    public float MasterVolume { get; set; } = 0.8f;
    public bool Mute { get; set; }
    public bool Fullscreen { get; set; }
    public bool PauseOnFocusLoss { get; set; } = true;

    public string StorePage { get; set; } = "";
    public string PublisherPage { get; set; } = "";
    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 465;
    public string SmtpAccount { get; set; } = "";
    public string FeedbackAddress { get; set; } = "";
    /// <summary>Kept only in the 0600 settings file or the environment; never logged or shown.</summary>
    public string SmtpPassword { get; set; } = "";

    [JsonIgnore]
    public bool HasMailSettings => SmtpHost.Length > 0 && SmtpAccount.Length > 0 && EffectivePassword.Length > 0;

    /// <summary>The environment's password wins over the file's.</summary>
    [JsonIgnore]
    public string EffectivePassword => Environment.GetEnvironmentVariable(PasswordVariable) is { Length: > 0 } env ? env : SmtpPassword;

    internal void Clamp()
    {
        StickSensitivity = float.IsFinite(StickSensitivity) ? Math.Clamp(StickSensitivity, 0.2f, 2f) : 1f;
        MasterVolume = float.IsFinite(MasterVolume) ? Math.Clamp(MasterVolume, 0f, 1f) : 0.8f;
        if (SmtpPort is <= 0 or > 65535) SmtpPort = 465;
        StorePage ??= ""; PublisherPage ??= ""; SmtpHost ??= ""; SmtpAccount ??= ""; SmtpPassword ??= ""; FeedbackAddress ??= "";
    }
}

/// <summary>Reads and writes <see cref="Settings"/> as JSON; a missing or unreadable file gives the defaults.</summary>
public static class SettingsFile
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Settings Load(string path)
    {
        if (!File.Exists(path))
        {
            var fresh = new Settings();
            Save(path, fresh);
            return fresh;
        }
        try
        {
            var settings = JsonSerializer.Deserialize<Settings>(File.ReadAllText(path), Json) ?? new Settings();
            settings.Clamp();
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside); } catch (IOException) { aside = "(left in place)"; }
            Log.Warning($"Settings: {path} could not be read ({e.GetType().Name}); using defaults, the old file is {aside}.");
            return new Settings();
        }
    }

    /// <summary>Writes the file readable by its owner only, since it may hold the mail password.</summary>
    public static bool Save(string path, Settings settings)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
                JsonSerializer.Serialize(stream, settings, Json);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: could not save {path}: {e.Message}");
            return false;
        }
    }
}
