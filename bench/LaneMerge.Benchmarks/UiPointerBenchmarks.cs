using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace LaneMerge.Benchmarks;

/// <summary>
/// The interface stage of the shipped level-9 scene in the middle of a battle, with the pointer resting
/// (present, not pressed) over the battlefield or over a button, as a desktop mouse or the autoplay player
/// leaves it. <see cref="InterfaceStage"/> runs the stage as a frame does, with nothing on the interface
/// moving; <see cref="PanelTweened"/> first moves the panel that holds the button by half a pixel, as a tween
/// does every frame, so the stage must look again; <see cref="Walk"/> (the baseline) is the public raycast,
/// which walks the whole interface every time.
/// </summary>
[MemoryDiagnoser]
public class UiPointerBenchmarks
{
    public const int LevelNumber = 9;

    private HeadlessHost _host = null!;
    private UiEventSystem _events = null!;
    private RectTransform _panel = null!;
    private Vector2 _panelAt;
    private Vector2 _point;
    private bool _nudged;

    [Params("battlefield", "button")]
    public string Pointer { get; set; } = "battlefield";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        BenchSave.Write(_host, LevelNumber, money: 500, topCar: 7, [new Vector3Int(0, 3, 0), new Vector3Int(1, 3, 0), new Vector3Int(2, 3, 0), new Vector3Int(3, 3, 0), new Vector3Int(4, 3, 0)]);
        if (GameBoot.Boot(_host.Application, null, LevelNumber, content => new LevelSceneBuilder(content) { Table = SystemTable.Game }) is { } error)
        {
            throw new InvalidOperationException(error);
        }

        _host.Step(60);
        var fight = Buttons().Find(b => b.SceneObject.Name == "FightButton" && b.IsInteractable)
            ?? throw new InvalidOperationException("the fight button is not showing");
        _host.Tap(fight.GetScreenCenter());

        // Five seconds of battle: the in-game panel is up and soldiers are out.
        _host.Step(300);
        if (GameState.Get(_host.Application) is not { GameMode: GameMode.play })
        {
            throw new InvalidOperationException("the battle ended before the measurement");
        }

        _events = _host.Scene.GetService<UiEventSystem>();
        var button = Buttons().Find(b => b.IsInteractable && _events.Raycast(b.GetScreenCenter())?.SceneObject.GetPartInParent<Button>() == b)
            ?? throw new InvalidOperationException("no button can be pointed at");
        _point = Pointer == "button" ? button.GetScreenCenter() : Battlefield();
        _panel = PanelOf(button);
        _panelAt = _panel.AnchoredPosition;

        // The mouse comes to rest: from now on the input holds a present pointer that is neither pressed nor released.
        _host.PointerMove(_point);
        _host.Step(2);
        if ((_events.Raycast(_point) is null) != (Pointer == "battlefield"))
        {
            throw new InvalidOperationException($"the pointer at {_point} is not over the {Pointer}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public UiElement? Walk() => _events.Raycast(_point);

    [Benchmark]
    public void InterfaceStage() => _events.OnFrameStage(FrameStage.InterfaceEvents);

    [Benchmark]
    public void PanelTweened()
    {
        _nudged = !_nudged;
        _panel.AnchoredPosition = _panelAt + new Vector2(_nudged ? 0.5f : 0f, 0f);
        _events.OnFrameStage(FrameStage.InterfaceEvents);
    }

    /// <summary>The canvas's top-level panel that holds the button.</summary>
    private static RectTransform PanelOf(Button button)
    {
        var t = button.Transform;
        while (t.Parent is { } parent && parent.SceneObject.GetPart<Canvas>() is null)
        {
            t = parent;
        }

        return t.SceneObject.GetPart<RectTransform>() ?? throw new InvalidOperationException("the panel has no rectangle");
    }

    private List<Button> Buttons() => _host.Scene.FindObjectsOfType<Button>();

    /// <summary>A point over the lanes that no interface element covers.</summary>
    private Vector2 Battlefield()
    {
        var screen = _host.Application.Screen;
        for (float y = 0.5f; y < 0.9f; y += 0.05f)
        {
            var p = new Vector2(screen.Width * 0.5f, screen.Height * y);
            if (_events.Raycast(p) is null)
            {
                return p;
            }
        }

        throw new InvalidOperationException("the interface covers the whole battlefield");
    }
}
