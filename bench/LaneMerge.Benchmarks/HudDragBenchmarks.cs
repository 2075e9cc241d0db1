using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace LaneMerge.Benchmarks;

/// <summary>
/// One play-mode frame of the whole game on a five-lane level: every system of the game's table runs, the
/// busy battle of <see cref="BattleBenchmarks"/> is fought on all lanes, a friendly base is held under the
/// finger and carried between two cell centres every frame, and the HUD is asked to refresh every frame.
/// <see cref="MoneyChanges"/> false: the HUD redraws the same values; true: the money differs every frame.
/// </summary>
[MemoryDiagnoser]
public class HudDragBenchmarks
{
    /// <summary>The first level with five lanes.</summary>
    public const int LevelNumber = 9;

    private const int Lines = 5;
    private const int PerSide = 10;
    private const int Money = 100_000;

    // The battle is fought beyond the enemy bases, so nobody reaches a base or the player's end.
    private const float FrontZ = 80f;

    private readonly List<UnitMB>[] _friendly = new List<UnitMB>[Lines];
    private readonly List<UnitMB>[] _enemy = new List<UnitMB>[Lines];
    private HeadlessHost _host = null!;
    private GameState _state = null!;
    private EcsWorld _world = null!;
    private EcsPool<UpdateUIEvent> _updateUi = null!;
    private Vector2 _cellA;
    private Vector2 _cellB;
    private bool _atB;

    [Params(false, true)]
    public bool MoneyChanges { get; set; }

    /// <summary>The game's table; the allocation harness swaps in tables with systems left out.</summary>
    public SystemTable Table { get; set; } = SystemTable.Game;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);

        // Every car level already reached and the tutorial over: no upgrade panel or hint stops the drag.
        BenchSave.Write(_host, LevelNumber, Money, topCar: 7);
        var error = GameBoot.Boot(_host.Application, null, LevelNumber, content => new LevelSceneBuilder(content) { Table = Table });
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }

        _host.Step();
        _state = GameState.Get(_host.Application)!;
        _world = _state.World;
        _updateUi = _world.GetPool<UpdateUIEvent>();
        PlaceBases();

        // Let the bases appear before the fight starts.
        _host.Step(180);
        BuildBattle();
        _state.GameMode = GameMode.play;
        StartDrag();
        if (_state.CurrentBeingDraggedEntity == GameState.NULL_ENTITY)
        {
            throw new InvalidOperationException("The drag did not pick the base up");
        }

        // Warm up: pools (effects above all), filters, contact sets and texts reach their working sizes,
        // which takes about a minute of game time.
        for (int i = 0; i < 3600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (MoneyChanges)
        {
            _state.PlayerResourceValue = Money + (_host.FrameCount & 1);
        }

        _updateUi.Add(_world.NewEntity());
        _atB = !_atB;
        _host.PointerMove(_atB ? _cellB : _cellA);
        _host.Step();
        BattleTreadmill.Step(_friendly, _enemy);
    }

    /// <summary>Friendly bases on the first row (levels 2 to 6) and one more behind the first lane, bought the game's way.</summary>
    private void PlaceBases()
    {
        var spawns = _world.GetPool<SpawnEvent>();
        for (int i = 0; i <= Lines; i++)
        {
            ref var spawn = ref spawns.Add(_world.NewEntity());
            spawn.SpawnType = SpawnTypes.FriendlyBaseOfUnits_new;
            spawn.ObjectSpawnLvl = i < Lines ? 2 + i : 3;
        }
    }

    /// <summary>Presses on the first lane's front base; the benchmark then carries it between its cell and the next lane's.</summary>
    private void StartDrag()
    {
        ref var grid = ref _world.GetPool<Grid>().Get(_state.GridEntity);
        _cellA = ToScreen(grid.GameGrid![0, 0].Transform.Position);
        _cellB = ToScreen(grid.GameGrid[1, 0].Transform.Position);
        _host.PointerDown(_cellA);
        _host.Step();
    }

    private Vector2 ToScreen(Vector3 world)
    {
        var camera = Camera.FindMain(_host.Scene) ?? throw new InvalidOperationException("The scene has no main camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void BuildBattle()
    {
        ref var grid = ref _world.GetPool<Grid>().Get(_state.GridEntity);
        grid.LastEnemyUnitDestinationZPosition = -1000f;
        var stats = new UnitParameterConfig { Speed = 1.5f, Health = 1e9f, Damage = 1f, Cooldown = 0.5f, UnitLvl = 1 };
        for (int line = 0; line < Lines; line++)
        {
            _friendly[line] = grid.FriendlyUnitOnLine![line];
            _enemy[line] = grid.EnemyUnitOnLine![line];
            float x = grid.GameGrid![line, 0].Transform.Position.X;
            for (int i = 0; i < PerSide; i++)
            {
                Unit(UnitTypes.FriendlyUnit, line, x, FrontZ - 5f - (2.5f * i), stats, i == 0);
                Unit(UnitTypes.EnemyUnit, line, x, FrontZ + (2.5f * i), stats, i == 0);
            }
        }
    }

    private void Unit(UnitTypes side, int line, float x, float z, UnitParameterConfig stats, bool first) =>
        UnitPlacement.Spawn(_state, (side == UnitTypes.EnemyUnit ? _enemy : _friendly)[line], side, line, new Vector3(x, 0f, z), stats, first, materials: 2);
}
