/*
 * Checks the file side of the static Log class: appending, refusing links and files of other
 * users, holding early lines and rotating at a size cap. AttachFile returns null on success and
 * otherwise a text with the reason. Tests detach before reading the file back, except where
 * attaching was refused. Log's state is shared by the whole process, so Dispose puts it back after
 * each test, and the collection keeps other tests in it from running at the same time.
 */
using Quillby.Platform.Tests.Storage;

namespace Quillby.Platform.Tests.Logging;


[Collection("Runtime")]
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own folder.
    /// </summary>
    private readonly TempFolder _folder = new();
    private string LogPath => _folder.File("quillby.log");

    public void Dispose()
    {
        // The file is let go before the folder that holds it is disposed.
        Log.DetachFile();
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        _folder.Dispose();
    }

    [Fact]
    public void TheLogAppendsToWhatIsThere()
    {
        File.WriteAllText(LogPath, "an earlier run\n");
        Assert.Null(Log.AttachFile(LogPath));
        Log.Info("this run");
        Log.DetachFile();
        var text = File.ReadAllText(LogPath);
        Assert.StartsWith("an earlier run\n", text);
        Assert.Contains("[info] this run", text);
    }

    [Fact]
    public void ALinkPlacedAtTheLogsNameIsNeverWrittenThrough()
    {
        var stranger = _folder.File("someone-elses-file");
        File.WriteAllText(stranger, "precious");
        File.CreateSymbolicLink(LogPath, stranger);

        // The refusal leaves no file attached, so the line logged next must not reach the link's
        // target.
        Assert.Contains("symbolic link", Log.AttachFile(LogPath));
        Log.Info("must not land anywhere");
        Log.DetachFile();
        Assert.Equal("precious", File.ReadAllText(stranger));
    }

    [Fact]
    public void AnotherUsersFileIsNeverWritten()
    {
        File.WriteAllText(LogPath, "theirs");
        // Only root can give a file away; elsewhere a file of another user cannot be made here.
        if (!File.ReadAllText("/proc/self/status").Contains("\nUid:\t0\t")) return;
        // Everyone may read and write the file in this mode (octal 666), so the refusal below has
        // to come from its owner and not from a failed open.
        File.SetUnixFileMode(LogPath, (UnixFileMode)0x1b6);
        Assert.Equal(0, Chown(LogPath, 65534, 65534));
        Assert.Contains("another user", Log.AttachFile(LogPath));
        Log.Info("must not land");
        Assert.Equal("theirs", File.ReadAllText(LogPath));
    }

    [Fact]
    public void LinesFromBeforeTheFileOpenedReachIt()
    {
        // Without this call there would be no promise to keep lines logged before a file is
        // attached.
        Log.HoldUntilAttached();
        Log.Error("the folder was odd");
        Assert.Null(Log.AttachFile(LogPath));
        Log.DetachFile();
        Assert.Contains("[error] the folder was odd", File.ReadAllText(LogPath));
    }

    [Fact]
    public void TheLogIsCappedWithOnePreviousFileKept()
    {
        Log.MaxFileBytes = 2000;
        // A previous file is already in place, so the first rotation has to replace it.
        File.WriteAllText(LogPath + ".1", "the oldest file");
        Assert.Null(Log.AttachFile(LogPath));
        // Each line takes at least 47 bytes, so 200 of them pass 9,000 bytes and force several
        // rotations.
        for (int i = 0; i < 200; i++) Log.Debug($"line {i} " + new string('x', 40));
        Log.DetachFile();

        Assert.True(new FileInfo(LogPath).Length < 2000);
        // A file is rotated once it has reached the cap, not before the line that would cross it,
        // so it ends a little above 2000 bytes.
        Assert.True(new FileInfo(LogPath + ".1").Length is >= 2000 and < 2200);
        Assert.DoesNotContain("the oldest file", File.ReadAllText(LogPath + ".1"));
        Assert.Contains("line 199 ", File.ReadAllText(LogPath));
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "quillby.log*").Length);
    }

    [Fact]
    public void AnOversizedLogIsRotatedWhenItOpens()
    {
        Log.MaxFileBytes = 1000;
        // The file is over the cap before anything is logged, so attaching has to move it aside
        // whole, without trimming it to the limit.
        File.WriteAllText(LogPath, new string('o', 5000));
        Assert.Null(Log.AttachFile(LogPath));
        Log.Info("fresh");
        Log.DetachFile();
        Assert.Equal(5000, new FileInfo(LogPath + ".1").Length);
        Assert.DoesNotContain("ooo", File.ReadAllText(LogPath));
    }

    /// <summary>
    /// The C library's chown returns 0 on success and -1 on failure, which is why the caller
    /// asserts 0.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown(string path, int owner, int group);
}
