namespace LaneMerge.Engine.Logging;

/// <summary>
/// The application's log. Lines are kept in memory (tests assert on the game's fixed texts)
/// and handed to any sinks the host attaches (console, log file).
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly List<(Action<LogEntry> Sink, LogLevel Minimum)> _sinks = new();

    /// <summary>Cap on remembered lines so a long session does not grow without bound.</summary>
    public int MaxKeptEntries { get; set; } = 10_000;

    /// <summary>Frame number stamped on new lines; the application keeps it current.</summary>
    public int CurrentFrame { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Hands every line of at least the given level to the sink (console, file…).</summary>
    public void AddSink(Action<LogEntry> sink, LogLevel minimum = LogLevel.Info) => _sinks.Add((sink, minimum));

    public void RemoveSink(Action<LogEntry> sink) => _sinks.RemoveAll(s => s.Sink == sink);

    /// <summary>Appends lines to a text file (the desktop keeps one in the data directory); dispose it to close the file.</summary>
    public FileLogSink AddFileSink(string path, LogLevel minimum = LogLevel.Info)
    {
        var sink = new FileLogSink(path);
        AddSink(sink.Write, minimum);
        sink.Closing += () => RemoveSink(sink.Write);
        return sink;
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, CurrentFrame);
        if (_entries.Count >= MaxKeptEntries)
        {
            _entries.RemoveRange(0, _entries.Count / 2);
        }

        _entries.Add(entry);
        for (int i = 0; i < _sinks.Count; i++)
        {
            var (sink, minimum) = _sinks[i];
            if (level >= minimum)
            {
                sink(entry);
            }
        }
    }

    /// <summary>True if any kept line has exactly this text (and level, when given).</summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var e in _entries)
        {
            if (e.Message == message && (level is null || e.Level == level))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (var e in _entries)
        {
            if (e.Message == message)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => _entries.Clear();
}
