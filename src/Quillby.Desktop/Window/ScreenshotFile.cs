using Quillby.Platform.Storage;
namespace Quillby.Desktop.Window;

/// <summary>
/// Saves a picture so that the name given either holds a whole PNG or is left as it was: the image
/// goes to a fresh file beside it, is checked (the signature at the start, the end chunk at the end),
/// and then replaces the name at once. A link at the name is replaced, never written through.
/// </summary>
internal static class ScreenshotFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    // An empty IEND chunk: length 0, the type, and its fixed CRC.
    private static ReadOnlySpan<byte> EndChunk => [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Writes through <paramref name="export"/> (which saves a PNG to the path it is given); null on success, else why not.</summary>
    public static string? Save(string path, Func<string, bool> export)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            // Made here first, exclusively, so the exporter only ever writes a file of ours.
            using var temp = TemporaryFile.Create(Path.Combine(dir, "." + Path.GetFileNameWithoutExtension(full) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp.png"), ownerOnly: false);
            temp.Close();
            if (!export(temp.Path)) return "the image could not be written there";
            if (Problem(temp.Path) is { } why) return why;
            temp.MoveTo(full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Why the file is not a whole PNG (cut short by a full disk, say), or null.</summary>
    internal static string? Problem(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read);
        long length = stream.Length;
        if (length < Signature.Length + EndChunk.Length) return $"the image was cut short ({length} bytes written; is the disk full?)";
        Span<byte> head = stackalloc byte[8];
        stream.ReadExactly(head);
        Span<byte> tail = stackalloc byte[12];
        stream.Seek(-tail.Length, SeekOrigin.End);
        stream.ReadExactly(tail);
        if (!head.SequenceEqual(Signature)) return "the file written is not a PNG image";
        if (!tail.SequenceEqual(EndChunk)) return $"the image was cut short ({length} bytes written; is the disk full?)";
        return null;
    }
}
