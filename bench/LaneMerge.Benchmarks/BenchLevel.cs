namespace LaneMerge.Benchmarks;

/// <summary>
/// One shipped level from a save with cars on every build-row cell: the level boots, the player taps the
/// fight button, and <see cref="PlayToTheEnd"/> steps frames until the match is decided.
/// </summary>
internal sealed class BenchLevel : IDisposable
{
    /// <summary>Five minutes of game time; no shipped level lasts that long.</summary>
    public const int MaxFrames = 5 * 60 * 60;

    private readonly HeadlessHost _host;
    private readonly string? _memoryFolder;
    private GameState _state = null!;

    public BenchLevel(int level)
    {
        // The match saves as it goes (a note shown, the end of the level), and a durable write waits on the
        // shared disk for milliseconds: in a folder in memory the frames measure the game, not the disk.
        _memoryFolder = Directory.Exists(MemoryRoot) ? Path.Combine(MemoryRoot, "lanemerge-bench-" + Guid.NewGuid().ToString("N")) : null;
        _host = new HeadlessHost(_memoryFolder, seed: 1);

        // Level-3 cars on the front row and level-2 cars behind them, the tutorial over.
        var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out var contentError)
            ?? throw new InvalidOperationException(contentError);
        int lanes = content.LevelsConfig.LevelParameterConfig[level - 1].GameGridSize.x;
        var bases = new List<Vector3Int>();
        for (int x = 0; x < lanes; x++)
        {
            bases.Add(new Vector3Int(x, 3, 0));
            bases.Add(new Vector3Int(x, 2, 1));
        }

        BenchSave.Write(_host, level, money: 50, topCar: 7, bases);
        var error = GameBoot.Boot(_host.Application, null, level, content => new LevelSceneBuilder(content) { Table = SystemTable.Game });
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }
    }

    public GameMode Outcome => _state.GameMode;

    /// <summary>Boots the level, lets the cars appear and taps the fight button.</summary>
    public void ReadyToFight()
    {
        _host.Step(60);
        _state = GameState.Get(_host.Application) ?? throw new InvalidOperationException("The level did not start");
        var fight = _host.Scene.FindObjectsOfType<Button>().Find(b => b.SceneObject.Name == "FightButton" && b.IsInteractable)
            ?? throw new InvalidOperationException("The fight button is not showing; showing: " + string.Join(", ", _host.Scene.FindObjectsOfType<Button>().Where(b => b.IsInteractable && b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject.Name)));
        _host.Tap(fight.GetScreenCenter());
        if (_state.GameMode != GameMode.play)
        {
            throw new InvalidOperationException("The fight did not start");
        }
    }

    /// <summary>Steps until the match is won or lost; returns the frames stepped.</summary>
    public int PlayToTheEnd()
    {
        int frames = 0;
        while (_state.GameMode == GameMode.play && frames < MaxFrames)
        {
            _host.Step();
            frames++;
        }

        return frames;
    }

    /// <summary>Where the data folder goes when the system has memory-backed files; elsewhere the temporary folder.</summary>
    public const string MemoryRoot = "/dev/shm";

    /// <summary>Whether the matches save into memory rather than onto the disk.</summary>
    public bool SavesInMemory => _memoryFolder is not null;

    public void Dispose()
    {
        _host.Dispose();
        if (_memoryFolder is not null)
        {
            try
            {
                Directory.Delete(_memoryFolder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
