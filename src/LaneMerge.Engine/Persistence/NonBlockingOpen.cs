using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LaneMerge.Engine.Persistence;

/// <summary>
/// Opens a file for reading without ever waiting: on Linux and macOS the open asks for non-blocking mode, so a
/// named pipe put where a file was expected opens at once (and is then refused as unseekable) instead of
/// waiting for a writer that never comes. Elsewhere the ordinary open is used.
/// </summary>
internal static partial class NonBlockingOpen
{
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    /// <summary>The open file, null when nothing is at the path; throws IOException/UnauthorizedAccessException as File.OpenRead.</summary>
    public static FileStream? OpenRead(string path)
    {
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
            : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
            : -1;
        if (flags < 0)
        {
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
        }

        int fd = Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchFile or NotADirectory)
            {
                return null;
            }

            string message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno == 13 ? new UnauthorizedAccessException(message) : new IOException(message, errno);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
