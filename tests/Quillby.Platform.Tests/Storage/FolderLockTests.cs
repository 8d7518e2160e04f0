using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

[Collection("Runtime")]
public sealed class FolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string LockPath => _folder.File("quillby.lock");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        // flock locks belong to the open file, so two opens in one process contend like two processes.
        using (var first = DataFolderLock.TryAcquire(LockPath, out _, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.Null(DataFolderLock.TryAcquire(LockPath, out var heldBy, out problem));
            Assert.Null(problem);
            Assert.Equal(Environment.ProcessId, heldBy);
        }
        using var again = DataFolderLock.TryAcquire(LockPath, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ALinkAtTheLockFilesNameIsNotFollowed()
    {
        var stranger = _folder.File("elsewhere");
        File.WriteAllText(stranger, "keep");
        File.CreateSymbolicLink(LockPath, stranger);
        Assert.Null(DataFolderLock.TryAcquire(LockPath, out var heldBy, out var problem));
        Assert.Null(heldBy);
        Assert.Contains("symbolic link", problem);
        Assert.Equal("keep", File.ReadAllText(stranger));
    }
}
