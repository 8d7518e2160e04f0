using Quillby.Platform.Storage;

namespace Quillby.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The debug log: every line goes to stderr and, once a file is attached, to the log file
/// next to the save data. Lines written while start-up is still finding that file are held and
/// written to it when it opens. The file never grows past <see cref="MaxFileBytes"/>: the full file
/// becomes "quillby.log.1" (replacing the one before) and a new one starts. Writing a line never
/// throws: a line the file cannot take (a full disk) is dropped from the file, said once on stderr,
/// and the file is tried again with the next line.
/// Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    public const long DefaultMaxFileBytes = 1024 * 1024;
    private const int MaxHeldLines = 500;

    private static readonly object Gate = new();
    private static FileStream? _file;
    private static string? _filePath;
    private static long _fileBytes;
    private static int _dropped;
    private static readonly Dictionary<string, (long At, int Quiet)> LastSeen = new(StringComparer.Ordinal);
    private static List<string>? _held;
    private static readonly List<List<string>> Captures = new();

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Size at which the log file is rotated.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>The file lines go to, or null while there is none.</summary>
    public static string? FilePath { get { lock (Gate) return _filePath; } }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            foreach (var lines in Captures) lines.Add(message);
            if (level >= MinimumConsoleLevel) Terminal($"[{Tag(level)}] {message}");
            if (_file == null && _held == null) return;
            var line = $"{DateTime.UtcNow:O} [{Tag(level)}] {message}";
            if (_file != null) WriteToFile(line);
            else if (_held!.Count < MaxHeldLines) _held.Add(line);
        }
    }

    /// <summary>
    /// Writes a line that may come again and again (a disk that stays full): the same message at most
    /// once per <paramref name="period"/>, saying how often it was held back.
    /// </summary>
    public static void WriteLimited(LogLevel level, string message, TimeSpan period)
    {
        lock (Gate)
        {
            long now = Environment.TickCount64;
            if (LastSeen.TryGetValue(message, out var seen) && now - seen.At < (long)period.TotalMilliseconds)
            {
                LastSeen[message] = (seen.At, seen.Quiet + 1);
                return;
            }
            if (LastSeen.Count >= 256) LastSeen.Clear();
            LastSeen[message] = (now, 0);
            Write(level, seen.Quiet > 0 ? $"{message} (held back {seen.Quiet} more time(s) since the last such line)" : message);
        }
    }

    /// <summary>Keeps every later line until a file is attached (or <see cref="DetachFile"/> drops them).</summary>
    public static void HoldUntilAttached()
    {
        lock (Gate) _held ??= new List<string>();
    }

    /// <summary>
    /// Appends every later line (and the held ones) to the file. The file is never reached through a
    /// symlink and never one of another user's; null on success, else why the file log is off.
    /// </summary>
    public static string? AttachFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                path = Path.GetFullPath(path);
                _file = OpenFile(path);
                _fileBytes = _file.Length;
                _filePath = path;
                if (_fileBytes >= MaxFileBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                CloseFile();
                var reason = $"Cannot open the log file {path}: {e.Message}";
                Terminal($"[warn] {reason}");
                return reason;
            }
            if (_held != null)
            {
                foreach (var line in _held) WriteToFile(line);
                _held = null;
            }
            return null;
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            CloseFile();
            _held = null;
        }
    }

    /// <summary>Collects every line written until the returned handle is disposed.</summary>
    public static IDisposable Capture(out List<string> lines)
    {
        var list = new List<string>();
        lock (Gate) Captures.Add(list);
        lines = list;
        return new CaptureHandle(list);
    }

    // Unbuffered: a line the disk refuses is gone at once instead of waiting to fail again at the next flush.
    private static FileStream OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (WindowsFile.Supported)
        {
            // Never through a link put in the log's place; others may read it (and rotate it away) while it is open.
            var handle = WindowsFile.OpenNoReparse(path, FileShare.ReadWrite | FileShare.Delete) ?? throw new IOException($"{path} is in use");
            var stream = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        if (!UnixFile.Supported)
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        return new FileStream(UnixFile.OpenOwned(path, append: true), FileAccess.Write, bufferSize: 0);
    }

    private static void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        _file = null;
        _filePath = null;
        _dropped = 0;
    }

    private static void WriteToFile(string line)
    {
        try
        {
            if (_dropped > 0)
            {
                // The file takes lines again: say in it what it missed.
                var note = $"{DateTime.UtcNow:O} [warn] {_dropped} log line(s) could not be written to this file";
                _file!.Write(System.Text.Encoding.UTF8.GetBytes(note + "\n"));
                _fileBytes += note.Length + 1;
                _dropped = 0;
            }
            var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            _file!.Write(bytes);
            _fileBytes += bytes.Length;
            if (_fileBytes >= MaxFileBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            if (_dropped++ == 0)
                Terminal($"[warn] The log file {_filePath} cannot take more lines ({e.Message}); they go to the terminal only until it can.");
        }
    }

    /// <summary>A line on stderr; a closed terminal is no reason to stop.</summary>
    private static void Terminal(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>Keeps the full file as the one previous file and starts an empty one.</summary>
    private static void Rotate()
    {
        var path = _filePath!;
        CloseFile();
        try
        {
            // A rename replaces a link at the old name rather than writing through it.
            File.Move(path, path + ".1", overwrite: true);
            _file = OpenFile(path);
            _fileBytes = _file.Length;
            _filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseFile();
            Terminal($"[warn] The log file {path} could not be started afresh: {e.Message}; the file log is off.");
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    private sealed class CaptureHandle(List<string> lines) : IDisposable
    {
        public void Dispose() { lock (Gate) Captures.Remove(lines); }
    }
}
