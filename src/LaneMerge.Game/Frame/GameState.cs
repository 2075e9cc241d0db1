using LaneMerge.Engine;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Frame;

/// <summary>
/// The shared state every system and scene behaviour receives: the world, configuration, pools, the
/// well-known entities, the player's saved progress and the counters of the running match. One per level
/// scene start; the current one is kept on the application (<see cref="Get"/>), never in a static.
/// </summary>
public sealed class GameState
{
    public const int NULL_ENTITY = -1;

    public EcsWorld World;

    public int FriendlyMask;
    public int EnemyMask;
    public int GridCellMask;

    public SoundConfig SoundConfig;
    public GameConfig GameConfig;
    public LevelsConfig LevelsConfig;
    public InterfaceConfig InterfaceConfig;
    public AllPools AllPools;

    /// <summary>The live pools; every entry is unfilled until InitPools has run.</summary>
    public AllPools ActivePools = new();

    public bool Sounds;
    public bool Music;
    public bool Vibration;

    public int SceneNumber;
    private int _levelProgressIndex;

    /// <summary>Levels won so far plus one; the battlefield's biome follows it.</summary>
    public int LevelProgressIndex
    {
        get => _levelProgressIndex;
        set
        {
            _levelProgressIndex = value;
            App.GetService<Backdrop>().Biome = Biomes.ForProgress(value);
        }
    }
    public int CurrentMaxBaseLVL;
    public int CurrentPrice1LvlCar;
    public int TutorialStage;
    public List<Vector3Int> SavedBaseOfUnitData;

    public int BasesCount;
    public int MinesCount;
    public int BarricadesCount;

    public string ShaderMaterialFilling;
    public string UnitMaterialFlickerValue;

    public int InputEntity;
    public int InterfaceEntity;
    public int SoundsEntity;
    public int VibrationEntity;
    public int GridEntity;
    public int CameraEntity;
    public int LevelControllerEntity;
    public int TutorialEntity;
    public int CurrentBeingDraggedEntity;

    public List<GridCellMB> PlayableGridCells;
    public List<int> EnemyBaseEntities;

    // What the running attempt began with; null before the fight.
    private AttemptStart? _attemptStart;

    // What the host draws of this match: written here as the currency and the mode change.
    private readonly MatchView _view;
    private GameMode _gameMode;
    private int _playerResourceValue;

    private GameState(EcsStartup startup)
    {
        SavedBaseOfUnitData = new List<Vector3Int>();
        PlayableGridCells = new List<GridCellMB>();
        EnemyBaseEntities = new List<int>();
        CurrentBeingDraggedEntity = NULL_ENTITY;
        ShaderMaterialFilling = MaterialProperties.Fill;
        UnitMaterialFlickerValue = MaterialProperties.Damage;

        App = startup.Application;
        Scene = startup.Scene;
        _view = App.GetService<MatchView>();
        _view.Begin(Scene);
        GameMode = GameMode.beforePlay;
        World = startup.World ?? new EcsWorld();
        AllPools = startup.AllPools ?? new AllPools();
        SoundConfig = startup.SoundConfig ?? new SoundConfig();
        GameConfig = startup.GameConfig ?? new GameConfig();
        LevelsConfig = startup.LevelsConfig ?? new LevelsConfig();
        InterfaceConfig = startup.InterfaceConfig ?? new InterfaceConfig();
        FriendlyMask = startup.FriendlyMask;
        EnemyMask = startup.EnemyMask;
        GridCellMask = startup.GridCellMask;

        Load();

        MinesCount = GameConfig.MaximumMines;
        BarricadesCount = GameConfig.MaximumBarricades;
    }

    public GameMode GameMode
    {
        get => _gameMode;
        set
        {
            _gameMode = value;
            _view.CarsCanBePicked = value is GameMode.beforePlay or GameMode.play;
        }
    }

    public int PlayerResourceValue
    {
        get => _playerResourceValue;
        set
        {
            _playerResourceValue = value;
            _view.Currency = value;
        }
    }

