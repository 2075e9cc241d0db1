using System.Globalization;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// Mirrors the application log to the console and to a file in the data directory. The file is a convenience:
/// when it cannot be opened or written (read-only folder, full disk) the console still gets every line.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "lanemerge.log";

    private StreamWriter? _writer;

    public LogFile(string dataDirectory)
    {
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            // A fresh file renamed into place: a link or a pipe left at the log's name is replaced, not followed.
            _writer = new StreamWriter(AtomicFile.CreateFresh(Path), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    /// <summary>Why the file is not being written; null while it is.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once, with the reason, when the file stops being written.</summary>
    public event Action<string>? Failed;

    public void Attach(Log log) => log.AddSink(Write);

    public void Write(LogEntry entry)
    {
        string line = Format(entry);
        try
        {
            if (entry.Level == LogLevel.Info)
            {
                Console.WriteLine(line);
            }
            else
            {
                Console.Error.WriteLine(line);
            }
        }
        catch (IOException)
        {
        }

        WriteFileOnly(line);
    }

    /// <summary>Lines for the file alone, such as a crash's full details.</summary>
    public void WriteFileOnly(string line)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.WriteLine(line);
        }
        catch (Exception e) when (IoFailure.IsWriteFailure(e))
        {
            Fail(e);
        }
    }

    public static string Format(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"[{entry.Frame,6}] {entry.Level.ToString().ToUpperInvariant(),-7} {entry.Message}");

    public void Dispose() => Close();

    private void Fail(Exception e)
    {
        Close();
        if (Failure is not null)
        {
            return;
        }

        Failure = IoFailure.Describe(e);
        try
        {
            Console.Error.WriteLine($"cannot write log file {Path}: {Failure}");
        }
        catch (IOException)
        {
        }

        Failed?.Invoke(Failure);
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            // Closing flushes what is buffered, which fails again on a full disk.
            writer?.Dispose();
        }
        catch (Exception e) when (IoFailure.IsWriteFailure(e))
        {
        }
    }
}
