/*
 * Checks a folder that keeps a limited number of size-limited files. Put takes a plain name and
 * bytes and returns the path it wrote, or null with a problem text; Files lists what is kept, and
 * the static ReadLimited reads any path under a size limit. The tests work in a temporary folder
 * and look at the disk as well as at the returned values.
 */
using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

public sealed class FileShelfTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case and deleted by Dispose, so file counts start from zero.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    // Only the caller's own plain words become a file name: nothing that climbs, hides or names a folder.
    [Theory]
    [InlineData("2027-01-03_05-08-12_mission-05", true)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData("../escape", false)]
    [InlineData("sub/name", false)]
    [InlineData("sub\\name", false)]
    [InlineData(".hidden", false)]
    [InlineData("name.qreplay", false)]
    [InlineData("with space", false)]
    [InlineData("naïve", false)]
    public void A_name_is_taken_only_when_it_is_plain(string name, bool plain)
    {
        Assert.Equal(plain, FileShelf.IsPlainName(name));
        // Three bytes stay far below both limits, so only the name can decide whether Put
        // succeeds.
        var shelf = new FileShelf(_temp.File("shelf"), ".bin", keep: 3, maxBytes: 100);
        var path = shelf.Put(name, new byte[] { 1, 2, 3 }, out var problem);
        Assert.Equal(plain, path != null);
        Assert.Equal(plain, problem == null);
        if (path != null) Assert.Equal(shelf.Folder, Path.GetDirectoryName(path));
        // Nothing was written anywhere else under the temporary folder.
        Assert.Equal(plain ? 1 : 0, Directory.GetFiles(_temp.Path, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void Over_the_limit_nothing_is_written_and_nothing_is_read()
    {
        var shelf = new FileShelf(_temp.File("shelf"), ".bin", keep: 3, maxBytes: 10);
        Assert.Null(shelf.Put("big", new byte[11], out var problem));
        Assert.Contains("over the limit", problem);
        Assert.Empty(shelf.Files());

        var big = _temp.File("big.bin");
        File.WriteAllBytes(big, new byte[11]);
        // The size is reported even when the data is withheld. The limit is inclusive: 11 bytes
        // fail against 10 but are read against 11.
        Assert.Equal(ShelfRead.TooLarge, FileShelf.ReadLimited(big, 10, out var data, out long size, out _));
        Assert.Null(data);
        Assert.Equal(11, size);
        Assert.Equal(ShelfRead.Read, FileShelf.ReadLimited(big, 11, out data, out _, out _));
        Assert.Equal(11, data!.Length);
        Assert.Equal(ShelfRead.Missing, FileShelf.ReadLimited(_temp.File("none.bin"), 10, out _, out _, out _));
    }

    [Fact]
    public void A_taken_name_gets_a_number_and_past_the_limit_the_oldest_go()
    {
        var shelf = new FileShelf(_temp.File("shelf"), ".bin", keep: 2, maxBytes: 100);
        var a = shelf.Put("same", new byte[] { 1 }, out _);
        var b = shelf.Put("same", new byte[] { 2 }, out _);
        Assert.EndsWith("same-002.bin", b);
        var c = shelf.Put("other", new byte[] { 3 }, out _);
        // Files lists the oldest first. With keep at 2, storing "other" pushes out the first
        // "same", leaving same-002 and other.
        Assert.Equal(new[] { b, c }, shelf.Files());
        Assert.False(File.Exists(a));
        // A stray file of another kind in the folder is neither counted nor removed.
        File.WriteAllBytes(Path.Combine(shelf.Folder, "notes.txt"), new byte[] { 9 });
        // This makes three .bin files again, so one has to go; counting notes.txt would leave
        // fewer than two.
        shelf.Put("third", new byte[] { 4 }, out _);
        Assert.True(File.Exists(Path.Combine(shelf.Folder, "notes.txt")));
        Assert.Equal(2, shelf.Files().Length);
    }
}
