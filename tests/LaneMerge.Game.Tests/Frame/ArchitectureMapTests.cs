/*
 * Compares ARCHITECTURE.md with the source tree, the project files and the live system table, so
 * that the document fails a test when it falls behind. Two tests read the "Where things live"
 * table through FolderRows, and the third parses the reference table that stands before the "One
 * frame" heading. Names count only when written in backquotes, because Names collects nothing else
 * from a cell. Mismatches are gathered in a list and asserted once at the end, so one run reports
 * them together.
 */
using System.Text.RegularExpressions;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>ARCHITECTURE.md is the newcomer's map: every folder of the game's projects and every system of the group table is on it, in the right place.</summary>
public sealed partial class ArchitectureMapTests
{
    /// <summary>
    /// Found once, when the type is initialised; if the search fails, the tests that use it fail
    /// with a type initialisation error wrapping FindRoot's message.
    /// </summary>
    private static readonly string Root = FindRoot();

    [Fact]
    public void FolderTable_NamesEveryTopLevelFolderOfTheProjects()
    {
        var folders = FolderRows().SelectMany(r => r.Folders).ToHashSet();
        var missing = new List<string>();
        foreach (var project in Directory.GetDirectories(Path.Combine(Root, "src")))
        {
            // Folders are listed without the common prefix: src/LaneMerge.Game/Effects is looked
            // up as Game/Effects.
            string prefix = Path.GetFileName(project).Replace("LaneMerge.", "", StringComparison.Ordinal);
            foreach (var dir in Directory.GetDirectories(project))
            {
                string name = Path.GetFileName(dir);
                // Build output folders are not part of the map.
                if (name is not ("bin" or "obj") && !folders.Contains($"{prefix}/{name}"))
                {
                    missing.Add($"{prefix}/{name}");
                }
            }
        }

        Assert.True(missing.Count == 0, $"not in the folder table of ARCHITECTURE.md: {string.Join(", ", missing)}");
    }

    [Fact]
    public void FolderTable_ListsEverySystemOfTheGroupTableInTheFolderItLivesIn()
    {
        var rows = FolderRows().ToList();
        var wrong = new List<string>();
        // A name that appears in several rows of the system table is checked once.
        foreach (var entry in SystemTable.Game.AllRows.DistinctBy(r => r.Name))
        {
            // The system is really constructed, since its namespace is what tells the folder it
            // lives in.
            string ns = entry.Factory().GetType().Namespace!;
            // Only the first part after the prefix counts: LaneMerge.Game.Outcome gives
            // Game/Outcome, and a deeper namespace gives the same folder. A system must therefore
            // live below LaneMerge.Game, not directly in it.
            string folder = "Game/" + ns["LaneMerge.Game.".Length..].Split('.')[0];
            var row = rows.FirstOrDefault(r => r.Folders.Contains(folder));
            if (row is null || !row.Systems.Contains(entry.Name))
            {
                wrong.Add($"{entry.Name} ({folder})");
            }
        }

        Assert.True(wrong.Count == 0, $"not in its folder's row of ARCHITECTURE.md: {string.Join(", ", wrong)}");
    }

    [Fact]
    public void ReferenceTable_NamesExactlyWhatEachProjectReferences()
    {
        var text = File.ReadAllText(Path.Combine(Root, "ARCHITECTURE.md"));
        // Cutting here keeps later tables out of the parse. The heading must exist, or the slice
        // throws.
        text = text[..text.IndexOf("## One frame", StringComparison.Ordinal)];
        // Splitting a three-column row at its bars gives five pieces, the outer two empty. The
        // first column is the project's folder and must be unique; the names in the other two are
        // merged into one set.
        var rows = text.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).Select(l => l.Split('|')).Where(c => c.Length >= 5)
            .ToDictionary(c => c[1].Trim().Trim('`'), c => Names(c[2] + c[3]));
        var wrong = new List<string>();
        foreach (var project in Directory.GetFiles(Root, "*.csproj", SearchOption.AllDirectories).Where(p => !p.Contains("/obj/", StringComparison.Ordinal)))
        {
            string folder = Path.GetRelativePath(Root, Path.GetDirectoryName(project)!).Replace('\\', '/');
            // A project path such as ../LaneMerge.Game/LaneMerge.Game.csproj becomes Game, while a
            // package keeps its full name.
            var references = ProjectReference().Matches(File.ReadAllText(project))
                .Select(m => m.Groups[1].Value == "Project" ? Path.GetFileNameWithoutExtension(m.Groups[2].Value).Replace("LaneMerge.", "", StringComparison.Ordinal) : m.Groups[2].Value)
                .ToHashSet();
            // Set equality fails on a missing name as well as on a surplus one.
            if (!rows.TryGetValue(folder, out var listed) || !listed.SetEquals(references))
            {
                wrong.Add($"{folder} references {string.Join(", ", references.Order())}");
            }
        }

        Assert.True(wrong.Count == 0, $"ARCHITECTURE.md's reference table differs: {string.Join("; ", wrong)}");
    }

    private sealed record FolderRow(HashSet<string> Folders, HashSet<string> Systems);

    /// <summary>The rows of the "Where things live" table: the folders of the first cell, the systems of the last.</summary>
    private static IEnumerable<FolderRow> FolderRows()
    {
        var text = File.ReadAllText(Path.Combine(Root, "ARCHITECTURE.md"));
        int start = text.IndexOf("## Where things live", StringComparison.Ordinal);
        Assert.True(start >= 0, "ARCHITECTURE.md has no \"Where things live\" section");
        // Takes the first block of lines starting with a bar after the heading; the first other
        // line ends it, so the table must not be interrupted.
        foreach (var line in text[start..].Split('\n').SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')))
        {
            var cells = line.Split('|');
            if (cells.Length >= 5)
            {
                yield return new FolderRow(Names(cells[1]), Names(cells[3]));
            }
        }
    }

    private static HashSet<string> Names(string cell) => [.. Quoted().Matches(cell).Select(m => m.Groups[1].Value)];

    private static string FindRoot()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the solution
        // file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LaneMerge.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (LaneMerge.slnx) is not above the test binaries");
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Quoted();

    /// <summary>
    /// Group 1 tells project from package and group 2 holds the Include value, which must be the
    /// element's first attribute to match.
    /// </summary>
    [GeneratedRegex("<(Project|Package)Reference Include=\"([^\"]+)\"")]
    private static partial Regex ProjectReference();
}