    /// <summary>The application this game runs in: log, time, random numbers, data directory.</summary>
    public Application App { get; }

    /// <summary>The level scene the state belongs to; pools create their copies here.</summary>
    public Scene Scene { get; }

    /// <summary>Forgets the application's current state, so the next <see cref="Initialize"/> builds a new one.</summary>
    public static void Clear(Application app)
    {
        app.GetService<GameStateHolder>().Current = null;
        app.GetService<MatchView>().End();
    }

    /// <summary>The application's current state, or a new one built from the startup (which reads the save file).</summary>
    public static GameState Initialize(EcsStartup startup)
    {
        var holder = startup.Application.GetService<GameStateHolder>();
        return holder.Current ??= new GameState(startup);
    }

    public static GameState? Get(Application app) => app.GetService<GameStateHolder>().Current;

    /// <summary>Number of level-1 bases in one base of level n: 2^(n-1), truncated (n = 0 gives 0).</summary>
    public static int GetNthProgression(int n) => (int)MathF.Pow(2f, n - 1);

    public void NextTutorialStage()
    {
        TutorialStage += 1;
        int e = World.NewEntity();
        World.GetPool<TutorialEvent>().Add(e);
    }

    public void Load()
    {
        var data = new JsonSaver(App).Load(false);
        Sounds = data.Sounds;
        Music = data.Music;
        Vibration = data.Vibration;
        PlayerResourceValue = data.PlayerResourceValue;
        SceneNumber = data.SceneNumber;
        TutorialStage = data.TutorialStage;
        LevelProgressIndex = data.LevelProgressIndex;
        SavedBaseOfUnitData = data.SavedBaseOfUnitData;
        CurrentMaxBaseLVL = data.CurrentMaxBaseLVL;
        CurrentPrice1LvlCar = data.CurrentPrice1LvlCar;

        // The level being played is this scene, whatever the save names: a level opened directly (--level)
        // or a save corrected on the way must not leave the HUD, reward and cooldowns on another level.
        int scene = Scene.BuildIndex;
        if (scene >= 1 && scene <= LevelsConfig.LevelParameterConfig.Count && scene != SceneNumber)
        {
            App.Log.Info($"Playing level scene {scene}; the save named scene {SceneNumber}");
            SceneNumber = scene;
        }
    }

    /// <summary>
    /// The fight starts an attempt at the level: its coins, price and board are saved, and until the match is won
    /// every save keeps them. A lost or abandoned attempt then costs the same however it is left (Retry, Restart
    /// level, closing the window): what the fight earned and bought goes, what the player came in with stays.
    /// </summary>
    public void BeginAttempt()
    {
        _attemptStart = null;
        SaveBaseOfUnitData();
        _attemptStart = new AttemptStart(PlayerResourceValue, CurrentPrice1LvlCar, CurrentMaxBaseLVL, SavedBaseOfUnitData.ToList());
        Save();
    }

    public void Save()
    {
        SaveBaseOfUnitData();
        var attempt = GameMode is GameMode.play or GameMode.lose ? _attemptStart : null;
        var data = new SavedData
        {
            Sounds = Sounds,
            Music = Music,
            Vibration = Vibration,
            PlayerResourceValue = attempt?.Coins ?? PlayerResourceValue,
            SceneNumber = SceneNumber,
            TutorialStage = TutorialStage,
            LevelProgressIndex = LevelProgressIndex,
            SavedBaseOfUnitData = attempt?.Bases ?? SavedBaseOfUnitData,
            CurrentMaxBaseLVL = attempt?.MaxBaseLevel ?? CurrentMaxBaseLVL,
            CurrentPrice1LvlCar = attempt?.Price ?? CurrentPrice1LvlCar,
        };
        if (new JsonSaver(App).Save(data))
        {
            App.Log.Info("Save");
        }
    }

