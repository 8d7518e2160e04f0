using Quillby.Platform.Storage;

namespace Quillby.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The debug log: every line goes to stderr and, once a file is attached, to the log file
/// next to the save data. Lines written while start-up is still finding that file are held and
/// written to it when it opens. The file never grows past <see cref="MaxFileBytes"/>: the full file
/// becomes "quillby.log.1" (replacing the one before) and a new one starts.
/// Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    public const long DefaultMaxFileBytes = 1024 * 1024;
    private const int MaxHeldLines = 500;

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;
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
            if (level >= MinimumConsoleLevel) Console.Error.WriteLine($"[{Tag(level)}] {message}");
            if (_file == null && _held == null) return;
            var line = $"{DateTime.UtcNow:O} [{Tag(level)}] {message}";
            if (_file != null) WriteToFile(line);
            else if (_held!.Count < MaxHeldLines) _held.Add(line);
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
            _file?.Dispose();
            _file = null;
            _filePath = null;
            try
            {
                path = Path.GetFullPath(path);
                var stream = OpenFile(path);
                _fileBytes = stream.Length;
                _file = new StreamWriter(stream) { AutoFlush = true };
                _filePath = path;
                if (_fileBytes >= MaxFileBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                _filePath = null;
                var reason = $"Cannot open the log file {path}: {e.Message}";
                Console.Error.WriteLine($"[warn] {reason}");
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
            _file?.Dispose();
            _file = null;
            _filePath = null;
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

    private static FileStream OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!UnixFile.Supported)
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new FileStream(UnixFile.OpenOwned(path, append: true), FileAccess.Write);
    }

    private static void WriteToFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes >= MaxFileBytes) Rotate();
        }
        catch (IOException)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    /// <summary>Keeps the full file as the one previous file and starts an empty one.</summary>
    private static void Rotate()
    {
        var path = _filePath!;
        _file!.Dispose();
        _file = null;
        try
        {
            // A rename replaces a link at the old name rather than writing through it.
            File.Move(path, path + ".1", overwrite: true);
            var stream = OpenFile(path);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _filePath = null;
            Console.Error.WriteLine($"[warn] The log file {path} could not be started afresh: {e.Message}; the file log is off.");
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
