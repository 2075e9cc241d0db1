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

    /// <summary>A table with the battlefield's systems filled into their rows.</summary>
    public static SystemTable WithBattlefield(SystemTable table)
    {
        var factories = new Dictionary<string, Func<Engine.Ecs.IEcsSystem>>
        {
            ["GridInit"] = () => new GridInit(),
            ["InitCamera"] = () => new InitCamera(),
            ["LevelControllerInit"] = () => new LevelControllerInit(),
            ["EnemyBaseInit"] = () => new EnemyBaseInit(),
        };
        return table with
        {
            Init = [.. table.Init.Select(r => r.Factory is null && factories.TryGetValue(r.Name, out var make) ? r with { Factory = make } : r)],
        };
    }
}
