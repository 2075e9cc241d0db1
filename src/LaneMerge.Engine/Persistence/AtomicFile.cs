using System.Text;
using System.Text.RegularExpressions;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Persistence;

/// <summary>Whole-file writes that never leave a half-written file: write beside, flush, rename over.</summary>
public static partial class AtomicFile
{
    /// <summary>Writes the text as the file's whole content; throws on failure, leaving any old file as it was.</summary>
    public static void WriteAllText(string path, string contents) =>
        Write(path, stream => stream.Write(new UTF8Encoding(false).GetBytes(contents)));

    /// <summary>Writes the file's whole content with the given writer; throws on failure, leaving any old file as it was.</summary>
    public static void Write(string path, Action<Stream> write) => Write(path, write, null);

    /// <summary>
    /// Writes the file's whole content; when <paramref name="previousGeneration"/> is given, the old file is
    /// renamed to it just before the new one is moved in, so the last good file survives the next write too.
    /// Throws on failure, leaving the old file as it was.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string? previousGeneration)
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

            // The new content is on disk before either rename, so a crash in between leaves one whole file.
            if (previousGeneration is not null && File.Exists(full))
            {
                File.Move(full, Path.GetFullPath(previousGeneration), true);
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

    /// <summary>
    /// Removes the temporary files that writes killed half-way left in the folder. Only names of this class's
    /// own making are touched; a failure is logged and the rest of the folder is left alone.
    /// </summary>
    public static int RemoveLeftovers(string directory, Log log)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(directory))
            {
                return 0;
            }

            foreach (var file in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                var name = Path.GetFileName(file);
                if (!TemporaryName().IsMatch(name))
                {
                    continue;
                }

                try
                {
                    File.Delete(file);
                    removed++;
                    log.Info($"Removed {name}, left by an interrupted write");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"Could not remove {name}, left by an interrupted write: {IoFailure.Describe(e)}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not look for files left by interrupted writes in {directory}: {IoFailure.Describe(e)}");
        }

        return removed;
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
        catch (Exception e) when (IoFailure.IsWriteFailure(e))
        {
            log.Error($"Could not write {path}: {IoFailure.Describe(e)}");
            return false;
        }
    }

    [GeneratedRegex("^\\..+\\.[0-9a-f]{32}\\.tmp$")]
    private static partial Regex TemporaryName();
}
