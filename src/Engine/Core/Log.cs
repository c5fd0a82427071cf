namespace Gloop.Engine;

/// <summary>Log lines at three levels, to the console, an optional file and any listeners (tests read them).
/// Logging never fails the caller: a log file that cannot be opened or written is given up, with one line on
/// standard error saying why, and the lines go on to standard error.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static string? _filePath;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Console output can be switched off (tests, benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Lowest level written to the log file.</summary>
    public static LogLevel FileLevel { get; set; } = LogLevel.Info;

    /// <summary>The log file in use, or null when there is none (never opened, or given up after a failure).</summary>
    public static string? FilePath { get { lock (Gate) return _filePath; } }

    /// <summary>Starts a new log file at the path; the previous one is kept beside it as "name.1.ext" (one
    /// generation). Returns false, after a line on standard error, when the file cannot be made: logging then goes
    /// on to standard error only.</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (File.Exists(full))
                {
                    try { File.Move(full, PreviousPath(full), overwrite: true); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ToStdErr($"the previous log '{full}' could not be kept: {e.Message}"); }
                }
                _file = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                _filePath = full;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ToStdErr($"no log file at '{path}' ({e.Message}); logging to standard error");
                CloseFileLocked();
                return false;
            }
        }
    }

    /// <summary>Tests: logs into this stream as if it were the log file.</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _file = new StreamWriter(stream) { AutoFlush = true };
            _filePath = name;
        }
    }

    /// <summary>"gloop.log" → "gloop.1.log".</summary>
    public static string PreviousPath(string path)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    public static void CloseFile() { lock (Gate) CloseFileLocked(); }

    static void CloseFileLocked()
    {
        var f = _file;
        _file = null;
        _filePath = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>Developer detail: left out of the console and the file unless their level is Debug.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An unexpected failure, logged whole and once: the line is "context: Type: message" (what the console
    /// and listeners get), and the log file follows it with the stack trace and the inner exceptions, so a report can
    /// be diagnosed. The guards of the frame loop and of the components log through this; an expected failure (a
    /// missing file, a refused import) logs its own one-line message instead.</summary>
    public static void Exception(Exception e, string context, LogLevel level = LogLevel.Error)
        => Write(level, $"{context}: {Describe(e)}", e);

    /// <summary>An error caused by an exception, with a line of the caller's own; the log file also gets the
    /// exception (see <see cref="Exception(Exception, string, LogLevel)"/>), without repeating its type and message
    /// when the line says them already.</summary>
    public static void Error(string message, Exception e) => Write(LogLevel.Error, message, e);

    /// <summary>A warning caused by an exception; the log file gets the exception (see <see cref="Error(string, Exception)"/>).</summary>
    public static void Warning(string message, Exception e) => Write(LogLevel.Warning, message, e);

    /// <summary>"Type: message", with a reason even when the message is blank.</summary>
    public static string Describe(Exception e)
    {
        string m = e.Message?.Trim() ?? "";
        return m.Length == 0 ? $"{e.GetType().Name} (no further reason given)" : $"{e.GetType().Name}: {m}";
    }

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    /// <summary>What the log file adds to a line about an exception: the whole exception (type, message, stack trace,
    /// inner exceptions), less its first "Type: message" when the line holds <see cref="Describe"/> of it already.</summary>
    internal static string Detail(Exception e, string line)
    {
        string all = e.ToString();
        if (!line.Contains(Describe(e), StringComparison.Ordinal)) return all;
        string header = e.GetType().FullName + (string.IsNullOrEmpty(e.Message) ? "" : ": " + e.Message);
        if (!all.StartsWith(header, StringComparison.Ordinal)) return all;
        return all[header.Length..].TrimStart('\r', '\n');
    }

    static void Write(LogLevel level, string message, Exception? e)
    {
        string tag = level switch { LogLevel.Debug => "DEBUG", LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        lock (Gate)
        {
            // The logger is the one place besides the app that writes the console, and its lines carry the local
            // wall-clock time.
#pragma warning disable RS0030
            bool toConsole = ToConsole && level >= ConsoleLevel;
            if (toConsole)
            {
                try { (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine($"[{tag}] {message}"); }
                catch (Exception ce) when (ce is IOException or ObjectDisposedException) { }
            }
            if (_file != null && level >= FileLevel)
            {
                try
                {
                    _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{tag}] {message}");
                    if (e != null && Detail(e, message) is { Length: > 0 } detail) _file.WriteLine(detail);
                }
                catch (Exception fe) when (fe is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a vanished file: the file is given up, the line goes to standard error instead.
                    string lost = _filePath ?? "";
                    CloseFileLocked();
                    ToStdErr($"writing the log '{lost}' failed ({fe.Message}); logging to standard error");
                    if (!toConsole) ToStdErr($"[{tag}] {message}");
                }
            }
#pragma warning restore RS0030
        }
        Written?.Invoke(level, message);
    }

    static void ToStdErr(string line)
    {
#pragma warning disable RS0030 // the fallback of the log itself
        try { Console.Error.WriteLine("gloop: " + line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
#pragma warning restore RS0030
    }
}
