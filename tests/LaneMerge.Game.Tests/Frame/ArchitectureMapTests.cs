using System.Text.RegularExpressions;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>ARCHITECTURE.md is the newcomer's map: every folder of the game's projects and every system of the group table is on it, in the right place.</summary>
public sealed partial class ArchitectureMapTests
{
    private static readonly string Root = FindRoot();

    [Fact]
    public void FolderTable_NamesEveryTopLevelFolderOfTheProjects()
    {
        var folders = FolderRows().SelectMany(r => r.Folders).ToHashSet();
        var missing = new List<string>();
        foreach (var project in Directory.GetDirectories(Path.Combine(Root, "src")))
        {
            string prefix = Path.GetFileName(project).Replace("LaneMerge.", "", StringComparison.Ordinal);
            foreach (var dir in Directory.GetDirectories(project))
            {
                string name = Path.GetFileName(dir);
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
        foreach (var entry in SystemTable.Game.AllRows.DistinctBy(r => r.Name))
        {
            string ns = entry.Factory().GetType().Namespace!;
            string folder = "Game/" + ns["LaneMerge.Game.".Length..].Split('.')[0];
            var row = rows.FirstOrDefault(r => r.Folders.Contains(folder));
            if (row is null || !row.Systems.Contains(entry.Name))
            {
                wrong.Add($"{entry.Name} ({folder})");
            }
        }

        Assert.True(wrong.Count == 0, $"not in its folder's row of ARCHITECTURE.md: {string.Join(", ", wrong)}");
    }

    private sealed record FolderRow(HashSet<string> Folders, HashSet<string> Systems);

    /// <summary>The rows of the "Where things live" table: the folders of the first cell, the systems of the last.</summary>
    private static IEnumerable<FolderRow> FolderRows()
    {
        var text = File.ReadAllText(Path.Combine(Root, "ARCHITECTURE.md"));
        int start = text.IndexOf("## Where things live", StringComparison.Ordinal);
        Assert.True(start >= 0, "ARCHITECTURE.md has no \"Where things live\" section");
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
}
