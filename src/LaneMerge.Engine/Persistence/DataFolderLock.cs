namespace LaneMerge.Engine.Persistence;

/// <summary>
/// One game per data folder: an advisory lock on "lanemerge.lock" in the folder, held for the life of the
/// process. The system drops it on any exit, a crash or a kill included, so it never outlives its game.
/// Two games on one folder would each write back the progress they loaded over the other's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lanemerge.lock";
    public const string HeldMessage = "LaneMerge is already running with this data folder";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream, bool heldElsewhere, string? failure)
    {
        _stream = stream;
        HeldElsewhere = heldElsewhere;
        Failure = failure;
    }

    /// <summary>Another process holds the folder: this one must not touch it.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why no lock could be taken although nobody holds it (read-only folder...); null when taken or held elsewhere.</summary>
    public string? Failure { get; }

    public bool Taken => _stream is not null;

    /// <summary>Takes the folder's lock, creating the folder when needed; never throws.</summary>
    public static DataFolderLock Take(string directory)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);

            // The lock file is the game's own name: a link there would make the game create a file wherever it points.
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info.Delete();
            }
            else if (Directory.Exists(path))
            {
                return new DataFolderLock(null, false, "a folder is in the lock file's place");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, false, IoFailure.Describe(e));
        }

        // FileShare.None is an exclusive flock on Linux and macOS and a sharing lock on Windows; a folder the
        // game may not write still holds an earlier lock file that can be locked for reading.
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None, 1);
                return new DataFolderLock(stream, false, null);
            }
            catch (UnauthorizedAccessException) when (access == FileAccess.ReadWrite)
            {
            }
            catch (IOException e) when (IsHeld(e))
            {
                return new DataFolderLock(null, true, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, false, IoFailure.Describe(e));
            }
        }

        return new DataFolderLock(null, false, "the data folder is not writable");
    }

    public void Dispose() => _stream?.Dispose();

    // EWOULDBLOCK from the flock on Unix; ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeld(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;
}
