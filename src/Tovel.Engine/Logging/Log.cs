using System.Globalization;
using Tovel.Engine.Storage;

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
/// Writing a line never throws: the log is what failure handlers call last, so a full disk or a
/// broken file must not turn a reported fault into a crash. When the file fails, it is closed and
/// the log goes on to standard error only, saying so once.
/// </summary>
public static class Log
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "tovel.log";

    /// <summary>The previous run's log, kept when a run starts: it tells what happened before a crash.</summary>
    public const string PreviousFileName = "tovel.prev.log";

    private static readonly object _gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    // Each capture keeps the lines written in the flow of work that opened it (its thread and the
    // tasks and threads it starts): a line written from elsewhere, such as the finalizer reporting a
    // task fault left by some earlier scope, belongs to no capture.
    private static readonly List<(List<LogEntry> Lines, object Scope)> _captures = [];
    private static readonly AsyncLocal<object[]?> _scopes = new();

    /// <summary>The log file lines go to now, or null.</summary>
    public static string? FilePath
    {
        get
        {
            lock (_gate)
            {
                return _filePath;
            }
        }
    }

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
            var scopes = _scopes.Value;
            foreach (var (lines, scope) in _captures)
            {
                if (scopes != null && Array.IndexOf(scopes, scope) >= 0)
                {
                    lines.Add(entry);
                }
            }
        }
        if (level < MinimumLevel)
        {
            return;
        }
        var line = string.Create(CultureInfo.InvariantCulture, $"[{Label(level)}] {message}");
        string? failure = null;
        lock (_gate)
        {
            if (WriteToConsole)
            {
                ToConsole(line);
            }

            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (Exception e)
                {
                    failure = $"The log file {_filePath} could not be written ({e.Message}); the log goes on to standard error only.";
                    DropFile();
                }
            }
        }

        if (failure is not null)
        {
            // Said on standard error even when the console echo is off: it is the only trace left.
            if (!WriteToConsole)
            {
                ToConsole("[warning] " + failure);
            }

            Write(LogLevel.Warning, failure);
        }

        LineWritten?.Invoke(entry);
    }

    /// <summary>
    /// Also writes every line to the file at <paramref name="path"/>, emptied first, until
    /// <see cref="CloseFile"/>. Only a regular file is opened, never through a symbolic link, and
    /// only when no other process holds it; returns false (with a warning) otherwise.
    /// </summary>
    public static bool OpenFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = Path.GetFullPath(path);
        var stream = TryOpen(path, out var problem, out _);
        if (stream is null)
        {
            Warning($"The log file {path} is not used: {problem}.");
            return false;
        }

        try
        {
            stream.SetLength(0);
        }
        catch (IOException e)
        {
            stream.Dispose();
            Warning($"The log file {path} is not used: {e.Message}.");
            return false;
        }

        Attach(stream, path);
        return true;
    }

    /// <summary>
    /// Opens the log of a run in <paramref name="folder"/>: <see cref="FileName"/>, after the
    /// previous run's log is kept as <see cref="PreviousFileName"/>. When another running game holds
    /// that file, or it is not a regular file, this run writes "tovel.PID.log" instead, so no log in
    /// use is ever emptied. Returns the file used, or null when none could be (the log then goes to
    /// standard error only, with a warning).
    /// </summary>
    public static string? OpenFolderLog(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        string? problem;
        try
        {
            Directory.CreateDirectory(folder);
            var main = Path.Combine(folder, FileName);
            var held = TryOpen(main, out problem, out var locked);
            if (held is not null)
            {
                if (held.Length == 0)
                {
                    Attach(held, main);
                    return main;
                }

                // The lock stays on the old file while it is renamed, so a game starting meanwhile
                // finds it held and writes its own log; the new file is then opened as any other.
                var kept = false;
                using (held)
                {
                    try
                    {
                        File.Move(main, Path.Combine(folder, PreviousFileName), overwrite: true);
                        kept = true;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // Emptying the old log without a copy would lose it: this run writes its own instead.
                        problem = $"the previous log could not be kept as {PreviousFileName} ({e.Message})";
                    }
                }

                var fresh = kept ? TryOpen(main, out problem, out locked) : null;
                if (fresh is not null)
                {
                    fresh.SetLength(0);
                    Attach(fresh, main);
                    return main;
                }
            }

            var own = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"tovel.{Environment.ProcessId}.log"));
            var why = problem;
            var stream = TryOpen(own, out problem, out _);
            if (stream is not null)
            {
                stream.SetLength(0);
                Attach(stream, own);

                // Said once the file is open, so the run's own log tells why it is not tovel.log.
                if (locked)
                {
                    Info($"Another game holds the log file {main}; this run logs to {own}.");
                }
                else
                {
                    Warning($"The log file {main} is not used: {why}; this run logs to {own}.");
                }

                return own;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        Warning($"No log file is written in {folder} ({problem}); the log goes to standard error only.");
        return null;
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            DropFile();
        }
    }

    /// <summary>Stands a stream in for the log file; tests give one that fails.</summary>
    internal static void AttachForTest(Stream stream, string path) => Attach(stream, path);

    /// <summary>
    /// The file at <paramref name="path"/>, opened for writing and locked against other processes,
    /// without emptying it; or null with the reason. <paramref name="locked"/> tells that another
    /// process holds it.
    /// </summary>
    private static FileStream? TryOpen(string path, out string problem, out bool locked)
    {
        locked = false;

        // Looked at before opening: a pipe would block the open, a link would send the lines elsewhere.
        FileKind kind;
        try
        {
            kind = FileKinds.Of(path, followLinks: false);
        }
        catch (IOException e)
        {
            problem = e.Message;
            return null;
        }

        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            problem = "it is " + FileKinds.Describe(kind) + ", not a regular file";
            return null;
        }

        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive lock, which a second game on the same folder meets.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path))
        {
            locked = true;
            problem = "another process holds it (" + e.Message + ")";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        // Nothing was emptied by the open, so a link put in its place meanwhile costs nothing: checked again here.
        if (!IsRegular(path))
        {
            stream.Dispose();
            problem = "it was replaced while being opened";
            return null;
        }

        problem = "";
        return stream;
    }

    private static bool IsRegular(string path)
    {
        try
        {
            return FileKinds.Of(path, followLinks: false) == FileKind.Regular;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void Attach(Stream stream, string path)
    {
        lock (_gate)
        {
            DropFile();
            stream.Seek(0, SeekOrigin.End);
            _file = new StreamWriter(stream) { AutoFlush = true };
            _filePath = path;
        }
    }

    private static void DropFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // The buffered rest of a failed file cannot be written either; the failure was reported.
        }
    }

    private static void ToConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
            // Standard error closed or full: there is nowhere left to say it, and the game goes on.
        }
    }

    /// <summary>
    /// Collects every line written (whatever the level filter) by the calling code and the tasks and
    /// threads it starts, until the scope is disposed.
    /// </summary>
    public static LogCapture Capture()
    {
        var list = new List<LogEntry>();
        var scope = new object();
        _scopes.Value = [.. _scopes.Value ?? [], scope];
        var capture = (list, scope);
        lock (_gate)
        {
            _captures.Add(capture);
        }
        return new LogCapture(list, () =>
        {
            lock (_gate)
            {
                _captures.Remove(capture);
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
