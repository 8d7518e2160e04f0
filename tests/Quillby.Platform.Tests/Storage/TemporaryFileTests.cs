using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

public sealed class TemporaryFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_target_holds_the_old_bytes_or_the_new_ones_and_no_temporary_is_left(bool placed)
    {
        var target = _temp.File("target.bin");
        File.WriteAllBytes(target, new byte[] { 1 });
        using (var temp = TemporaryFile.Create(_temp.File("target.bin.part")))
        {
            temp.Stream.Write(new byte[] { 2, 2 });
            if (placed) temp.MoveTo(target, overwrite: true);
        }
        Assert.Equal(placed ? new byte[] { 2, 2 } : new byte[] { 1 }, File.ReadAllBytes(target));
        Assert.Equal(new[] { target }, Directory.GetFiles(_temp.Path));
    }

    [Fact]
    public void Something_already_at_the_temporary_name_is_refused_not_written_through()
    {
        if (OperatingSystem.IsWindows()) return;
        var victim = _temp.File("victim");
        File.WriteAllText(victim, "kept");
        File.CreateSymbolicLink(_temp.File("link.part"), victim);
        Assert.Throws<IOException>(() => TemporaryFile.Create(_temp.File("link.part")));
        Assert.Equal("kept", File.ReadAllText(victim));
    }
}
