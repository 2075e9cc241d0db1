using System.Diagnostics;
using System.Globalization;
using LaneMerge.Desktop.Audio;
using LaneMerge.Desktop.Commands;
using LaneMerge.Desktop.Input;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Desktop.Replay;
using LaneMerge.Desktop.Ui;
using LaneMerge.Engine.Replay;
using Raylib_cs;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// The windowed host: feeds input into the application, steps it once per frame, draws the scene and its
/// interface and plays its audio. Closing the window quits the application (the game saves then).
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>A --frames run steps fixed frames so its screenshot is the same on every machine.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    public const string FirstFrameLog = "First frame on screen after ";

    private readonly Application _app;
    private readonly GameOptions _options;
    private readonly InputFeeder _input;
    private readonly Shortcuts _shortcuts;
    private readonly SceneRenderer _scene;
    private readonly BattleOverlay _overlay;
    private readonly PointerFeedback _pointer;
    private readonly WindowTracker _window;
    private readonly CanvasRenderer _canvas;
    private readonly UiFont _font;
    private readonly AudioOutput _audio;
    private readonly ScriptPlayer? _script;
    private readonly FocusWatcher _focus;
    private readonly ReplayPlayback? _playback;
    private readonly ReplayControls? _replayControls;
    private readonly DrawCallCounter? _drawCalls;
    private string? _replayResult;
    private float _replayOwed;
    private int _targetFps = int.MinValue;
    private bool _focused;

    private DesktopWindow(Application app, GameOptions options, WindowPlacement placement, UiFont font, Task<SoundDevice> audioDevice, IReadOnlyList<ScriptStep>? script, WindowRun run)
    {
        _app = app;
        _options = options;
        _window = new WindowTracker(placement);
        _font = font;
        _audio = new AudioOutput(app, audioDevice);
        _script = script is null ? null : new ScriptPlayer(app, script);
        app.Log.Info(_font.IsTrueType ? $"Font: {_font.Path}" : "Font: no TrueType font found, using the built-in font");
        _scene = new SceneRenderer(app);
        _canvas = new CanvasRenderer(app, _font, _scene);
        _overlay = new BattleOverlay(app, _font, _scene);
        _pointer = new PointerFeedback(app, _scene);
        _input = new InputFeeder(app);
        _shortcuts = new Shortcuts(app) { Recorder = run.Recorder };
        _focus = new FocusWatcher(app);
        _drawCalls = DrawCallCounter.TryInstall(out string noCount);
        if (_drawCalls is null)
        {
            app.Log.Info($"Draw calls are not counted: {noCount}");
        }
        _playback = run.Playback;
        if (_playback is not null)
        {
            // The recorded window's size, so the game lays out and draws as it did.
            _replayControls = new ReplayControls(_font);
            _playback.ScreenChanged = (w, h) => Raylib.SetWindowSize(w, h);
            Raylib.SetWindowSize(_playback.App.Screen.Width, _playback.App.Screen.Height);
        }

        // Only losing focus pauses: a window that opens without it (no window manager) is not left paused.
        _focused = Raylib.IsWindowFocused();
        SyncScreen();
    }

    /// <summary>
    /// Opens the window while <paramref name="boot"/> puts the game into the application on another thread,
    /// then builds the window's parts on this one. Opening the window is most of the start-up and shares
    /// nothing with the boot: the window's place is read first, and the application is not touched here again
    /// until the boot has finished. When the boot returns an error, it is logged and shown in the window,
    /// which then closes, and the result is null.
    /// </summary>
    public static DesktopWindow? Open(Application app, GameOptions options, Func<string?> boot, IReadOnlyList<ScriptStep>? script, WindowRun run = default)
    {
        var placement = WindowPlacement.Load(app.Prefs);
        var booting = Task.Factory.StartNew(boot, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // The sound device opens and the font's glyphs are rasterised on threads of their own too; raylib's
        // log level first, so that those threads log as quietly as the rest.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var font = UiFont.BeginLoading(FontLocator.Find());
        var audioDevice = SoundDevice.BeginOpening();
        WindowSetup.Open(options.Fullscreen, placement);
        var uiFont = font();
        string? bootError = booting.GetAwaiter().GetResult();
        if (bootError is null)
        {
            return new DesktopWindow(app, options, placement, uiFont, audioDevice, script, run);
        }

        app.Log.Error(bootError);
        ErrorScreen.Show(bootError, options, uiFont);
        uiFont.Dispose();
        if (audioDevice.GetAwaiter().GetResult().Ready)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
        return null;
    }

    public FrameStats Run(long startTimestamp)
    {
        var stats = new FrameStats(startTimestamp);
        int drawn = 0;
        int? maxFrames = _options.Frames;
        // A replay's window stays open at its end, showing how it went, until it is closed.
        while (!_app.QuitRequested || _playback is not null)
        {
            if (Raylib.WindowShouldClose())
            {
                break;
            }

            SyncFrameRate();
            _window.Update();
            var mapping = Mapping();
            bool screenshotKey = false;
            string? scriptShot = null;
            long t0 = Stopwatch.GetTimestamp();
            if (_playback is not null)
            {
                PlayReplay(maxFrames is null ? Raylib.GetFrameTime() : FixedFrameSeconds);
            }
            else
            {
                SyncScreen();
                _focus.Update();
                SyncFocus();
                screenshotKey = _shortcuts.ReadKeys();
                _input.Feed(mapping);
                scriptShot = _script?.BeforeFrame();

                t0 = Stopwatch.GetTimestamp();
                float dt = maxFrames is null ? Raylib.GetFrameTime() : FixedFrameSeconds;

                // Dragging or resizing the window stalls the loop; take a normal step rather than the whole stall.
                if (_window.Changed)
                {
                    dt = MathF.Min(dt, 1f / Math.Max(30, _targetFps));
                }

                _app.Tick(dt);
                _shortcuts.ApplyPendingPresses();
            }

            stats.AddUpdate(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            _audio.Update();
            _pointer.Update(mapping);

            long t1 = Stopwatch.GetTimestamp();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long calls0 = _drawCalls?.Count ?? 0;
            Raylib.BeginDrawing();
            _scene.Draw();
            _overlay.Draw();
            _canvas.Draw();
            _replayControls?.DrawBadge(_playback!.Frame, _playback.Recording.Frames, _replayResult);

            // Flush before stopping the clock: EndDrawing also waits for the frame-rate cap.
            Rlgl.DrawRenderBatchActive();
            stats.AddDraw(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            stats.AddDrawAllocation(GC.GetAllocatedBytesForCurrentThread() - bytes0);
            if (_drawCalls is not null)
            {
                stats.AddDrawCalls(_drawCalls.Count - calls0);
            }

            Raylib.EndDrawing();
            drawn++;
            if (stats.MarkPresented())
            {
                // A fixed line, so a start-up can be timed from outside the process as well.
                _app.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{FirstFrameLog}{stats.StartupMs:F0} ms"));
            }

            if (scriptShot is not null)
            {
                _app.Log.Info(Screenshot.Save(scriptShot) ? $"Screenshot saved: {scriptShot}" : $"Screenshot failed: {scriptShot}");
            }

            if (screenshotKey)
            {
                string path = Path.Combine(_app.PersistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
                if (Screenshot.Save(path))
                {
                    ProbeFile.Write(path, _scene, _canvas);
                    _app.Log.Info($"Screenshot saved: {path}");
                }
                else
                {
                    _app.Log.Info($"Screenshot failed: {path}");
                }
            }

            // Every sixth frame: fresh enough for a tool that reacts like a person, cheap for the window.
            if (_options.ProbesPath is { } probes && drawn % 6 == 0)
            {
                ProbeFile.WriteTo(probes, _scene, _canvas);
            }

            if (maxFrames is { } m && drawn >= m)
            {
                break;
            }
        }

        if (_options.ScreenshotPath is { } shot)
        {
            if (!Screenshot.Save(shot))
            {
                _app.Log.Warning($"Screenshot failed: {shot}");
            }

            ProbeFile.Write(shot, _scene, _canvas);
        }

        // Leaving the loop for any reason is the player closing the game.
        _window.Save(_app.Prefs);
        _app.Quit();
        return stats;
    }

    public void Dispose()
    {
        _audio.Dispose();
        _drawCalls?.Dispose();
        _scene.Dispose();
        _font.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Plays the replay's frames for this drawn frame: as many recorded seconds as the frame took, times the
    /// speed. At the end the badge shows how it went and the window stays until closed.
    /// </summary>
    private void PlayReplay(float realSeconds)
    {
        _replayControls!.ReadKeys();
        _replayOwed += _replayControls.SecondsThisTurn(realSeconds);
        while (_replayOwed > 0f && _replayResult is null)
        {
            if (!_playback!.Step() || _app.QuitRequested)
            {
                _replayResult = _playback.Finish();
                _app.Log.Info(_replayResult);
                Console.WriteLine(_replayResult);
                break;
            }

            // A frame recorded as taking no time still costs a little, so a run of them cannot hold the window.
            _replayOwed -= MathF.Max(_playback.LastFrameSeconds, 0.001f);
        }

        if (_replayControls.Paused)
        {
            _replayOwed = 0f;
        }
    }

    private static PointerMapping Mapping() =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private void SyncScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w != _app.Screen.Width || h != _app.Screen.Height)
        {
            _app.Screen.SetSize(w, h);
        }
    }

    /// <summary>Leaving the window pauses the application (a running match pauses behind its panel).</summary>
    private void SyncFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _app.SetPaused(!focused);
        }
    }

    private void SyncFrameRate()
    {
        // Vertical sync is asked for when the window opens; --fps caps on top of it (0: sync alone).
        int fps = _options.FrameCap ?? (_app.Time.TargetFrameRate > 0 ? _app.Time.TargetFrameRate : 60);
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }
}
