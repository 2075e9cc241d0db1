using BenchmarkDotNet.Attributes;

namespace LaneMerge.Benchmarks;

/// <summary>
/// One play-mode frame of the busy battle of <see cref="BenchBattle"/> at one, two and four times its units
/// and bases. The ratio column is the cost against the plain battle: linear growth reads 2 and 4.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private BenchBattle _battle = null!;

    [GlobalSetup(Target = nameof(Frame1x))]
    public void Setup1x() => _battle = new BenchBattle(1);

    [GlobalSetup(Target = nameof(Frame2x))]
    public void Setup2x() => _battle = new BenchBattle(2);

    [GlobalSetup(Target = nameof(Frame4x))]
    public void Setup4x() => _battle = new BenchBattle(4);

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark(Baseline = true)]
    public void Frame1x() => _battle.Frame();

    [Benchmark]
    public void Frame2x() => _battle.Frame();

    [Benchmark]
    public void Frame4x() => _battle.Frame();
}
