namespace LaneMerge.Engine.Persistence;

/// <summary>Short, player-readable reasons for the file-system failures the game meets.</summary>
public static class IoFailure
{
    // errno values as .NET reports them in HResult on Linux and macOS.
    private const int NoSpace = 28;
    private const int FileTooLarge = 27;
    private const int ReadOnlyFileSystem = 30;
    private const int IsDirectory = 21;
    private const int NotDirectory = 20;

    /// <summary>
    /// True for the exceptions a failed write raises. Past a file-size limit .NET reports the write as an
    /// argument out of range rather than an I/O error.
    /// </summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    public static string Describe(Exception e)
    {
        if (e is ArgumentOutOfRangeException)
        {
            return "the file size limit is reached";
        }

        if (e is UnauthorizedAccessException)
        {
            return "the data folder is not writable";
        }

        if (!OperatingSystem.IsWindows())
        {
            switch (e.HResult)
            {
                case NoSpace:
                    return "the disk is full";
                case FileTooLarge:
                    return "the file size limit is reached";
                case ReadOnlyFileSystem:
                    return "the data folder is read-only";
                case IsDirectory:
                    return "a folder is in the file's place";
                case NotDirectory:
                    return "a file is in the data folder's place";
            }
        }

        return e.Message;
    }
}
