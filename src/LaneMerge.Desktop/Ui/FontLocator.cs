/*
 * Lists font file paths in order of preference and picks the first one that exists. Candidates
 * yields them lazily and Find stops at the first hit, so position in the list is priority:
 * PreferredFile in each folder, then fixed paths to other bold fonts. Environment and file checks
 * arrive as delegates, so the search can run against made-up ones; the parameterless Find passes
 * the real ones.
 */
namespace LaneMerge.Desktop.Ui;

/// <summary>Finds a bold TrueType font in the usual system font folders.</summary>
public static class FontLocator
{
    public const string PreferredFile = "DejaVuSans-Bold.ttf";

    public static IEnumerable<string> Candidates(Func<string, string?> getEnvironment)
    {
        // Path.Combine throws on null, so a missing HOME becomes an empty string.
        string home = getEnvironment("HOME") ?? string.Empty;
        string? xdg = getEnvironment("XDG_DATA_HOME");
        string? windir = getEnvironment("WINDIR");
        // Folders of several systems are listed together without asking which one is running,
        // because a folder that is absent merely fails the exists test.
        string[] folders =
        [
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts/TTF",
            "/usr/share/fonts/dejavu",
            "/usr/share/fonts/dejavu-sans-fonts",
            "/usr/share/fonts/truetype",
            "/usr/local/share/fonts",
            string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local/share/fonts") : Path.Combine(xdg, "fonts"),
            Path.Combine(home, ".fonts"),
            "/Library/Fonts",
            Path.Combine(home, "Library/Fonts"),
            Path.Combine(windir ?? "C:\\Windows", "Fonts"),
        ];
        foreach (string f in folders)
        {
            yield return Path.Combine(f, PreferredFile);
        }

        // Bold sans fonts most desktops have when DejaVu is missing.
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
        yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
        yield return Path.Combine(windir ?? "C:\\Windows", "Fonts", "arialbd.ttf");
    }

    /// <summary>The first candidate that exists, or null (the built-in font is used then).</summary>
    public static string? Find(Func<string, string?> getEnvironment, Func<string, bool> exists)
    {
        foreach (string c in Candidates(getEnvironment))
        {
            if (exists(c))
            {
                return c;
            }
        }

        return null;
    }

    public static string? Find() => Find(Environment.GetEnvironmentVariable, File.Exists);
}
