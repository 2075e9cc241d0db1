using System.Text;

namespace LaneMerge.Engine.Persistence;

/// <summary>
/// Reads the game's own small files (save, preferences) defensively: anything that is not a regular file of
/// a sane size is refused before it is opened, so a pipe cannot hang a frame and a huge file cannot stall one.
/// Every file the game reads goes through here, each kind with the size cap that suits it.
/// </summary>
public static class SmallFile
{
    public const int MaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static SmallFileRead Read(string path, int maxBytes = MaxBytes)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return SmallFileRead.Refused("a folder is in its place");
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return SmallFileRead.Missing;
            }

            // Pipes, sockets and devices report no length; opening a pipe would block until a writer comes,
            // so a zero length is refused without opening. An empty regular file is no save either.
            long length = info.Length;
            if (length == 0)
            {
                return SmallFileRead.Refused("it is empty or not a regular file");
            }

            if (length > maxBytes)
            {
                return SmallFileRead.Refused($"it is larger than {Describe(maxBytes)} ({length} bytes)");
            }

            // Swapped for a pipe or device since the look: the open does not wait, and the unseekable kind is refused.
            using var stream = NonBlockingOpen.OpenRead(path);
            if (stream is null)
            {
                return SmallFileRead.Missing;
            }

            if (!stream.CanSeek)
            {
                return SmallFileRead.Refused("it is empty or not a regular file");
            }

            var buffer = new byte[length + 1];
            int total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
            }

            // It grew between the look and the read: still bounded, still refused.
            if (total > maxBytes || total > length)
            {
                return SmallFileRead.Refused($"it is larger than {Describe(maxBytes)}");
            }

            return new SmallFileRead(SmallFileStatus.Read, buffer.AsSpan(0, total).ToArray(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SmallFileRead.Refused(IoFailure.Describe(e));
        }
    }

    /// <summary>
    /// What stands at the path, for files another library opens (a database): Missing, Read for a regular file
    /// (its bytes are not read), Refused with the reason for a folder, pipe or device, which must not be opened.
    /// Never waits.
    /// </summary>
    public static SmallFileRead Look(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return SmallFileRead.Refused("a folder is in its place");
            }

            using var stream = NonBlockingOpen.OpenRead(path);
            return stream is null ? SmallFileRead.Missing
                : stream.CanSeek ? new SmallFileRead(SmallFileStatus.Read, null, null)
                : SmallFileRead.Refused("it is not a regular file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SmallFileRead.Refused(IoFailure.Describe(e));
        }
    }

    /// <summary>Decodes UTF-8 strictly (a leading byte-order mark is allowed); false for any invalid sequence.</summary>
    public static bool TryDecodeUtf8(byte[] bytes, out string text)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        try
        {
            text = StrictUtf8.GetString(span);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static string Describe(int bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";
}
