using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

[Collection("Runtime")]
public class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillby-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_missing_file_is_created_owner_only_and_values_round_trip()
    {
        var s = SettingsFile.Load(FilePath);
        Assert.True(File.Exists(FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        s.InvertPitch = true;
        s.MasterVolume = 0.3f;
        s.SmtpPassword = "hunter2";
        Assert.True(SettingsFile.Save(FilePath, s));
        var again = SettingsFile.Load(FilePath);
        Assert.True(again.InvertPitch);
        Assert.Equal(0.3f, again.MasterVolume);
        Assert.Equal("hunter2", again.SmtpPassword);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void An_unreadable_file_gives_defaults_and_is_kept_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ not json");
        using var _ = Log.Capture(out var lines);
        var s = SettingsFile.Load(FilePath);
        Assert.Equal(0.8f, s.MasterVolume);
        Assert.Single(Directory.GetFiles(_dir, "settings.json.unreadable-*"));
        Assert.Contains(lines, l => l.Contains("could not be read"));
    }

    [Fact]
    public void Out_of_range_values_are_clamped_on_load()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, """{ "MasterVolume": 7, "StickSensitivity": 0, "SmtpPort": -1 }""");
        var s = SettingsFile.Load(FilePath);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(0.2f, s.StickSensitivity);
        Assert.Equal(465, s.SmtpPort);
        Assert.False(s.HasMailSettings);
    }
}
