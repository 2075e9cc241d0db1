namespace LaneMerge.Game.Autoplay;

/// <summary>
/// Whether a save can lead on: from the save a player had when an attempt at a level began, the greedy
/// player must win that level within <see cref="Attempts"/> attempts on that save. A save it cannot win from
/// (an economy that cannot recover, a lesson it cannot finish) is a dead end for a real player too. A lesson
/// locks every control but its own, so greedy follows the tutorial's hand while one shows (the tutorial
/// policy: greedy wherever no hand shows).
/// </summary>
public static class DeadEndCheck
{
    public const int Attempts = 5;

    /// <summary>One level start checked.</summary>
    /// <param name="From">The attempt whose start save was played from.</param>
    /// <param name="Tries">Greedy's attempts from that save, in order.</param>
    public sealed record Checked(AutoplayResult From, IReadOnlyList<AutoplayResult> Tries)
    {
        public bool DeadEnd => Tries.Count == 0 || Tries[^1].Outcome != AutoplayOutcome.Won;
    }

    /// <summary>Plays greedy from every distinct level-start save of the given attempts, on up to <paramref name="threads"/> threads at once.</summary>
    public static IReadOnlyList<Checked> Run(IEnumerable<AutoplayResult> attempts, string? contentDirectory, int threads)
    {
        // Attempts that began from the same save of the same level are one check.
        var starts = attempts.GroupBy(r => (r.Level, r.StartSave)).Select(g => g.First()).ToList();
        var found = new Checked[starts.Count];
        Parallel.For(0, starts.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, i =>
        {
            var from = starts[i];
            var tries = AutoplayRunner.PlayLevels(new AutoplayGame(TutorialPolicy.PolicyName, from.Level, from.Seed)
            {
                SaveFileText = from.StartSave,
                FirstLaunch = from.StartSave is null,
                LastLevel = from.Level,
                MaxAttemptsPerLevel = Attempts,
                ContentDirectory = contentDirectory,
            });
            found[i] = new Checked(from, tries);
        });

        return found.OrderBy(c => c.From.Level).ThenBy(c => c.From.Seed).ToList();
    }
}
