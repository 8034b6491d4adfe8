namespace CutletDiner.Platform;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The game's log: information, warning and error lines to standard error and
/// optionally a file. The most recent lines are also kept in memory, for tests and bug reports.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _recent = new();
    private StreamWriter? _file;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public bool WriteToStandardError { get; set; } = true;

    /// <summary>How many recent lines are kept in memory.</summary>
    public int Capacity { get; set; } = 2000;

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    /// <summary>Also writes every line to the file at <paramref name="path"/> (made afresh).</summary>
    /// <exception cref="IOException">The file cannot be made or opened for writing; the message says
    /// why. Once open, a failing file never throws: see <see cref="Write"/>.</exception>
    public void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot write the log file '{path}': {e.Message}", e);
        }
    }

    /// <summary>The log file being written, or null (none asked for, or it failed and was dropped).</summary>
    public string? FilePath { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            _recent.Add(entry);
            if (_recent.Count > Capacity) _recent.RemoveRange(0, _recent.Count - Capacity);
            var line = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message;
            if (WriteToStandardError) TryWrite(Console.Error, line);
            if (_file is not null && !TryWrite(_file, line)) DropFile();
        }
        Written?.Invoke(entry);
    }

    /// <summary>Writing a line never throws: a log is how failures are told, so it must not become one.</summary>
    private static bool TryWrite(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A log file that stopped taking lines (a full disk, a vanished drive) is closed and
    /// left; the lines go on to standard error and memory, and one line there says so.</summary>
    private void DropFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        var line = $"[warn] Log: the log file '{FilePath}' cannot be written any more; logging goes on without it.";
        FilePath = null;
        _recent.Add(new LogEntry(LogLevel.Warning, line[7..]));
        if (WriteToStandardError) TryWrite(Console.Error, line);
    }

    /// <summary>True when a kept line of that level contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
            foreach (var e in _recent)
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void ClearRecent()
    {
        lock (_gate) _recent.Clear();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            _file = null;
        }
    }
}