    /// <summary>Rebuilds the saved base list from the build rows of the grid, column by column.</summary>
    public void SaveBaseOfUnitData()
    {
        // No grid yet (the grid set-up has not run): keep what was loaded instead of wiping the player's bases.
        if (!World.IsAlive(GridEntity) || !World.GetPool<Grid>().Has(GridEntity))
        {
            return;
        }

        ref var grid = ref World.GetPool<Grid>().Get(GridEntity);
        if (grid.GameGrid is null)
        {
            return;
        }

        SavedBaseOfUnitData.Clear();
        for (int x = 0; x < grid.Size.x; x++)
        {
            for (int z = 0; z < GameConfig.MaximumBuildingLines; z++)
            {
                SavedBaseOfUnitData.Add(SavedTriple(grid, x, z));
            }
        }
    }

    /// <summary>Raises a merged-base spawn request for every saved base whose cell exists in this level, and reserves the cell.</summary>
    public void LoadBaseOfUnitData()
    {
        if (SavedBaseOfUnitData.Count == 0 || SceneNumber == 0)
        {
            return;
        }

        if (!World.GetPool<Grid>().Has(GridEntity))
        {
            App.Log.Error("Saved bases cannot be restored: the grid is not built");
            return;
        }

        ref var grid = ref World.GetPool<Grid>().Get(GridEntity);
        var levels = LevelsConfig.LevelParameterConfig;
        int columns = SceneNumber >= 1 && SceneNumber <= levels.Count ? levels[SceneNumber - 1].GameGridSize.x : grid.Size.x;
        int carLevels = SaveLimits.For(App).CarLevels;
        var spawns = World.GetPool<SpawnEvent>();
        foreach (var t in SavedBaseOfUnitData)
        {
            // The grid bound matters when a level is started directly: its grid may be smaller than the saved level's.
            if (t.y < 1 || t.x >= columns || t.x < 0 || t.x >= grid.Size.x || t.z < 0 || t.z >= grid.Size.y)
            {
                continue;
            }

            // A car with no pool behind it would reserve the cell and never come: drop it rather than the board.
            var cellObject = grid.GameGrid![t.x, t.z];
            var savedCell = cellObject.GetPart<GridCellMB>();
            if (t.y > carLevels || savedCell is { _placedBaseEntity: not 0 })
            {
                App.Log.Warning($"Saved car {t} dropped: {(t.y > carLevels ? $"car levels go from 1 to {carLevels}" : "its cell already holds a car")}");
                continue;
            }

            int c = World.NewEntity();
            ref var spawn = ref spawns.Add(c);
            spawn.SpawnType = SpawnTypes.FriendlyBaseOfUnits_merged;
            spawn.ObjectSpawnLvl = t.y;
            spawn.GridPosition = new Vector2Int(t.x, t.z);
            spawn.SpawnPositionTransform = cellObject.Transform;
            if (savedCell is { } cell)
            {
                cell._placedBaseEntity = c;
                cell.CanBuild = false;
            }
        }
    }

    private Vector3Int SavedTriple(Grid grid, int x, int z)
    {
        if (z >= grid.Size.y || grid.GameGrid![x, z]?.GetPart<GridCellMB>() is not { } cell || cell._placedBaseEntity < 1)
        {
            return default;
        }

        int entity = cell._placedBaseEntity;
        if (World.IsAlive(entity) && World.GetPool<BaseOfUnit>().Has(entity))
        {
            return new Vector3Int(x, World.GetPool<BaseOfUnit>().Get(entity).BaseOfUnitLvl, z);
        }

        // A restored base not spawned yet: the cell still holds its request.
        if (World.IsAlive(entity) && World.GetPool<SpawnEvent>().Has(entity))
        {
            return new Vector3Int(x, World.GetPool<SpawnEvent>().Get(entity).ObjectSpawnLvl, z);
        }

        return default;
    }
}

/// <summary>The coins, price, highest car and board an attempt at a level began with.</summary>
internal sealed record AttemptStart(int Coins, int Price, int MaxBaseLevel, List<Vector3Int> Bases);
