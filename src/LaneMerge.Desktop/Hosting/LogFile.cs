using System.Globalization;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Mirrors the application log to the console and to a file in the data directory.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "lanemerge.log";

    private readonly StreamWriter? _writer;

    public LogFile(string dataDirectory)
    {
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            _writer = new StreamWriter(Path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder must not stop the game; the console still gets every line.
            Console.Error.WriteLine($"cannot write log file {Path}: {e.Message}");
        }
    }

    public string Path { get; }

    public void Attach(Log log) => log.AddSink(Write);

    public void Write(LogEntry entry)
    {
        string line = Format(entry);
        if (entry.Level == LogLevel.Info)
        {
            Console.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }

        WriteFileOnly(line);
    }

    /// <summary>Lines for the file alone, such as a crash's full details.</summary>
    public void WriteFileOnly(string line)
    {
        try
        {
            _writer?.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    public static string Format(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"[{entry.Frame,6}] {entry.Level.ToString().ToUpperInvariant(),-7} {entry.Message}");

    public void Dispose() => _writer?.Dispose();
}
