using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace LaneMerge.Benchmarks;

/// <summary>
/// Every shipped level played headless from the fight button to the end of the match, all systems running.
/// One operation is a whole match; the extra columns turn it into the average frame, the speed against
/// real time (simulated seconds per wall second) and the bytes of an average frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class LevelBenchmarks
{
    private BenchLevel? _level;

    public static IEnumerable<int> Levels => Enumerable.Range(1, 20);

    [ParamsSource(nameof(Levels))]
    public int Level { get; set; }

    [IterationSetup]
    public void Boot()
    {
        _level?.Dispose();
        _level = new BenchLevel(Level);
        _level.ReadyToFight();
    }

    [GlobalCleanup]
    public void Cleanup() => _level?.Dispose();

    [Benchmark]
    public int WholeMatch() => _level!.PlayToTheEnd();

    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            // Two ways the game runs headless: the JIT build as it tiers up (each boot compiles new code, which
            // holds hot paths in their first tier for a while), and fully optimised code from the first frame,
            // as the natively compiled player's build runs it.
            var job = Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(15).WithIterationCount(7);
            AddJob(job.WithId("Tiered"));
            AddJob(job.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")).WithId("Optimised"));
            var matches = new LevelMatches();
            AddColumn(
                new LevelColumn("Frames", "Frames from the fight button to the end of the match", matches, (m, _, _) => m.Frames.ToString()),
                new LevelColumn("Result", "How the match ended", matches, (m, _, _) => m.Result),
                new LevelColumn("us/frame", "Average frame, microseconds", matches, (m, ns, _) => (ns / 1000.0 / m.Frames).ToString("F1")),
                new LevelColumn("x real time", "Simulated seconds per wall second", matches, (m, ns, _) => (m.Frames / 60.0 / (ns / 1e9)).ToString("F0")),
                new LevelColumn("B/frame", "Bytes allocated by an average frame", matches, (m, _, bytes) => (bytes / (double)m.Frames).ToString("F1")));
        }
    }
}
