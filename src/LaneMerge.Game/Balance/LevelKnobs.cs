using System.Globalization;
using System.Text.Json.Nodes;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Game.Balance;

/// <summary>
/// The values of one level the tuner may move, and how it writes them back into LevelsConfig.json. Everything
/// else is fixed: see <see cref="Fixed"/>.
/// </summary>
public sealed record LevelKnobs(float EnemySpawnCooldown, float FriendlySpawnCooldown, int AllUnitsOnLevel, int CurrencyValuePerLevel, int CurrencyDropFromUnitPerLvl, int TopShare)
{
    /// <summary>The values the tuner never changes, and why: the game, its saves, its layout or its lessons rely on them.</summary>
    public static readonly IReadOnlyList<string> Fixed =
    [
        "GameConfig.json (every value: prices and their rise per purchase, building rows, item costs and counts, turret level, shots): global rules, shared by every level",
        "UnitParameterConfig.json, BaseOfUnitParameterConfig.json, ProjectileParameterConfig.json: unit and car stats, shared by every level, and the level numbering their pools rely on",
        "GameGridSize: the grid, its screen layout and the columns a saved car may stand in",
        "NumberOfFilledSliders: which enemy levels a level draws from (the designed order of first appearances)",
        "MinMaxPercentCurrencyDroppedFromUnit: the share of the drop one unit carries",
        "the number of levels and their order (the build list and the save's level numbers)",
        "levels 1 and 2 (the lessons count on their enemy waves)",
    ];

    /// <summary>Number of knobs, the optimiser's dimensions.</summary>
    public const int Count = 6;

    // Lowest and highest value of each knob, so the search never proposes content the loader refuses or the game cannot play.
    private static readonly double[] Lowest = [1.2, 1.5, 4, 25, 0, 0];
    private static readonly double[] Highest = [8, 5, 200, 6000, 6000, 100];

    public static LevelKnobs Of(LevelConfigParameters level)
    {
        var budgeted = Budgeted(level.NumberOfFilledSliders);
        int top = budgeted.Count > 1 ? level.UnitLvl[budgeted.Max()] : 100;
        return new LevelKnobs(level.EnemySpawnCooldown, level.FriendlySpawnCooldown, level.AllUnitsOnLevel, level.CurrencyValuePerLevel, level.CurrencyDropFromUnitPerLvl, top);
    }

    /// <summary>The knobs as the optimiser's point: each knob's offset from a start value, in steps of its own scale.</summary>
    public double[] Offsets(LevelKnobs start) =>
        [.. Values().Zip(start.Values(), Scales(start)).Select(t => (t.First - t.Second) / t.Third)];

    /// <summary>The knobs at a point of the optimiser, clamped into their ranges and rounded as the file holds them.</summary>
    /// <param name="start">The point the offsets are counted from.</param>
    /// <param name="offsets">One offset per knob, in steps of the knob's scale.</param>
    /// <param name="units">The enemy count's own bounds (the neighbours' counts keep it growing level by level); null: the general range.</param>
    public static LevelKnobs At(LevelKnobs start, IReadOnlyList<double> offsets, (int Lowest, int Highest)? units = null)
    {
        var v = start.Values().Zip(Scales(start)).Select((p, i) => Math.Clamp(p.First + (offsets[i] * p.Second), Lowest[i], Highest[i])).ToArray();
        if (units is { } u)
        {
            v[2] = Math.Clamp(v[2], u.Lowest, u.Highest);
        }

        return new LevelKnobs(
            (float)Math.Round(v[0], 2),
            (float)Math.Round(v[1], 2),
            (int)Math.Round(v[2]),
            (int)(Math.Round(v[3] / 5) * 5),
            (int)(Math.Round(v[4] / 5) * 5),
            (int)Math.Round(v[5]));
    }

