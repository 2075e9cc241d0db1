namespace LaneMerge.Game.Balance;

/// <summary>
/// What a balance sweep plays: one campaign per seed, <see cref="FirstSeed"/> to <see cref="FirstSeed"/> + Seeds − 1,
/// from <see cref="StartLevel"/> to <see cref="LastLevel"/> on one save; the report shows <see cref="FirstLevel"/> on.
/// </summary>
public sealed record SweepPlan(int FirstLevel, int LastLevel, int Seeds, int FirstSeed, string Policy)
{
    /// <summary>Attempts at one level before a campaign gives up on it.</summary>
    public int MaxAttempts { get; init; } = 5;

    /// <summary>Where the campaigns begin: level 1 (a first launch, or the tutorial skipped), unless start saves are given.</summary>
    public int StartLevel { get; init; } = 1;

    /// <summary>Per seed, the save a campaign begins from; null: a player's own first save.</summary>
    public IReadOnlyDictionary<int, string>? StartSaves { get; init; }

    /// <summary>Content folder; null: the shipped content.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The part of the seeds this run plays.</summary>
    public Shard Shard { get; init; } = Shard.Whole;

    /// <summary>Every seed of the whole sweep, in order.</summary>
    public IEnumerable<int> AllSeeds => Enumerable.Range(FirstSeed, Seeds);

    /// <summary>The seeds this shard plays.</summary>
    public IEnumerable<int> ShardSeeds => AllSeeds.Where((_, i) => Shard.Holds(i));

    /// <summary>The same sweep as a line of text, so shards of different sweeps are never merged.</summary>
    public string Key => $"levels={FirstLevel}-{LastLevel} start={StartLevel} seeds={Seeds} seed={FirstSeed} policy={Policy} attempts={MaxAttempts}";

    /// <summary>Reads back a <see cref="Key"/>; null when the text is not one.</summary>
    public static SweepPlan? FromKey(string key)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var f = key.Split(' ').Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        if (!f.TryGetValue("levels", out var levels) || levels.Split('-') is not [var a, var b]
            || !int.TryParse(a, c, out int first) || !int.TryParse(b, c, out int last)
            || !f.TryGetValue("start", out var st) || !int.TryParse(st, c, out int start)
            || !f.TryGetValue("seeds", out var n) || !int.TryParse(n, c, out int seeds)
            || !f.TryGetValue("seed", out var s) || !int.TryParse(s, c, out int seed)
            || !f.TryGetValue("attempts", out var at) || !int.TryParse(at, c, out int attempts)
            || !f.TryGetValue("policy", out var policy))
        {
            return null;
        }

        return new SweepPlan(first, last, seeds, seed, policy) { StartLevel = start, MaxAttempts = attempts };
    }
}

/// <summary>Shard K of N: every N-th seed of the sweep, starting with the K-th (1-based).</summary>
public readonly record struct Shard(int Index, int Count)
{
    public static Shard Whole => new(1, 1);

    public bool Holds(int seedIndex) => seedIndex % Count == Index - 1;

    public override string ToString() => $"{Index}/{Count}";

    /// <summary>Reads "K/N" with 1 ≤ K ≤ N; null when the text is not that.</summary>
    public static Shard? Parse(string text)
    {
        var parts = text.Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n >= 1 && k >= 1 && k <= n
            ? new Shard(k, n)
            : null;
    }
}
