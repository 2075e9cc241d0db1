using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>A system that leaks in a Debug build stops the tests and the autoplay player, not just a log line.</summary>
public sealed class LeakCheckTests
{
    /// <summary>Leaves one entity with no component on its first run.</summary>
    private sealed class LeakySystem : IEcsRunSystem
    {
        private bool _done;

        public void Run(EcsSystems systems)
        {
            if (!_done)
            {
                _done = true;
                systems.World.NewEntity();
            }
        }
    }

    private static SystemTable WithLeak => SystemTable.Game with
    {
        BeforePlay = [.. SystemTable.Game.BeforePlay, new("LeakySystem", () => new LeakySystem())],
    };

    private static bool DebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    [SkippableFact]
    public void TestHost_LeakingSystem_FailsTheStepThatLeaked()
    {
        Skip.IfNot(DebugBuild, "the leak check runs in Debug builds only: dotnet test -c Debug");
        using var game = new GameTestHost(table: WithLeak);

        var e = Assert.Throws<InvalidOperationException>(() => game.Step());

        Assert.Contains("LeakySystem left entity", e.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void BoardChecker_LeakingSystem_IsABreak()
    {
        Skip.IfNot(DebugBuild, "the leak check runs in Debug builds only: dotnet test -c Debug");
        using var game = new GameTestHost(table: WithLeak, failOnLeak: false);
        var checker = new BoardChecker(game.App);

        game.Step(2);
        var found = checker.Check();

        Assert.Equal(BoardRules.NoEcsLeak, found?.Rule);
        Assert.Contains("LeakySystem left entity", found!.Details, StringComparison.Ordinal);
    }
}
