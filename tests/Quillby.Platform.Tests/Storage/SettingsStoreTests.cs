using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

[Collection("Runtime")]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillby-store-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_file_store_saves_the_live_object_keeping_keys_it_does_not_know_and_counts_changes()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, """
            { "MasterVolume": 0.5, "SmtpPassword": "from-the-file", "AddedLater": { "Level": 3, "Names": ["a", "b"] }, "Flag": true }
            """);
        var store = SettingsStore.ForFile(SettingsFile.Load(FilePath), FilePath);
        Assert.True(store.CanSave);
        Assert.False(store.HasUnsavedChanges);
        Assert.True(store.SaveIfChanged());
        Assert.Equal(0, store.SaveCount);

        store.Settings.Mute = true;
        store.Changed();
        Assert.Equal(1, store.Revision);
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.SaveIfChanged());
        Assert.Equal(1, store.SaveCount);
        Assert.False(store.HasUnsavedChanges);

        var again = SettingsFile.Load(FilePath);
        Assert.True(again.Mute);
        Assert.Equal(0.5f, again.MasterVolume);
        Assert.Equal("from-the-file", again.SmtpPassword);
        var text = File.ReadAllText(FilePath);
        Assert.Contains("\"AddedLater\"", text);
        Assert.Contains("\"Names\"", text);
        Assert.Equal(3, again.OtherKeys!["AddedLater"].GetProperty("Level").GetInt32());
        Assert.True(again.OtherKeys!["Flag"].GetBoolean());
    }

    [Fact]
    public void The_password_from_the_environment_is_never_written_to_the_file()
    {
        var before = Environment.GetEnvironmentVariable(Settings.PasswordVariable);
        Environment.SetEnvironmentVariable(Settings.PasswordVariable, "only-in-the-environment");
        try
        {
            var store = SettingsStore.ForFile(SettingsFile.Load(FilePath), FilePath);
            Assert.Equal("only-in-the-environment", store.Settings.EffectivePassword);
            store.Settings.InvertPitch = true;
            store.Changed();
            Assert.True(store.Save());
            Assert.DoesNotContain("only-in-the-environment", File.ReadAllText(FilePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Settings.PasswordVariable, before);
        }
    }

    [Fact]
    public void A_store_without_a_file_or_with_one_that_cannot_be_written_says_why_and_keeps_the_change_unsaved()
    {
        var none = SettingsStore.ForFile(new Settings(), null);
        Assert.False(none.CanSave);
        none.Changed();
        Assert.False(none.Save());
        Assert.NotNull(none.Problem);
        Assert.True(none.HasUnsavedChanges);

        // The settings file's folder is a file: nothing can be written there.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "blocked"), "");
        var settings = new Settings { SmtpPassword = "never-in-the-log" };
        var blocked = SettingsStore.ForFile(settings, Path.Combine(_dir, "blocked", "settings.json"));
        using var _ = Log.Capture(out var lines);
        blocked.Changed();
        Assert.False(blocked.Save());
        Assert.NotNull(blocked.Problem);
        Assert.True(blocked.HasUnsavedChanges);
        Assert.DoesNotContain(lines, l => l.Contains("never-in-the-log"));
    }

    [Fact]
    public void An_in_memory_store_keeps_a_copy_of_each_save()
    {
        var store = SettingsStore.InMemory();
        store.Settings.MasterVolume = 0.25f;
        store.Changed();
        Assert.True(store.Save());
        store.Settings.MasterVolume = 0.9f;
        Assert.Equal(0.25f, store.LastSaved!.MasterVolume);
    }
}
