/*
 * Resolves the data folder from the first source that yields a non-blank value, and only computes
 * the path: nothing here creates the folder or checks that it exists.
 */
namespace LaneMerge.Engine.Persistence;

/// <summary>Where the game keeps its files: the command line or environment, else the platform's usual place.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "LANEMERGE_DATA_DIR";

    public static string Resolve(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            // Made absolute against the current directory now, so a later directory change cannot
            // move the data.
            return Path.GetFullPath(overridePath);
        }

        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "LaneMerge");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "LaneMerge");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Blank counts as unset: with home /home/u this gives /home/u/.local/share/lanemerge,
        // while XDG_DATA_HOME=/data gives /data/lanemerge.
        var baseDir = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, "lanemerge");
    }
}
