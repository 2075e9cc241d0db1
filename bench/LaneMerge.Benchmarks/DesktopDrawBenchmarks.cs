using BenchmarkDotNet.Attributes;
using LaneMerge.Desktop.Hosting;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Desktop.Ui;
using Raylib_cs;

namespace LaneMerge.Benchmarks;

/// <summary>
/// One desktop draw of a busy battle, the way the window draws it: the 3D pass (ground, cars, figures with
/// their rims and side rings, shots, particles), the battle marks over it (badges, health bars, trails,
/// rewards) and the interface. The level is played from a full board through the real Fight button until
/// both sides crowd the lanes, then frozen, so every draw sees the same frame. Needs a display: a hidden
/// window makes the GL context (run under xvfb-run on a machine without one).
/// <see cref="Scene3D"/> is the baseline: the ratio shows what the marks and the interface add.
/// </summary>
[MemoryDiagnoser]
public class DesktopDrawBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneRenderer _scene = null!;
    private BattleOverlay _overlay = null!;
    private CanvasRenderer _canvas = null!;
    private UiFont _font = null!;
    private DrawCallCounter? _drawCalls;

    [Params(10, 20)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && !DisplayCheck.HasDisplay())
        {
            throw new InvalidOperationException("the draw benchmark needs a display: run it under xvfb-run");
        }

        _host = new HeadlessHost(seed: 1);
        int top = Level >= 20 ? 7 : 5;
        var bases = Enumerable.Range(0, 10).Select(i => new Vector3Int(i / 2, 1 + ((i * 3) % top), i % 2)).ToList();

        BenchSave.Write(_host, Level, money: 5000, topCar: top, bases);
        if (GameBoot.Boot(_host.Application, null, Level) is { } error)
        {
            throw new InvalidOperationException(error);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowSetup.DefaultWidth, WindowSetup.DefaultHeight, "draw benchmark");
        Raylib.SetTargetFPS(0);
        _host.Application.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        _host.Step(3);
        var fight = _host.Scene.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == "FightButton");
        _host.Tap(fight.GetScreenCenter());

        // Eight seconds of battle: soldiers of both sides on every lane, shots in the air, bursts playing.
        _host.Step(480);
        if (GameState.Get(_host.Application) is not { GameMode: GameMode.play })
        {
            throw new InvalidOperationException("the battle ended before it got busy");
        }

        _font = new UiFont(FontLocator.Find());
        _scene = new SceneRenderer(_host.Application);
        _overlay = new BattleOverlay(_host.Application, _font, _scene);
        _canvas = new CanvasRenderer(_host.Application, _font, _scene);

        // First draws build the GPU meshes, car icons, marks and text layouts.
        for (int i = 0; i < 10; i++)
        {
            WholeFrame();
        }

        // The GL draw calls of each kind of frame, for the log beside the times (the frame is frozen, so one of each says it).
        _drawCalls = DrawCallCounter.TryInstall(out string reason);
        if (_drawCalls is null)
        {
            Console.WriteLine($"// draw calls not counted: {reason}");
            return;
        }

        long c0 = _drawCalls.Count;
        Scene3D();
        long c1 = _drawCalls.Count;
        WholeFrame();
        Console.WriteLine($"// draw calls per frame, level {Level}: Scene3D {c1 - c0}, WholeFrame {_drawCalls.Count - c1}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _drawCalls?.Dispose();
        _scene.Dispose();
        _font.Dispose();
        Raylib.CloseWindow();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Scene3D()
    {
        Raylib.BeginDrawing();
        _scene.Draw();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void WholeFrame()
    {
        Raylib.BeginDrawing();
        _scene.Draw();
        _overlay.Draw();
        _canvas.Draw();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
    }
}
