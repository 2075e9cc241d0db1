using System.Text;
using System.Text.RegularExpressions;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Persistence;

/// <summary>Whole-file writes that never leave a half-written file: write beside, flush, rename over.</summary>
public static partial class AtomicFile
{
    /// <summary>The suffix of a folder moved out of a previous generation's place.</summary>
    public const string AsideSuffix = ".aside";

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
    public static void Write(string path, Action<Stream> write, string? previousGeneration) => Write(path, write, previousGeneration, null);

    /// <summary>
    /// As <see cref="Write(string, Action{Stream}, string?)"/>; a folder standing in the previous generation's
    /// place is moved aside under the next free numbered name (told to the log), so it never stops a save.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string? previousGeneration, Log? log)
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
                var previous = Path.GetFullPath(previousGeneration);
                if (ClearFolderFrom(previous, log))
                {
                    File.Move(full, previous, true);
                }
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
    /// A new, empty file at the path, open for writing, for files written as they go (the log): made under a
    /// temporary name that cannot already exist, then renamed into place, so whatever stood there (a link, a
    /// pipe, an old log) is replaced and never written through or waited on. Throws on failure.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            File.Move(temp, full, true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>
    /// For writers that take a path (image encoders): <paramref name="writeTo"/> writes a temporary file beside
    /// the target, which then replaces the target by rename, so a link in the target's place is replaced, never
    /// written through, and a failed write leaves the old file.
    /// </summary>
    public static void Replace(string path, Action<string> writeTo)
    {
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            writeTo(temp);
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

    // A real folder (not a link to one, which the rename replaces) would make the rename fail.
    private static bool ClearFolderFrom(string previous, Log? log)
    {
        if (!Directory.Exists(previous) || new FileInfo(previous).LinkTarget is not null)
        {
            return true;
        }

        var aside = AsideFile.Move(previous, AsideSuffix, out var error);
        log?.Warning(aside is not null
            ? $"A folder stood where {Path.GetFileName(previous)} is kept; moved to {Path.GetFileName(aside)}"
            : $"A folder stands where {Path.GetFileName(previous)} is kept and cannot be moved ({error}); the save is written without it");
        return aside is not null;
    }

    [GeneratedRegex("^\\..+\\.[0-9a-f]{32}\\.tmp$")]
    private static partial Regex TemporaryName();
}
