using System.Diagnostics;
using System.Globalization;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Benchmarks;

/// <summary>
/// "--sweep THREADS LEVELS SEEDS": greedy autoplay games (board checker on) of levels 1 to LEVELS, SEEDS each,
/// played THREADS at a time as the balance sweep plays them, after a warm-up game per thread. Prints games a
/// second, the share of wall time the garbage collector held every thread, bytes allocated a game and the
/// process's peak memory: run it at 1 thread and at 15 in one go (the machine's load noted) to read how the
/// sweep scales. The collector is the environment's: DOTNET_gcServer=1 DOTNET_gcConcurrent=0 plays as the
/// desktop's sweeps do.
/// </summary>
internal static class SweepRun
{
    // The server collector's adaptive heap count is on unless the environment turns it off.
    private static string Adaptation() => !System.Runtime.GCSettings.IsServerGC ? string.Empty
        : Environment.GetEnvironmentVariable("DOTNET_GCDynamicAdaptationMode") == "0" ? " (all heaps from the start)" : " (adaptive heap count)";

    public static void Run(int threads, int levels, int seeds)
    {
        var games = new List<(int Level, int Seed)>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            for (int level = 1; level <= levels; level++)
            {
                games.Add((level, seed));
            }
        }

        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        Parallel.For(0, threads, options, i => AutoplayRunner.Play(new AutoplayGame(GreedyPolicy.PolicyName, 1 + (i % levels), 1000 + i)));

        int breaks = 0;
        long bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        var pause0 = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(games, options, g =>
        {
            var result = AutoplayRunner.Play(new AutoplayGame(GreedyPolicy.PolicyName, g.Level, g.Seed));
            if (result.Break is not null)
            {
                Interlocked.Increment(ref breaks);
            }
        });
        double wall = clock.Elapsed.TotalSeconds;
        double paused = (GC.GetTotalPauseDuration() - pause0).TotalSeconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes0;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"sweep: {threads} thread(s), {games.Count} games of levels 1-{levels} in {wall:F1} s: {games.Count / wall:F2} games/s, GC paused {100 * paused / wall:F1} % of wall time ({GC.CollectionCount(0) - gen0} gen0, {GC.CollectionCount(2) - gen2} gen2), {bytes / games.Count / 1e6:F2} MB allocated a game, {breaks} board-rule breaks, server GC {System.Runtime.GCSettings.IsServerGC}{Adaptation()}, GC latency {System.Runtime.GCSettings.LatencyMode} (Batch: no background collection), working set {Environment.WorkingSet / 1e6:F0} MB, peak {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:F0} MB"));
    }
}
