namespace Quillby.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The debug log: every line goes to stderr and, once a file is attached, to the log file
/// next to the save data. Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<List<string>> Captures = new();

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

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
            if (_file != null)
            {
                try { _file.WriteLine($"{DateTime.UtcNow:O} [{Tag(level)}] {message}"); }
                catch (IOException) { _file = null; }
            }
        }
    }

    /// <summary>Appends every later line to the file; a file that cannot be opened only costs the file log.</summary>
    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[warn] Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void DetachFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>Collects every line written until the returned handle is disposed.</summary>
    public static IDisposable Capture(out List<string> lines)
    {
        var list = new List<string>();
        lock (Gate) Captures.Add(list);
        lines = list;
        return new CaptureHandle(list);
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
