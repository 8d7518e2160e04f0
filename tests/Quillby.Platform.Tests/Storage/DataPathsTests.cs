using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

public sealed class DataPathsTests
{
    private static Func<string, string?> Env(string? data, string? config) =>
        name => name switch { "XDG_DATA_HOME" => data, "XDG_CONFIG_HOME" => config, _ => null };

    [Theory]
    [InlineData(null, null, "/home/pilot/.local/share/quillby", "/home/pilot/.config/quillby")]
    [InlineData("", "", "/home/pilot/.local/share/quillby", "/home/pilot/.config/quillby")]
    [InlineData("/xdg/data", "/xdg/config", "/xdg/data/quillby", "/xdg/config/quillby")]
    // Relative base folders are ignored, as the XDG rules ask.
    [InlineData("rel/data", "rel/config", "/home/pilot/.local/share/quillby", "/home/pilot/.config/quillby")]
    public void FoldersFollowTheXdgVariables(string? data, string? config, string expectedData, string expectedConfig)
    {
        var paths = DataPaths.Resolve([], Env(data, config), "/home/pilot");
        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal(expectedConfig, paths.ConfigDirectory);
        Assert.Equal(expectedData + "/progress.db", paths.ProgressDbPath);
        Assert.Equal(expectedData + "/quillby.log", paths.LogFilePath);
        Assert.Equal(expectedConfig + "/settings.json", paths.SettingsFilePath);
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/q" }, "/tmp/q")]
    [InlineData(new[] { "--windowed", "--data-dir=/tmp/q2", "--fps", "30" }, "/tmp/q2")]
    [InlineData(new[] { "--data-dir", "/a", "--data-dir", "/b" }, "/b")]
    [InlineData(new[] { "--data-dir" }, "/xdg/data/quillby")]
    [InlineData(new[] { "--data-dir=" }, "/xdg/data/quillby")]
    [InlineData(new[] { "--data-directory", "/x" }, "/xdg/data/quillby")]
    public void TheDataDirOptionReplacesOnlyTheDataFolder(string[] args, string expectedData)
    {
        var paths = DataPaths.Resolve(args, Env("/xdg/data", "/xdg/config"), "/home/pilot");
        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal("/xdg/config/quillby", paths.ConfigDirectory);
    }

    [Fact]
    public void ARelativeDataDirIsTakenFromTheWorkingFolder()
    {
        var paths = DataPaths.Resolve(["--data-dir", "saves"], Env(null, null), "/home/pilot");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), paths.DataDirectory);
    }

    [Fact]
    public void EnsureCreatedMakesBothFolders()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.File("data/deeper"), folder.File("config"));
        paths.EnsureCreated();
        Assert.True(Directory.Exists(paths.DataDirectory));
        Assert.True(Directory.Exists(paths.ConfigDirectory));
    }
}
