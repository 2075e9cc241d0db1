using System.Collections.Immutable;
using System.Numerics;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Tests.Turrets;

/// <summary>
/// Level 6 (four lines, seven rows) with the game's own templates, its turrets and saved level-1 bases, in play
/// mode. The play group keeps only the cooldown countdown and the turret systems, so nothing else fights;
/// the turrets fire every <see cref="Cooldown"/> seconds.
/// </summary>
public sealed class TurretFixture : IWorldFixture, IDisposable
{
    public const int Level = 6;
    public const float Cooldown = 1f;

    public TurretFixture(string bases, int progress = Level, int shots = 3)
    {
        string save = $$"""{"SceneNumber":{{Level}},"LevelProgressIndex":{{progress}},"PlayerResourceValue":50,"SavedBaseOfUnitData":[{{bases}}]}""";
        Game = new GameTestHost(saveFileText: save, level: Level, table: Table);
        Game.Content.GameConfig.TurretCooldown = Cooldown;
        Game.Content.GameConfig.ShootsCount = shots;

        // Until the level builder places them itself.
        var placed = Game.Scene.FindObjectsOfType<TurretMB>();
        Turrets = placed.Count > 0 ? placed : TurretTemplates.Build(Game.Scene, Game.Content);
        Game.Step();

        // The board is touched directly; the level's interface would take every press.
        Game.Scene.FindWithTag(InterfaceBuilder.CanvasTag)?.SetActive(false);
        State.GameMode = GameMode.play;
    }

    /// <summary>The game's groups with the turret systems written in at their rows and a quiet play group.</summary>
    public static SystemTable Table { get; } = SystemTable.Game with
    {
        Play = SystemTable.Game.Only("CooldownSystem", "TurretShootSystem", "RocketProjectileSystem").Play,
    };

    public GameTestHost Game { get; }

    public List<TurretMB> Turrets { get; }

    public GameState State => Game.State;

    public EcsWorld World => Game.World;

    public ref Grid Grid => ref World.GetPool<Grid>().Get(State.GridEntity);

    public GridCellMB Cell(int x, int z) => Grid.GameGrid![x, z].GetPart<GridCellMB>()!;

    public int BaseOn(int x, int z) => Cell(x, z)._placedBaseEntity;

    public BaseOfUnitMB Mb(int entity) => this.Get<BaseOfUnit>(entity).BaseOfUnitMB!;

    public List<int> Entities<T>()
        where T : struct
    {
        var list = new List<int>();
        foreach (int e in World.Filter<T>().End())
        {
            list.Add(e);
        }

        return list;
    }

    public int TurretEntity => Entities<TurretComponent>().Single();

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps until the condition holds; returns the frames stepped, or fails after <paramref name="max"/>.</summary>
    public int StepUntil(Func<bool> condition, int max = 60 * 20)
    {
        for (int f = 1; f <= max; f++)
        {
            Step();
            if (condition())
            {
                return f;
            }
        }

        throw new Xunit.Sdk.XunitException($"condition not met in {max} frames");
    }

    /// <summary>Steps until a new rocket is in the air; returns its entity.</summary>
    public int StepUntilLaunch()
    {
        var before = Entities<RocketProjectileComponent>();
        StepUntil(() => Entities<RocketProjectileComponent>().Except(before).Any());
        return Entities<RocketProjectileComponent>().Except(before).Single();
    }

    public Vector3 CellPosition(int x, int z) => Grid.GameGrid![x, z].Transform.Position;

    public void Dispose() => Game.Dispose();
}
