using System.Globalization;

namespace Tovel.Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    None = 4,
}

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log: information, warning and error lines to standard error and to a log file
/// in the data folder. Tests capture lines with <see cref="Capture"/> and may assert on them.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static StreamWriter? _file;
    private static readonly List<List<LogEntry>> _captures = [];

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines are echoed to standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Raised for every line that passes the level filter.</summary>
    public static event Action<LogEntry>? LineWritten;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(Exception exception, string? context = null)
        => Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            foreach (var capture in _captures)
            {
                capture.Add(entry);
            }
        }
        if (level < MinimumLevel)
        {
            return;
        }
        var line = string.Create(CultureInfo.InvariantCulture, $"[{Label(level)}] {message}");
        lock (_gate)
        {
            if (WriteToConsole)
            {
                Console.Error.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        LineWritten?.Invoke(entry);
    }

    /// <summary>Also writes every line to the given file (appending), until <see cref="CloseFile"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Collects every line written (whatever the level filter) until the scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var list = new List<LogEntry>();
        lock (_gate)
        {
            _captures.Add(list);
        }
        return new LogCapture(list, () =>
        {
            lock (_gate)
            {
                _captures.Remove(list);
            }
        });
    }

    public static bool TryParseLevel(string text, out LogLevel level)
    {
        switch (text.ToLowerInvariant())
        {
            case "debug": level = LogLevel.Debug; return true;
            case "info": level = LogLevel.Info; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            case "none" or "off": level = LogLevel.None; return true;
            default: level = LogLevel.Info; return false;
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "?",
    };
}

/// <summary>The lines captured by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries;
    private readonly Action _release;

    internal LogCapture(List<LogEntry> entries, Action release)
    {
        _entries = entries;
        _release = release;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => _release();
}
