using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Input;

namespace LaneMerge.Game.Frame;

/// <summary>
/// The entry point of all game logic in a level scene: owns the world, the shared state and the five system
/// groups, runs the groups the match mode selects each frame, saves on quit and releases everything on teardown.
/// </summary>
public sealed class EcsStartup : Behaviour
{
    public const int FrameRate = 60;

    public EcsWorld? World;

    // Set by the scene.
    public int FriendlyMask;
    public int EnemyMask;
    public int GridCellMask;
    public AllPools? AllPools;
    public SoundConfig? SoundConfig;
    public GameConfig? GameConfig;
    public InterfaceConfig? InterfaceConfig;
    public LevelsConfig? LevelsConfig;

    /// <summary>Which systems go into which group; scenes use the game's table, tests may give their own.</summary>
    public SystemTable Table = SystemTable.Game;

    private EcsSystems? _initSystems;
    private EcsSystems? _beforePlaySystems;
    private EcsSystems? _playSystems;
    private EcsSystems? _winSystems;
    private EcsSystems? _loseSystems;
    private GameState? _gameState;

    public GameState? GameState => _gameState;

    public EcsSystems? InitSystems => _initSystems;

    public EcsSystems? BeforePlaySystems => _beforePlaySystems;

    public EcsSystems? PlaySystems => _playSystems;

    public EcsSystems? WinSystems => _winSystems;

    public EcsSystems? LoseSystems => _loseSystems;

    /// <summary>True once the start sequence has run.</summary>
    public bool Started => _gameState is not null;

    /// <summary>The start sequence. Runs before this behaviour's first frame step, once per scene.</summary>
    protected override void Start()
    {
        Time.TargetFrameRate = FrameRate;

        // A level starts running and with nothing in the hand, whatever the scene before left behind
        // (a pause of an open panel, a car held when Retry or Next was pressed).
        Time.TimeScale = 1f;
        Application.SetService(new DragState());
        World = new EcsWorld();
        World.Log = Application.Log;

        // A scene start never reuses the previous scene's state: it rebuilds it and reads the save file again.
        GameState.Clear(Application);
        _gameState = GameState.Initialize(this);
        _gameState.GameMode = GameMode.beforePlay;

        _initSystems = new EcsSystems(World, _gameState);
        _beforePlaySystems = new EcsSystems(World, _gameState);
        _playSystems = new EcsSystems(World, _gameState);
        _winSystems = new EcsSystems(World, _gameState);
        _loseSystems = new EcsSystems(World, _gameState);

        SystemTable.Fill(_initSystems, Table.Init);
        SystemTable.Fill(_beforePlaySystems, Table.BeforePlay);
        SystemTable.Fill(_playSystems, Table.Play);
        SystemTable.Fill(_winSystems, Table.Win);
        SystemTable.Fill(_loseSystems, Table.Lose);

        SystemTable.AppendDeleteHere(_beforePlaySystems);
        SystemTable.AppendDeleteHere(_playSystems);
        SystemTable.AppendDeleteHere(_winSystems);
        SystemTable.AppendDeleteHere(_loseSystems);

        EcsSystems[] all = [_initSystems, _beforePlaySystems, _playSystems, _winSystems, _loseSystems];
        ComponentPools.CreateAll(World);
        InjectAllSystems(all);
        InitAllSystems(all);
    }

    /// <summary>The frame step. The mode is read again before each group, so a switch takes effect in the same frame.</summary>
    protected override void Update()
    {
        if (_beforePlaySystems is null)
        {
            return;
        }

        _beforePlaySystems.Run();
        if (((int)CurrentMode() & 1) != 0)
        {
            _playSystems!.Run();
        }

        if (((int)CurrentMode() & 2) != 0)
        {
            _winSystems!.Run();
        }

        if (CurrentMode() == GameMode.lose)
        {
            _loseSystems!.Run();
        }
    }

    protected override void OnApplicationQuit() => _gameState?.Save();

    /// <summary>Teardown: releases the groups and the world.</summary>
    protected override void OnDestroy()
    {
        if (_initSystems is not null)
        {
            _initSystems.Destroy();
            _initSystems.World.Destroy();
            _initSystems = null;
        }

        _beforePlaySystems?.Destroy();
        _beforePlaySystems = null;
        _playSystems?.Destroy();
        _playSystems = null;
        _winSystems?.Destroy();
        _winSystems = null;
        _loseSystems?.Destroy();
        _loseSystems = null;
    }

    private static void InjectAllSystems(EcsSystems[] groups)
    {
        foreach (var g in groups)
        {
            g.Inject();
        }
    }

    private static void InitAllSystems(EcsSystems[] groups)
    {
        foreach (var g in groups)
        {
            g.Init();
        }
    }

    private GameMode CurrentMode() => (GameState.Get(Application) ?? _gameState!).GameMode;
}
