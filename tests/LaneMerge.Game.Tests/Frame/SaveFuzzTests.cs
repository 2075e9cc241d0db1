using LaneMerge.SaveFuzz;
using Xunit.Abstractions;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>Seeded damage to every kind of file the game reads: every case loads a sound state or is refused, nothing throws.</summary>
public sealed class SaveFuzzTests
{
    private readonly ITestOutputHelper _output;

    public SaveFuzzTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Loads the content anew on each access.
    /// </summary>
    private static GameContent Content => ContentLoader.Load(ContentLoader.DefaultDirectory, out _)!;

    [Fact]
    public void Readers_TenThousandMutatedFiles_NoCrashAndNoUnsoundState()
    {
        var report = SaveFuzzRun.Readers(10_000, seed: 20261224, SaveLimits.For(Content));

        foreach (var line in report.Lines())
        {
            _output.WriteLine(line);
        }

        Assert.Empty(report.Failures);
        Assert.Equal(10_000, report.Loaded + report.Clamped + report.KeptAside);
        Assert.True(report.Loaded > 0 && report.Clamped > 0 && report.KeptAside > 0, "the mutations reach every outcome");

        // Every kind of file the game reads is damaged, and each is both read and refused somewhere in the run.
        Assert.Equal(FuzzSeeds.All(SaveLimits.For(Content)).Select(k => k.Name).Order(StringComparer.Ordinal), report.Kinds.Keys);
        Assert.All(report.Kinds, k => Assert.True(k.Value.Loaded > 0 && k.Value.KeptAside > 0, k.Key));
    }

    [Fact]
    public void Saver_MutatedSavesOnRealFiles_LoadSoundOrAreKeptAsideByteForByte()
    {
        var report = SaveFuzzRun.Files(200, seed: 7, Content);

        foreach (var line in report.Lines())
        {
            _output.WriteLine(line);
        }

        Assert.Empty(report.Failures);
        Assert.True(report.KeptAside > 0 && report.Loaded + report.Clamped > 0);
    }
}
