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
        var paths = DataPaths.Resolve(null, Env(data, config), "/home/pilot", out var problem)!;
        Assert.Null(problem);
        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal(expectedConfig, paths.ConfigDirectory);
        Assert.Equal(expectedData + "/progress.db", paths.ProgressDbPath);
        Assert.Equal(expectedData + "/quillby.log", paths.LogFilePath);
        Assert.Equal(expectedData + "/quillby.lock", paths.LockFilePath);
        Assert.Equal(expectedConfig + "/settings.json", paths.SettingsFilePath);
    }

    [Fact]
    public void AGivenDataFolderReplacesOnlyTheDataFolder()
    {
        var paths = DataPaths.Resolve("/tmp/q", Env("/xdg/data", "/xdg/config"), "/home/pilot", out _)!;
        Assert.Equal("/tmp/q", paths.DataDirectory);
        Assert.Equal("/xdg/config/quillby", paths.ConfigDirectory);
        var relative = DataPaths.Resolve("saves", Env(null, null), "/home/pilot", out _)!;
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), relative.DataDirectory);
    }

    [Theory]
    // No home and no XDG folders: there is nowhere private, and the shared temp folder is never used instead.
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("relative/home", null, null)]
    [InlineData(null, "/xdg/data", null)]
    public void WithoutAHomeFolderTheGameRefusesRatherThanUseASharedFolder(string? home, string? data, string? config)
    {
        Assert.Null(DataPaths.Resolve(null, Env(data, config), home, out var problem));
        Assert.Contains("HOME", problem);
        Assert.DoesNotContain(Path.GetTempPath().TrimEnd('/'), problem);
    }

    [Fact]
    public void XdgFoldersServeWithoutAHome()
    {
        var paths = DataPaths.Resolve(null, Env("/xdg/data", "/xdg/config"), null, out var problem);
        Assert.Null(problem);
        Assert.Equal("/xdg/data/quillby", paths!.DataDirectory);
    }

    private static Func<string, string?> WindowsEnv(string? local, string? roaming) =>
        name => name switch { "LOCALAPPDATA" => local, "APPDATA" => roaming, _ => null };

    [Theory]
    [InlineData(@"C:\Users\pilot\AppData\Local", @"C:\Users\pilot\AppData\Roaming", @"C:\Users\pilot\AppData\Local\Quillby", @"C:\Users\pilot\AppData\Roaming\Quillby")]
    [InlineData(@"D:\Local\", @"\\server\profiles\pilot", @"D:\Local\Quillby", @"\\server\profiles\pilot\Quillby")]
    // Unset, empty, drive-relative or Unix-style variables give way to the profile folder.
    [InlineData(null, "", @"C:\Users\pilot\AppData\Local\Quillby", @"C:\Users\pilot\AppData\Roaming\Quillby")]
    [InlineData(@"C:Local", "/home/pilot/.config", @"C:\Users\pilot\AppData\Local\Quillby", @"C:\Users\pilot\AppData\Roaming\Quillby")]
    [InlineData(@"\\?\C:\x", @"\Roaming", @"C:\Users\pilot\AppData\Local\Quillby", @"C:\Users\pilot\AppData\Roaming\Quillby")]
    public void OnWindowsSettingsRoamAndProgressStaysLocal(string? local, string? roaming, string expectedData, string expectedConfig)
    {
        var paths = DataPaths.Resolve(null, WindowsEnv(local, roaming), @"C:\Users\pilot", FolderRules.Windows, out var problem)!;
        Assert.Null(problem);
        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal(expectedConfig, paths.ConfigDirectory);
        Assert.Equal(expectedData + @"\progress.db", paths.ProgressDbPath);
        Assert.Equal(expectedData + @"\quillby.log", paths.LogFilePath);
        Assert.Equal(expectedData + @"\quillby.lock", paths.LockFilePath);
        Assert.Equal(expectedConfig + @"\settings.json", paths.SettingsFilePath);
    }

    [Fact]
    public void EachSystemReadsOnlyItsOwnVariables()
    {
        Func<string, string?> both = name => name switch
        {
            "XDG_DATA_HOME" => "/xdg/data", "XDG_CONFIG_HOME" => "/xdg/config",
            "LOCALAPPDATA" => @"C:\Local", "APPDATA" => @"C:\Roaming", _ => null,
        };
        var unix = DataPaths.Resolve(null, both, "/home/pilot", FolderRules.Xdg, out _)!;
        Assert.Equal(("/xdg/data/quillby", "/xdg/config/quillby"), (unix.DataDirectory, unix.ConfigDirectory));
        var windows = DataPaths.Resolve(null, both, @"C:\Users\pilot", FolderRules.Windows, out _)!;
        Assert.Equal((@"C:\Local\Quillby", @"C:\Roaming\Quillby"), (windows.DataDirectory, windows.ConfigDirectory));
        // The Unix home is no Windows profile, and a Windows profile no Unix home.
        Assert.Null(DataPaths.Resolve(null, WindowsEnv(null, null), "/home/pilot", FolderRules.Windows, out _));
        Assert.Null(DataPaths.Resolve(null, Env(null, null), @"C:\Users\pilot", FolderRules.Xdg, out _));
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(@"C:\Local", null, null)]
    [InlineData(null, @"C:\Roaming", "")]
    [InlineData(null, null, "Users\\pilot")]
    public void OnWindowsWithoutProfileOrVariablesTheGameRefuses(string? local, string? roaming, string? profile)
    {
        Assert.Null(DataPaths.Resolve(null, WindowsEnv(local, roaming), profile, FolderRules.Windows, out var problem));
        Assert.Contains("APPDATA", problem);
    }

    [Fact]
    public void OnWindowsAGivenDataFolderReplacesOnlyTheDataFolder()
    {
        var paths = DataPaths.Resolve(@"E:\saves", WindowsEnv(@"C:\Local", @"C:\Roaming"), null, FolderRules.Windows, out _)!;
        Assert.Equal(@"E:\saves", paths.DataDirectory);
        Assert.Equal(@"E:\saves\progress.db", paths.ProgressDbPath);
        Assert.Equal(@"C:\Roaming\Quillby\settings.json", paths.SettingsFilePath);
    }

    [Fact]
    public void EnsureCreatedMakesBothFoldersPrivate()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.File("data/deeper"), folder.File("config"));
        Assert.True(paths.EnsureCreated(out var problem), problem);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(paths.DataDirectory) & (UnixFileMode)0x1ff);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(paths.ConfigDirectory) & (UnixFileMode)0x1ff);
    }

    [Fact]
    public void AFolderEveryoneMayWriteToIsRefused()
    {
        using var folder = new TempFolder();
        var shared = folder.File("shared");
        Directory.CreateDirectory(shared);
        File.SetUnixFileMode(shared, (UnixFileMode)0x1ff);
        var paths = new DataPaths(shared, folder.File("config"));
        Assert.False(paths.EnsureCreated(out var problem));
        Assert.Contains("every user", problem);
    }

    [Fact]
    public void AFileWhereTheFolderShouldBeIsReported()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("blocker"), "x");
        var paths = new DataPaths(folder.File("blocker/data"), folder.File("config"));
        Assert.False(paths.EnsureCreated(out var problem));
        Assert.Contains("cannot create", problem);
    }
}