    /// <summary>Writes the knobs into entry level − 1 of a LevelsConfig.json text.</summary>
    public string ApplyTo(string levelsJson, int level)
    {
        var root = JsonNode.Parse(levelsJson) ?? throw new FormatException("empty levels file");
        var entry = root["LevelParameterConfig"]![level - 1]!;
        entry["EnemySpawnCooldown"] = EnemySpawnCooldown;
        entry["FriendlySpawnCooldown"] = FriendlySpawnCooldown;
        entry["AllUnitsOnLevel"] = AllUnitsOnLevel;
        entry["CurrencyValuePerLevel"] = CurrencyValuePerLevel;
        entry["CurrencyDropFromUnitPerLvl"] = CurrencyDropFromUnitPerLvl;
        var sliders = entry["NumberOfFilledSliders"]!.AsArray().Select(n => n!.GetValue<int>()).ToList();
        var shares = entry["UnitLvl"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
        Share(shares, sliders, TopShare, (int)Math.Ceiling(100.0 / Math.Max(1, AllUnitsOnLevel)));
        entry["UnitLvl"] = new JsonArray([.. shares.Select(s => (JsonNode)s)]);
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Gives the highest enemy level a level draws from <paramref name="top"/> percent and splits the rest over the
    /// others in their present proportions (evenly when they hold nothing), so the shares still add up to 100.
    /// </summary>
    public static void Share(int[] shares, IReadOnlyList<int> sliders, int top, int least = 0)
    {
        var budgeted = Budgeted(sliders);
        if (budgeted.Count < 2)
        {
            return;
        }

        int high = budgeted.Max();
        var rest = budgeted.Where(s => s != high).ToList();
        top = Math.Clamp(top, least, 100 - (least * rest.Count));
        int before = rest.Sum(s => shares[s]);
        int left = 100 - top - (least * rest.Count);
        int given = 0;
        for (int i = 0; i < rest.Count; i++)
        {
            int share = i == rest.Count - 1 ? left - given : before == 0 ? left / rest.Count : (int)Math.Floor(left * shares[rest[i]] / (double)before);
            shares[rest[i]] = least + share;
            given += share;
        }

        shares[high] = top;
    }

    /// <summary>
    /// The knobs made playable for a level: every budgeted enemy level keeps at least one unit, and the drop is
    /// raised until the units' shares cannot overdraw it (the last unit carries what is left, so an overdrawn
    /// drop would make the win take currency from the player).
    /// </summary>
    public LevelKnobs Playable(LevelConfigParameters level)
    {
        var budgeted = Budgeted(level.NumberOfFilledSliders);
        int least = (int)Math.Ceiling(100.0 / Math.Max(1, AllUnitsOnLevel));
        int top = budgeted.Count < 2 ? TopShare : Math.Clamp(TopShare, least, Math.Max(least, 100 - (least * (budgeted.Count - 1))));
        int drop = CurrencyDropFromUnitPerLvl;
        int most = level.MinMaxPercentCurrencyDroppedFromUnit.y;
        while (drop < Highest[4] && (AllUnitsOnLevel - 1) * LargestShare(drop, most) > drop)
        {
            drop += 5;
        }

        return this with { TopShare = top, CurrencyDropFromUnitPerLvl = drop };
    }

    // What one unit may carry at most, rounded as the spawn system rounds it.
    private static int LargestShare(int drop, int percent) => (int)MathF.Round((drop / 100f * percent) + 1f, MidpointRounding.ToEven);

    /// <summary>The enemy levels a level draws from that have a budget (the two strongest have none and keep a 0 share).</summary>
    public static List<int> Budgeted(IReadOnlyList<int> sliders) => sliders.Where(k => k < PoolLayout.FriendlyUnitLevels).Distinct().ToList();

    /// <summary>
    /// Bounds for a level's enemy count halfway to its neighbours' counts, so tuned neighbours never swap order and
    /// every level keeps at least as many enemies as the one before.
    /// </summary>
    public static (int Lowest, int Highest) UnitsBetween(IReadOnlyList<LevelConfigParameters> levels, int level)
    {
        int own = levels[level - 1].AllUnitsOnLevel;
        int lowest = level > 1 ? (int)Math.Ceiling((levels[level - 2].AllUnitsOnLevel + own) / 2.0) : (int)Lowest[2];
        int highest = level < levels.Count ? (levels[level].AllUnitsOnLevel + own) / 2 : (int)Highest[2];
        return (Math.Min(lowest, own), Math.Max(highest, own));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"enemy cd {EnemySpawnCooldown:0.00}, car cd {FriendlySpawnCooldown:0.00}, units {AllUnitsOnLevel}, reward {CurrencyValuePerLevel}, drop {CurrencyDropFromUnitPerLvl}, top share {TopShare}%");

    private double[] Values() => [EnemySpawnCooldown, FriendlySpawnCooldown, AllUnitsOnLevel, CurrencyValuePerLevel, CurrencyDropFromUnitPerLvl, TopShare];

    // One step of the search: about a fifth of the start value, never less than a useful minimum.
    private static double[] Scales(LevelKnobs s) =>
        [Math.Max(0.3, s.EnemySpawnCooldown * 0.2), 0.4, Math.Max(3, s.AllUnitsOnLevel * 0.2), Math.Max(50, s.CurrencyValuePerLevel * 0.25), Math.Max(50, s.CurrencyDropFromUnitPerLvl * 0.25), 15];
}
