using Quillby.Desktop.Window;

namespace Quillby.Desktop.Tests;

/// <summary>A screenshot is a whole PNG at its name, or nothing new: never a cut file, never a write through a link.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillby-shotfile-" + Guid.NewGuid().ToString("N"));

    public ScreenshotFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The smallest whole PNG: a 1×1 grey pixel.</summary>
    internal static readonly byte[] WholePng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAAAAAA6fptVAAAACklEQVR4nGNgAAAAAgABSK+kcQAAAABJRU5ErkJggg==");

    public static TheoryData<string, int> CutShort => new()
    {
        { "nothing written", 0 },
        { "signature only", 8 },
        { "end chunk missing", WholePng.Length - 12 },
        { "last byte missing", WholePng.Length - 1 },
    };

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_picture_cut_short_is_a_failure_and_leaves_no_file(string what, int bytes)
    {
        var shot = Path.Combine(_dir, "shot.png");
        var error = ScreenshotFile.Save(shot, file => { File.WriteAllBytes(file, WholePng[..bytes]); return true; });
        Assert.True(error != null, what);
        Assert.False(File.Exists(shot), $"{what}: a cut file was left at the name");
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_cut_picture_leaves_the_earlier_file_at_the_name_as_it_was()
    {
        var shot = Path.Combine(_dir, "shot.png");
        File.WriteAllText(shot, "earlier");
        Assert.NotNull(ScreenshotFile.Save(shot, file => { File.WriteAllBytes(file, WholePng[..20]); return true; }));
        Assert.Equal("earlier", File.ReadAllText(shot));
    }

    [Fact]
    public void A_whole_picture_replaces_a_link_at_the_name_and_its_target_is_untouched()
    {
        var target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "not yours to overwrite");
        var shot = Path.Combine(_dir, "shot.png");
        File.CreateSymbolicLink(shot, target);

        Assert.Null(ScreenshotFile.Save(shot, file => { File.WriteAllBytes(file, WholePng); return true; }));

        Assert.Equal("not yours to overwrite", File.ReadAllText(target));
        Assert.Null(new FileInfo(shot).LinkTarget);
        Assert.Equal(WholePng, File.ReadAllBytes(shot));
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void An_exporter_that_reports_failure_leaves_nothing()
    {
        var shot = Path.Combine(_dir, "shot.png");
        Assert.NotNull(ScreenshotFile.Save(shot, _ => false));
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
