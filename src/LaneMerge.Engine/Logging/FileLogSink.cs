using System.Text;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Engine.Logging;

/// <summary>
/// Writes log lines to a text file, one per line as "[frame] LEVEL message", flushed as they come so a
/// crash keeps everything written before it. A file that cannot be opened or written never stops the game:
/// its lines go to standard error instead.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private readonly TextWriter _fallback;
    private StreamWriter? _writer;
    private bool _fallbackAnnounced;

    public FileLogSink(string path, bool append = true, TextWriter? fallback = null)
    {
        _fallback = fallback ?? Console.Error;
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);

            // A link at the log's name is replaced by a fresh file, never written through.
            var stream = new FileInfo(Path).LinkTarget is not null
                ? AtomicFile.CreateFresh(Path)
                : new FileStream(Path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenError = IoFailure.Describe(e);
        }
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened or written; null while it is being written.</summary>
    public string? OpenError { get; private set; }

    public bool IsOpen => _writer is not null;

    internal event Action? Closing;

    public static string Format(LogEntry entry) => $"[{entry.Frame}] {entry.Level.ToString().ToUpperInvariant()} {entry.Message}";

    public void Write(LogEntry entry)
    {
        if (_writer is not null)
        {
            try
            {
                _writer.WriteLine(Format(entry));
                return;
            }
            catch (Exception e) when (IoFailure.IsWriteFailure(e))
            {
                // A full disk must not take the game down with it: stop writing the file.
                OpenError = IoFailure.Describe(e);
                Close();
            }
        }

        WriteFallback(Format(entry));
    }

    public void Dispose()
    {
        Closing?.Invoke();
        Closing = null;
        Close();
    }

    private void WriteFallback(string line)
    {
        try
        {
            if (!_fallbackAnnounced)
            {
                _fallbackAnnounced = true;
                _fallback.WriteLine($"Log file {Path} cannot be written ({OpenError}); logging to standard error");
            }

            _fallback.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to write: the line is still kept in memory by the log.
        }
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
