using System.Numerics;
using BenchmarkDotNet.Attributes;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Benchmarks;

/// <summary>
/// What the autoplay player and the board checker add to every frame of a sweep, on a greedy match of level
/// 10 held mid-battle (cars on every lane, soldiers fighting): a look at the screen into the player's one
/// view and the greedy decision on it, and the checker's rules, against a view captured afresh the way every
/// look was once made. Allocated bytes per operation are the figure: the reused view and the checker should
/// show none. The checker is timed twice: on the held frame (nothing moved since its last look, as between
/// most frames of a match) and after a frame on which the interface moved and a pool handed out a copy and
/// took it back, so every look it keeps between frames is made again.
/// </summary>
[MemoryDiagnoser]
public class AutoplayLookBenchmarks
{
    private const int LevelNumber = 10;

    // Game time played before the frame is held: the match has begun and the board is full.
    private const int FramesIn = 1500;

    private HeadlessHost _host = null!;
    private AutoplayView _view = null!;
    private GreedyPolicy _policy = null!;
    private BoardChecker _checker = null!;
    private Random _random = null!;
    private RectTransform _moved = null!;
    private Pool _pool = null!;
    private float _nudge = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        var app = _host.Application;
        var error = GameBoot.Boot(app, null, LevelNumber);
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }

        File.WriteAllText(Path.Combine(_host.DataDirectory, JsonSaver.FileName), ArrivalSave.For(app.GetService<GameContent>(), LevelNumber)!);
        app.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);
        var player = new AutoplayPlayer(app, new GreedyPolicy(), 1);
        _checker = new BoardChecker(app);
        for (int i = 0; i < FramesIn; i++)
        {
            player.BeforeFrame();
            _host.Step();
            _checker.Check();
        }

        if (GameState.Get(app) is not { GameMode: GameMode.play })
        {
            throw new InvalidOperationException($"level {LevelNumber} is not in play after {FramesIn} frames");
        }

        // A button away from the board, and the soldiers' pool of the first level of car.
        _moved = app.Scenes.Active!.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == "PauseButton").RectTransform;
        _pool = GameState.Get(app)!.ActivePools.Find("FriendlyUnitLvl1Pool") ?? throw new InvalidOperationException("no soldier pool");
        _view = new AutoplayView();
        _policy = new GreedyPolicy();
        _random = new Random(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int FreshCaptureAndDecision()
    {
        var view = AutoplayView.Capture(_host.Application);
        return view.Cars.Count + (_policy.Next(view, _random)?.Frames.Count ?? 0);
    }

    [Benchmark]
    public int ReusedLookAndDecision()
    {
        _view.Look(_host.Application);
        return _view.Cars.Count + (_policy.Next(_view, _random)?.Frames.Count ?? 0);
    }

    [Benchmark]
    public bool CheckerRules() => _checker.Check() is null;

    [Benchmark]
    public bool CheckerRulesAfterAMove()
    {
        _nudge = -_nudge;
        _moved.AnchoredPosition += new Vector2(_nudge, 0f);
        var copy = _pool.GetFromPool();
        copy!.SetActive(false);
        _pool.ReturnToPool(copy);
        return _checker.Check() is null;
    }
}
