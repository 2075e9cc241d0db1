using System.Collections.Immutable;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Input;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Outcome;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Frame;

/// <summary>
/// The five system groups and the order of their systems, in one place. Order is behaviour here: a record
/// added by one system is seen by the later systems of the same frame and by the earlier ones only next frame.
/// </summary>
public sealed record SystemTable(
    ImmutableArray<SystemEntry> Init,
    ImmutableArray<SystemEntry> BeforePlay,
    ImmutableArray<SystemEntry> Play,
    ImmutableArray<SystemEntry> Win,
    ImmutableArray<SystemEntry> Lose)
{
    /// <summary>The game's groups.</summary>
    public static SystemTable Game { get; } = new(
        Init:
        [
            new("InputInit", () => new InputInit()),
            new("InitInterface", () => new InitInterface()),
            new("InitSounds", () => new InitSounds()),
            new("InitPools", () => new InitPools()),
            new("VibrationInit", () => new VibrationInit()),
            new("GridInit", () => new GridInit()),
            new("InitCamera", () => new InitCamera()),
            new("LevelControllerInit", () => new LevelControllerInit()),
            new("EnemyBaseInit", () => new EnemyBaseInit()),
            new("Canvas3DInit", () => new Canvas3DInit()),
            new("InitTutorial", () => new InitTutorial()),
            new("InitTurrets", () => new InitTurrets()),
        ],
        BeforePlay:
        [
            new("CreditsSystem", () => new CreditsSystem()),
            new("SoundSystem", () => new SoundSystem()),
            new("VibrationSystem", () => new VibrationSystem()),
            new("InputSystem", () => new InputSystem()),
            new("CheckUnitsDistanceSystem", () => new CheckUnitsDistanceSystem()),
            new("DragSystem", () => new DragSystem()),

            // Damage before spawning: a merge's damage lands before the merged base appears.
            new("DamageSystem", () => new DamageSystem()),
            new("MatchSoundsSystem", () => new MatchSoundsSystem()),
            new("SpawnSystem", () => new SpawnSystem()),
            new("UpgradePanelSystem", () => new UpgradePanelSystem()),
            new("StartDragItemSystem", () => new StartDragItemSystem()),
            new("DragItemSystem", () => new DragItemSystem()),
            new("UpdateUIElementsSystem", () => new UpdateUIElementsSystem()),
            new("GridBlinkEffectSystem", () => new GridBlinkEffectSystem()),
            new("CreateEffectEventSystem", () => new CreateEffectEventSystem()),
            new("TutorialSystem", () => new TutorialSystem()),
            new("PointerBlinkSystem", () => new PointerBlinkSystem()),
        ],
        Play:
        [
            new("BarricadeSystem", () => new BarricadeSystem()),
            new("AtBarricadeSystem", () => new AtBarricadeSystem()),
            new("ExplosionParticleSystem", () => new ExplosionParticleSystem()),
            new("SoundSystem", () => new SoundSystem()),
            new("VibrationSystem", () => new VibrationSystem()),
            new("CreditsSystem", () => new CreditsSystem()),
            new("SetFirstUnitOnLineSystem", () => new SetFirstUnitOnLineSystem()),
            new("CooldownSystem", () => new CooldownSystem()),
            new("BaseSpawnSystemHandler", () => new BaseSpawnSystemHandler()),
            new("BaseRideOnLineSystem", () => new BaseRideOnLineSystem()),
            new("BaseOfUnitPrepareShootSystem", () => new BaseOfUnitPrepareShootSystem()),
            new("TransitionToShootingSystem", () => new TransitionToShootingSystem()),
            new("UnitFlickeringSystem", () => new UnitFlickeringSystem()),
            new("ShootingSystem", () => new ShootingSystem()),
            new("UnitImmortalityTimerSystem", () => new UnitImmortalityTimerSystem()),
            new("UnitMoveSystem", () => new UnitMoveSystem()),
            new("ProjectileMoveSystem", () => new ProjectileMoveSystem()),
            new("TurretShootSystem", () => new TurretShootSystem()),
            new("RocketProjectileSystem", () => new RocketProjectileSystem()),
            new("LineCloseSystem", () => new LineCloseSystem()),
            new("GridCellColorChangedSystem", () => new GridCellColorChangedSystem()),
            new("BombOverlapSystem", () => new BombOverlapSystem()),
            new("WinCheckSystem", () => new WinCheckSystem()),
            new("UnitAnimationSystem", () => new UnitAnimationSystem()),
            new("LoseCheckSystem", () => new LoseCheckSystem()),
            new("TimeScaleSystem", () => new TimeScaleSystem()),
            new("AnimatorUnscaledTimePlayerSystem", () => new AnimatorUnscaledTimePlayerSystem()),
        ],
        Win:
        [
            new("WinSystem", () => new WinSystem()),
            new("CreditsSystem", () => new CreditsSystem()),
            new("SoundSystem", () => new SoundSystem()),
        ],
        Lose:
        [
            new("LoseSystem", () => new LoseSystem()),
            new("CreditsSystem", () => new CreditsSystem()),
            new("SoundSystem", () => new SoundSystem()),
        ]);

    /// <summary>
    /// A partial game for tests and benchmarks: only the named systems, each in its group and in the game's
    /// order (a system that sits in several groups is kept in all of them). Every name must be in the table.
    /// </summary>
    public SystemTable Only(params string[] names)
    {
        var unknown = names.Where(n => !AllRows.Any(r => r.Name == n)).ToList();
        if (unknown.Count > 0)
        {
            throw new ArgumentException($"not in the system table: {string.Join(", ", unknown)}", nameof(names));
        }

        return new SystemTable(Keep(Init), Keep(BeforePlay), Keep(Play), Keep(Win), Keep(Lose));

        ImmutableArray<SystemEntry> Keep(ImmutableArray<SystemEntry> rows) => [.. rows.Where(r => names.Contains(r.Name))];
    }

    /// <summary>Every row of the five groups, in frame order.</summary>
    public IEnumerable<SystemEntry> AllRows => Init.Concat(BeforePlay).Concat(Play).Concat(Win).Concat(Lose);

    /// <summary>Adds a fresh instance of every system of the rows, in order.</summary>
    public static void Fill(EcsSystems group, ImmutableArray<SystemEntry> rows)
    {
        foreach (var row in rows)
        {
            group.Add(row.Factory());
        }
    }

    /// <summary>Appends the events deleted after the last system of each of the four run groups, in this order.</summary>
    public static void AppendDeleteHere(EcsSystems group) =>
        group.DelHere<CreditsEvent>().DelHere<ClickEvent>().DelHere<FailClickEvent>().DelHere<BuyEvent>();
}
