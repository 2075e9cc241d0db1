using System.Text;

namespace LaneMerge.Engine.Logging;

/// <summary>
/// Writes log lines to a text file, one per line as "[frame] LEVEL message", flushed as they come so a
/// crash keeps everything written before it. A file that cannot be opened or written is left alone.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private StreamWriter? _writer;

    public FileLogSink(string path, bool append = true)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _writer = new StreamWriter(new FileStream(Path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenError = e.Message;
        }
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened; null when it is being written.</summary>
    public string? OpenError { get; private set; }

    public bool IsOpen => _writer is not null;

    internal event Action? Closing;

    public static string Format(LogEntry entry) => $"[{entry.Frame}] {entry.Level.ToString().ToUpperInvariant()} {entry.Message}";

    public void Write(LogEntry entry)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.WriteLine(Format(entry));
        }
        catch (IOException e)
        {
            // A full disk must not take the game down with it; stop writing.
            OpenError = e.Message;
            Close();
        }
    }

    public void Dispose()
    {
        Closing?.Invoke();
        Closing = null;
        Close();
    }

    private void Close()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
