namespace Quillby.Platform.Storage;

/// <summary>How reading a file off a shelf went.</summary>
public enum ShelfRead
{
    Read,
    Missing,
    TooLarge,
    Unreadable,
}

/// <summary>
/// A private folder that keeps the newest few files of one kind. A file is written whole to a
/// temporary name and then renamed, so a file of the kind is never seen half written; past the
/// limit the oldest go. Names come from the caller's own words (a date, a number), never from
/// outside input, and are refused unless they are plain.
/// </summary>
public sealed class FileShelf
{
    public const string TemporarySuffix = ".part";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public FileShelf(string folder, string extension, int keep, long maxBytes)
    {
        Folder = Path.GetFullPath(folder);
        Extension = extension;
        Keep = Math.Max(1, keep);
        MaxBytes = maxBytes;
    }

    public string Folder { get; }
    /// <summary>Ending of the shelf's files, dot included (".qreplay").</summary>
    public string Extension { get; }
    public int Keep { get; }
    public long MaxBytes { get; }

    /// <summary>A name of letters, digits, '-' and '_' only: no folder, no dot, nothing hidden.</summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > 100) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>
    /// Writes the bytes as <paramref name="name"/> plus the extension (with "-002", "-003"… when taken)
    /// and removes the oldest files past the limit; the full path, or null with the reason.
    /// </summary>
    public string? Put(string name, ReadOnlySpan<byte> data, out string? problem)
    {
        problem = null;
        if (!IsPlainName(name)) { problem = $"'{name}' is not a plain file name"; return null; }
        if (data.Length > MaxBytes) { problem = $"{Megabytes(data.Length)} is over the limit of {Megabytes(MaxBytes)}"; return null; }
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
            else Directory.CreateDirectory(Folder, OwnerOnly);
            string target = Path.Combine(Folder, name + Extension);
            for (int n = 2; File.Exists(target) && n < 1000; n++) target = Path.Combine(Folder, name + "-" + n.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + Extension);
            using (var temp = TemporaryFile.Create(target + TemporarySuffix))
            {
                temp.Stream.Write(data);
                temp.MoveTo(target, overwrite: false);
            }
            Trim();
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The shelf's files, oldest first (by the time they were written, then by name).</summary>
    public string[] Files()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<string>();
        var found = Directory.GetFiles(Folder, "*" + Extension);
        var files = Array.FindAll(found, f => f.EndsWith(Extension, StringComparison.Ordinal));
        var times = new DateTime[files.Length];
        for (int i = 0; i < files.Length; i++) times[i] = File.GetLastWriteTimeUtc(files[i]);
        Array.Sort(times, files);
        // Files written within one tick of the file system's clock keep the order of their names (date-named, so written order).
        for (int i = 1; i < files.Length; i++)
        {
            int j = i;
            while (j > 0 && times[j] == times[j - 1] && WrittenBefore(files[j], files[j - 1]))
            {
                (files[j], files[j - 1]) = (files[j - 1], files[j]);
                j--;
            }
        }
        return files;
    }

    // "name" before "name-002" before "name-003": a name's taken copies come after it.
    private static bool WrittenBefore(string a, string b) =>
        string.CompareOrdinal(Path.GetFileNameWithoutExtension(a), Path.GetFileNameWithoutExtension(b)) < 0;

    private void Trim()
    {
        var files = Files();
        for (int i = 0; i < files.Length - Keep; i++)
            try { File.Delete(files[i]); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>, never waiting on a FIFO or
    /// device; <paramref name="size"/> is its length when it is known.
    /// </summary>
    public static ShelfRead ReadLimited(string path, long maxBytes, out byte[]? data, out long size, out string? problem)
    {
        data = null;
        size = -1;
        problem = null;
        try
        {
            FileStream? stream;
            if (UnixFile.Supported)
            {
                var handle = UnixFile.OpenRegularForRead(path, followLinks: true);
                stream = handle == null ? null : new FileStream(handle, FileAccess.Read);
            }
            else
            {
                if (!File.Exists(path)) stream = null;
                else if ((File.GetAttributes(path) & FileAttributes.Device) != 0) { problem = "it is not a regular file"; return ShelfRead.Unreadable; }
                else stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            }
            if (stream == null) return ShelfRead.Missing;
            using (stream)
            {
                size = stream.Length;
                if (size > maxBytes) return ShelfRead.TooLarge;
                var bytes = new byte[size];
                int read = 0;
                while (read < bytes.Length)
                {
                    int n = stream.Read(bytes, read, bytes.Length - read);
                    if (n == 0) break;
                    read += n;
                }
                // A file that shrank while read is what it now holds; one that grew is read no further than the limit allows.
                if (read < bytes.Length) Array.Resize(ref bytes, read);
                data = bytes;
                return ShelfRead.Read;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ShelfRead.Unreadable;
        }
    }

    /// <summary>A size as the notices give it ("3.9 MB").</summary>
    public static string Megabytes(long bytes) =>
        (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
