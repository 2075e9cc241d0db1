namespace LaneMerge.Desktop.Hosting;

/// <summary>Checks a folder named on the command line before anything is read from it or written into it.</summary>
public static class FolderOption
{
    /// <summary>
    /// Null when the path is a folder (a link to one included) or can be made as one; else the one-line error.
    /// A folder the game may not write is usable: the game plays and says so where it cannot save.
    /// </summary>
    public static string? CheckWritable(string option, string path, bool create = true)
    {
        if (Directory.Exists(path))
        {
            return null;
        }

        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            return $"{option}: {path} is not a folder";
        }

        if (!create)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: {path} cannot be made ({e.Message})";
        }
    }

    /// <summary>Null when the path is an existing folder; else the one-line error.</summary>
    public static string? CheckExisting(string option, string path) =>
        Directory.Exists(path) ? null
        : File.Exists(path) || new FileInfo(path).LinkTarget is not null ? $"{option}: {path} is not a folder"
        : $"{option}: {path} does not exist";

    /// <summary>The line the log gets once when the folder is reached through a link; null when it is not.</summary>
    public static string? LinkNote(string path)
    {
        try
        {
            var info = new DirectoryInfo(path);
            if (info.LinkTarget is null)
            {
                return null;
            }

            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return $"Data folder {path} is a link to {target?.FullName ?? info.LinkTarget}; using it as asked";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
