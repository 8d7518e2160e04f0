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

    [Fact]
    public void A_symlinked_file_is_saved_through_to_its_target()
    {
        var real = Path.Combine(_dir, "dotfiles", "quillby.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{ "MasterVolume": 0.5 }""");
        File.CreateSymbolicLink(FilePath, real);

        var s = SettingsFile.Load(FilePath);
        s.MasterVolume = 0.25f;
        Assert.True(SettingsFile.Save(FilePath, s));

        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(0.25f, SettingsFile.Load(real).MasterVolume);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, ".*tmp*"));
    }

    [Fact]
    public void Saving_never_writes_through_a_link_planted_at_a_temporary_name()
    {
        Directory.CreateDirectory(_dir);
        var stranger = Path.Combine(_dir, "stranger");
        File.WriteAllText(stranger, "not yours");
        // The old fixed temporary name: a link placed there used to be truncated and written through.
        File.CreateSymbolicLink(FilePath + ".tmp", stranger);
        Assert.True(SettingsFile.Save(FilePath, new Settings { SmtpPassword = "secret" }));
        Assert.Equal("not yours", File.ReadAllText(stranger));
        Assert.Contains("secret", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_file_others_may_read_is_narrowed_to_its_owner_at_start()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, """{ "SmtpPassword": "hunter2" }""");
        File.SetUnixFileMode(FilePath, (UnixFileMode)0x1a4); // 0644
        SettingsFile.Load(FilePath, out var outcome, out var detail);
        Assert.Equal(SettingsOutcome.Read, outcome);
        Assert.Contains("owner only", detail);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void A_broken_file_in_a_folder_the_game_may_not_write_is_left_alone_without_a_crash()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ broken");
        Settings s;
        SettingsOutcome outcome;
        string detail;
        using (new ReadOnly(_dir))
            s = SettingsFile.Load(FilePath, out outcome, out detail);
        Assert.Equal(SettingsOutcome.LeftInPlace, outcome);
        Assert.Contains("leaving the file as it is", detail);
        Assert.Equal(0.8f, s.MasterVolume);
        Assert.Equal("{ broken", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_file_that_could_not_be_written_is_not_reported_as_written()
    {
        Directory.CreateDirectory(_dir);
        using (new ReadOnly(_dir))
        {
            SettingsFile.Load(FilePath, out var outcome, out var detail);
            Assert.Equal(SettingsOutcome.NotCreated, outcome);
            Assert.DoesNotContain("written to", detail);
            Assert.Contains("could not be saved", detail);
        }
    }
}
