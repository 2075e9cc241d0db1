using System.Text;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Persistence;

/// <summary>Whole-file writes that never leave a half-written file: write beside, flush, rename over.</summary>
public static class AtomicFile
{
    /// <summary>Writes the text as the file's whole content; throws on failure, leaving any old file as it was.</summary>
    public static void WriteAllText(string path, string contents) =>
        Write(path, stream => stream.Write(new UTF8Encoding(false).GetBytes(contents)));

    /// <summary>Writes the file's whole content with the given writer; throws on failure, leaving any old file as it was.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);

        // Same folder, so the rename stays on one file system and replaces the old file in one step.
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(true);
            }

            File.Move(temp, full, true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>Like <see cref="WriteAllText"/>, but a failure is logged and reported as false.</summary>
    public static bool TryWriteAllText(string path, string contents, Log log) =>
        TryWrite(path, stream => stream.Write(new UTF8Encoding(false).GetBytes(contents)), log);

    /// <summary>Like <see cref="Write"/>, but a failure is logged and reported as false.</summary>
    public static bool TryWrite(string path, Action<Stream> write, Log log)
    {
        try
        {
            Write(path, write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write {path}: {e.Message}");
            return false;
        }
    }
}
