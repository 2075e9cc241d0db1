namespace LaneMerge.Engine.Persistence;

/// <summary>Moves a file (or folder) the game cannot use out of the way under a numbered name, never over an earlier one.</summary>
public static class AsideFile
{
    /// <summary>Renames path to "path.N.suffix" with the first free N; returns the new path, or null and the reason.</summary>
    public static string? Move(string path, string suffix, out string? error)
    {
        error = null;
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                var target = $"{path}.{n}{suffix}";
                if (File.Exists(target) || Directory.Exists(target) || IsDanglingLink(target))
                {
                    continue;
                }

                try
                {
                    if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
                    {
                        Directory.Move(path, target);
                    }
                    else
                    {
                        File.Move(path, target, false);
                    }

                    return target;
                }
                catch (IOException) when (File.Exists(target) || Directory.Exists(target))
                {
                    // Taken between the look and the move: try the next number.
                }
            }

            error = "no free name to keep it under";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = IoFailure.Describe(e);
        }

        return null;
    }

    private static bool IsDanglingLink(string path) => new FileInfo(path).LinkTarget is not null;
}
