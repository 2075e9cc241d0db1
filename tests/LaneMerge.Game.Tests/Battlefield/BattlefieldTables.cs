using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;

namespace LaneMerge.Game.Tests.Battlefield;

/// <summary>The level set-up systems alone, in their group order, with nothing running afterwards.</summary>
public static class BattlefieldTables
{
    public static SystemTable SetUpOnly { get; } = SystemTable.Game with
    {
        Init =
        [
            new("InitPools", () => new InitPools()),
            new("GridInit", () => new GridInit()),
            new("InitCamera", () => new InitCamera()),
            new("LevelControllerInit", () => new LevelControllerInit()),
            new("EnemyBaseInit", () => new EnemyBaseInit()),
        ],
        Run = [],
        BeforePlay = [],
        Play = [],
        Win = [],
        Lose = [],
    };
}
