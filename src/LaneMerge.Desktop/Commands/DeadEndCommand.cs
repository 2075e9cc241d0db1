using System.Diagnostics;
using System.Globalization;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// --dead-ends after a campaign autoplay: greedy plays from every save the campaigns had at a level start;
/// a level it cannot win there is a dead end. Prints a table per level and each dead end's save.
/// </summary>
public static class DeadEndCommand
{
    /// <summary>The number of dead ends found (the caller's exit code is 1 when there are any).</summary>
    public static int Run(IReadOnlyList<AutoplayResult> results, string? contentDirectory, TextWriter output, TextWriter progress)
    {
        var clock = Stopwatch.StartNew();
        progress.WriteLine($"dead ends: greedy (following the hand in lessons) plays from every level-start save, up to {DeadEndCheck.Attempts} attempts each");
        var checks = DeadEndCheck.Run(results, contentDirectory, Math.Max(1, Environment.ProcessorCount / 2));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"dead ends: {checks.Count} level-start save(s) played by greedy in {clock.Elapsed.TotalSeconds:F1} s"));
        output.WriteLine("level  saves  won  dead ends  attempts  max");
        foreach (var level in checks.GroupBy(c => c.From.Level).OrderBy(g => g.Key))
        {
            var tries = level.Select(c => c.Tries.Count).ToList();
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{level.Key,5}  {level.Count(),5}  {level.Count(c => !c.DeadEnd),3}  {level.Count(c => c.DeadEnd),9}  {tries.Average(),8:F2}  {tries.Max(),3}"));
        }

        var dead = checks.Where(c => c.DeadEnd).ToList();
        foreach (var c in dead)
        {
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"DEAD END level {c.From.Level} from seed {c.From.Seed}'s start save: greedy {string.Join(", ", c.Tries.Select(t => t.Outcome.ToString().ToLowerInvariant()))}\n  save: {c.From.StartSave ?? "(first launch)"}"));
        }

        return dead.Count;
    }
}
