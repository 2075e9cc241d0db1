using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;

namespace LaneMerge.Benchmarks;

/// <summary>
/// Every shipped level played headless from the fight button to the end of the match, all systems running.
/// One operation is a whole match; the extra columns turn it into the average frame, the speed against
/// real time (simulated seconds per wall second) and the bytes of an average frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
// Enough warm-up matches for the hot paths to reach fully optimised code before anything is measured.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 15, iterationCount: 7)]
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
