namespace Quillby.Platform.Storage;

/// <summary>
/// A new file that becomes another in one rename, so the other is never seen half written. It is
/// created exclusively (it never follows a link someone left at its name); unless it was moved into
/// place, disposing of it deletes it.
/// </summary>
public sealed class TemporaryFile : IDisposable
{
    private FileStream? _stream;
    private bool _placed;

    private TemporaryFile(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>The open file to write to; it is closed at <see cref="MoveTo"/> or <see cref="Close"/>.</summary>
    public FileStream Stream => _stream ?? throw new ObjectDisposedException(Path);

    /// <summary>Creates the file at <paramref name="path"/>, which must not exist; with <paramref name="ownerOnly"/>, readable by its owner alone where the system has owners.</summary>
    public static TemporaryFile Create(string path, bool ownerOnly = true)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new TemporaryFile(path, new FileStream(path, options));
    }

    /// <summary>Closes the file, after making sure what was written is on the disk.</summary>
    public void Close()
    {
        if (_stream == null) return;
        using (_stream) _stream.Flush(flushToDisk: true);
        _stream = null;
    }

    /// <summary>Puts the file at <paramref name="target"/> in one rename.</summary>
    public void MoveTo(string target, bool overwrite)
    {
        Close();
        File.Move(Path, target, overwrite);
        _placed = true;
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
        if (_placed) return;
        try { File.Delete(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
