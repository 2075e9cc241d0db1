/*
 * Turns the balance target file into a BalanceTarget that agrees with an already loaded
 * GameContent, or into null and an error text. Load reads, decodes and parses the file, Read walks
 * the fields, and Band builds each minimum and maximum pair. They share one ContentProblem: a
 * failed check is recorded there and reading goes on, so Load decides only at the end whether the
 * built object may be returned. The content has to be loaded first, because its level count sets
 * bounds here.
 */
using System.Text.Json;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Frame.Config;

/// <summary>
/// Reads the designer's balance target and checks it against the content it targets; the first problem
/// comes back as "file: field: reason", like the content's own.
/// </summary>
public static class BalanceTargetLoader
{
    public const string FileName = "BalanceTarget.json";

    /// <summary>The policies a target names bands for, with their field names.</summary>
    public static readonly IReadOnlyList<(string Field, string Policy)> Players = [("Newcomer", "newcomer"), ("Greedy", "greedy")];

    private static readonly string[] RootFields = ["AppearanceSlack", "EnemyFirstLevel", "CarFirstLevel", "Levels"];

    public static BalanceTarget? Load(string directory, GameContent content, out string? error)
    {
        var problem = new ContentProblem();
        var path = Path.Combine(directory, FileName);
        BalanceTarget? target = null;

        // Read like the content: only a regular file of a sane size, as UTF-8.
        var contents = SmallFile.Read(path, ContentLoader.MaxFileBytes);
        if (contents.Status == SmallFileStatus.Missing)
        {
            problem.Report(FileName, "(file)", $"not found in {directory}");
        }
        else if (contents.Bytes is not { } bytes || !SmallFile.TryDecodeUtf8(bytes, out var text))
        {
            problem.Report(FileName, "(file)", $"cannot be read: {contents.Reason ?? "it is not valid UTF-8 text"}");
        }
        else
        {
            try
            {
                // Read has to finish inside this block, because a JsonElement cannot be used once
                // its document is disposed.
                using var doc = JsonDocument.Parse(text);
                target = Read(problem, doc.RootElement, content);
            }
            catch (JsonException e)
            {
                problem.Report(FileName, "(file)", $"cannot be read: {e.Message}");
            }
        }

        error = problem.Message;
        // Read returns an object even after it has reported a problem, so the target is dropped
        // here if anything was recorded.
        return problem.Found ? null : target;
    }

    private static BalanceTarget Read(ContentProblem problem, JsonElement root, GameContent content)
    {
        int levelCount = content.LevelsConfig.LevelParameterConfig.Count;
        var f = JsonFields.Open(problem, FileName, "", root, RootFields);
        int slack = f.Int("AppearanceSlack", 0, levelCount);

        var kinds = Enum.GetNames<EnemyKind>();
        // The JSON field names are the enum's member names, so adding or renaming an EnemyKind
        // member changes the fields expected in the file.
        var enemyFields = f.Object("EnemyFirstLevel", kinds);
        var enemies = new Dictionary<EnemyKind, int>();
        foreach (var kind in Enum.GetValues<EnemyKind>())
        {
            enemies[kind] = enemyFields.Int(kind.ToString(), 1, levelCount);
        }

        var cars = f.IntArray("CarFirstLevel", 1, levelCount);
        f.Check(cars.Length == PoolLayout.FriendlyBaseLevels, "CarFirstLevel", $"needs one level per car level ({PoolLayout.FriendlyBaseLevels}, has {cars.Length})");
        // Starts at the second entry and compares each with the one before. Equal levels pass: 1,
        // 2, 2, 4 is accepted, while 1, 3, 2 is reported at CarFirstLevel[2].
        for (int i = 1; i < cars.Length; i++)
        {
            f.Check(cars[i] >= cars[i - 1], $"CarFirstLevel[{i}]", $"a car level cannot come before the one below it (level {cars[i]} < {cars[i - 1]})");
        }

        int n = 0;
        // BalanceTarget.For finds a level by position, as Levels[level - 1], so the counter n
        // forces the written Level to match: the third entry must say 3.
        var levels = f.ObjectList("Levels", ["Level", .. Players.Select(p => p.Field)], l =>
        {
            n++;
            int level = l.Int("Level", 1);
            l.Check(level == n, "Level", $"must be {n}, the entry's position in the list");
            var players = new Dictionary<string, PlayerTarget>();
            foreach (var (field, policy) in Players)
            {
                var p = l.Object(field, ContentFields.PlayerTarget);
                players[policy] = new PlayerTarget(
                    Band(p, "FirstAttemptWinPercent", 0, 100),
                    Band(p, "AttemptsToWin", 1, double.MaxValue),
                    Band(p, "MatchSeconds", 0, double.MaxValue),
                    Band(p, "EndCurrency", 0, double.MaxValue));
            }

            return (IReadOnlyDictionary<string, PlayerTarget>)players;
        });
        // The position check alone would accept a list that stops early, and For would then return
        // null for the levels left out.
        f.Check(levels.Count == levelCount, "Levels", $"must name every level of the content ({levelCount}, has {levels.Count})");
        return new BalanceTarget { Levels = levels, EnemyFirstLevel = enemies, CarFirstLevel = cars, AppearanceSlack = slack };
    }

    /// <summary>
    /// Reads one band and checks it against the limits of its figure. A highest of double.MaxValue
    /// means no upper limit, which also selects the shorter message.
    /// </summary>
    private static TargetBand Band(JsonFields player, string name, double lowest, double highest)
    {
        var b = player.Object(name, ContentFields.TargetBand);
        double min = b.Float("Min"), max = b.Float("Max");
        b.Check(min >= lowest && max <= highest, "Min", highest == double.MaxValue ? $"must be at least {lowest}" : $"the band must lie within {lowest} to {highest}");
        // Equal ends are allowed and make a point band, such as 50 to 50.
        b.Check(min <= max, "Min", $"must not exceed Max ({min} > {max})");
        return new TargetBand(min, max);
    }
}
