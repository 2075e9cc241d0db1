using System.Numerics;
using LaneMerge.Engine.Input;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Hosting;

/// <summary>
/// Runs an application without a window: fixed 1/60 s frames, a 1080 × 1920 screen, a temporary or
/// given data directory, and pointer helpers for scripted input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly bool _ownsDirectory;

    public HeadlessHost(string? dataDirectory = null, int seed = 0)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "lanemerge-" + Guid.NewGuid().ToString("N"));
        Application = new Application(DataDirectory, seed);
        Application.Screen.SetSize(1080, 1920);
    }

    public Application Application { get; }

    public string DataDirectory { get; }

    public Log Log => Application.Log;

    public Scene? ActiveScene => Application.Scenes.Active;

    public Scene Scene => Application.Scenes.Active ?? throw new InvalidOperationException("No scene is loaded");

    public int FrameCount => Application.Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            Application.Tick(FrameSeconds);
        }
    }

    /// <summary>Steps until the condition holds; returns false if it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Screen points use the engine's bottom-left origin.</summary>
    public void PointerDown(Vector2 screenPoint) => Application.Input.QueuePointer(PointerEventKind.Down, screenPoint);

    public void PointerMove(Vector2 screenPoint) => Application.Input.QueuePointer(PointerEventKind.Move, screenPoint);

    public void PointerUp(Vector2 screenPoint) => Application.Input.QueuePointer(PointerEventKind.Up, screenPoint);

    /// <summary>Press and release at a point, stepping the frames a tap needs.</summary>
    public void Tap(Vector2 screenPoint)
    {
        PointerDown(screenPoint);
        Step();
        PointerUp(screenPoint);
        Step();
    }

    /// <summary>
    /// Queues a press and its release at a point without stepping, as a quick click or a touchpad tap lands
    /// between two frames; the next two frames deliver it.
    /// </summary>
    public void QuickTap(Vector2 screenPoint)
    {
        PointerDown(screenPoint);
        PointerUp(screenPoint);
    }

    /// <summary>Press at one point, move in steps to another, release; steps a frame per move.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)moveFrames));
            Step();
        }

        PointerUp(to);
        Step();
    }

    public void Dispose()
    {
        Application.Quit();
        if (_ownsDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
