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
    /// <summary>A stick held to one side flies a level, balanced turn at a bank the deflection sets.</summary>
    public bool TurnAssist { get; set; } = true;
    /// <summary>The glide path's light frames on every approach, not only the first missions of NORMAL.</summary>
    public bool ApproachGuide { get; set; }
    /// <summary>The minimap turns so the aircraft's heading is up; off, north is up.</summary>
    public bool MinimapHeadingUp { get; set; }
    /// <summary>Each flight gets the hour's light and the briefing's weather; off, the hour stays and the sky is clear and calm.</summary>
    public bool WeatherAsBriefed { get; set; } = true;

    public string StorePage { get; set; } = "";
    public string PublisherPage { get; set; } = "";
    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 465;
    public string SmtpAccount { get; set; } = "";
    public string FeedbackAddress { get; set; } = "";
    /// <summary>Kept only in the 0600 settings file or the environment; never logged or shown.</summary>
    public string SmtpPassword { get; set; } = "";

    /// <summary>Keys of the file this version does not know (a newer version's, or the installer's), written back as they were.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? OtherKeys { get; set; }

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

/// <summary>What start-up found in the settings file.</summary>
public enum SettingsOutcome
{
    /// <summary>The file was read.</summary>
    Read,
    /// <summary>There was no file; one with the defaults was written.</summary>
    Created,
    /// <summary>There was no file and none could be written; the defaults hold for this run.</summary>
    NotCreated,
    /// <summary>The file could not be read and was moved aside; the defaults hold.</summary>
    MovedAside,
    /// <summary>The file could not be read nor moved aside; it is left as it was and never overwritten this run.</summary>
    LeftInPlace,
    /// <summary>The name is taken by something that is not a regular file (a FIFO, a device): nothing was opened, the game stops.</summary>
    NotAFile,
}

/// <summary>Reads and writes <see cref="Settings"/> as JSON; a missing or unreadable file gives the defaults.</summary>
public static class SettingsFile
{
    // Written at build time: the start does not pay for the serializer to look the settings over.
    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<Settings> Json => SettingsJson.Default.Settings;

    public static Settings Load(string path) => Load(path, out _, out _);

    /// <summary>
    /// Reads the settings; a missing file is written with the defaults, an unreadable one is moved
    /// aside (or, when it cannot be moved, left alone), and a file others may read is narrowed to its
    /// owner. <paramref name="detail"/> says in words what happened to the file.
    /// </summary>
    public static Settings Load(string path, out SettingsOutcome outcome, out string detail)
    {
        path = Path.GetFullPath(path);
        // A FIFO would hold the game before its first frame; it is never opened.
        if (UnixFile.Supported && UnixFile.NotRegular(path, followLinks: true) is { } special && !Directory.Exists(path))
        {
            outcome = SettingsOutcome.NotAFile;
            detail = $"{special}; remove it (the game then writes the defaults there)";
            return new Settings();
        }
        if (!File.Exists(path))
        {
            var fresh = new Settings();
            bool saved = Save(path, fresh, out var why);
            outcome = saved ? SettingsOutcome.Created : SettingsOutcome.NotCreated;
            detail = saved ? $"none found; using the defaults, written to {path}" : $"none found; using the defaults, which could not be saved in {path} ({why})";
            return fresh;
        }
        try
        {
            var settings = JsonSerializer.Deserialize<Settings>(ReadText(path), Json) ?? new Settings();
            settings.Clamp();
            outcome = SettingsOutcome.Read;
            detail = $"read from {path}{Narrow(path)}";
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                outcome = SettingsOutcome.MovedAside;
                detail = $"{path} could not be read ({e.GetType().Name}); using the defaults, the old file is {aside}";
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                outcome = SettingsOutcome.LeftInPlace;
                detail = $"{path} could not be read ({e.GetType().Name}) nor moved aside ({m.Message}); using the defaults and leaving the file as it is";
            }
            Log.Warning($"Settings: {detail}.");
            return new Settings();
        }
    }

    public static bool Save(string path, Settings settings) => Save(path, settings, out _);

    /// <summary>A deep copy, as a save and a load would give it.</summary>
    public static Settings Copy(Settings settings) =>
        JsonSerializer.Deserialize<Settings>(JsonSerializer.Serialize(settings, Json), Json) ?? new Settings();

    /// <summary>
    /// Writes the file readable by its owner only, since it may hold the mail password. A symlinked
    /// file is saved through to the link's target; the new content goes to a fresh temporary file
    /// in the target's folder (created exclusively, so it never follows a link) that then replaces the
    /// target at once. Another user's file is never written.
    /// </summary>
    public static bool Save(string path, Settings settings, out string? problem)
    {
        try
        {
            var target = Target(Path.GetFullPath(path));
            if (UnixFile.Supported && UnixFile.Stat(target, followLinks: false) is var (owner, _) && owner != UnixFile.CurrentUser)
                throw new IOException($"{target} belongs to another user");
            var dir = Path.GetDirectoryName(target)!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var temp = TemporaryFile.Create(Path.Combine(dir, "." + Path.GetFileName(target) + ".tmp-" + Guid.NewGuid().ToString("N")[..12]));
            JsonSerializer.Serialize(temp.Stream, settings, Json);
            temp.MoveTo(target, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            Log.Warning($"Settings: could not save {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file a path finally names, through any chain of symlinks.</summary>
    private static string Target(string path)
    {
        if (new FileInfo(path).LinkTarget == null) return path;
        var link = File.ResolveLinkTarget(path, returnFinalTarget: true);
        return link == null ? path : Path.GetFullPath(link.FullName);
    }

    /// <summary>The file's text, read through a descriptor that never waits on a FIFO put there after the check.</summary>
    private static string ReadText(string path)
    {
        if (!UnixFile.Supported) return File.ReadAllText(path);
        using var handle = UnixFile.OpenRegularForRead(path, followLinks: true) ?? throw new FileNotFoundException($"{path} is gone", path);
        using var stream = new FileStream(handle, FileAccess.Read);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Takes group and other rights off the file; returns a note for the log when it did. Only the
    /// player's own regular file is changed, never through a link: a linked file's target keeps its mode.
    /// </summary>
    private static string Narrow(string path)
    {
        if (!UnixFile.Supported) return "";
        try
        {
            if (!UnixFile.NarrowToOwner(path, folder: false)) return "";
            return $" (others could read it; it is now readable by its owner only)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: {path} may be read by other users and its permissions could not be narrowed: {e.Message}");
            return "";
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Settings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
