using System.Diagnostics;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Runs the booted game without a window: fixed 1/60 s frames, then quits (the game saves on quit).</summary>
public sealed class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Application _app;

    public HeadlessRunner(Application app) => _app = app;

    public FrameStats Run(int frames, long startTimestamp)
    {
        var stats = new FrameStats(startTimestamp);
        for (int i = 0; i < frames && !_app.QuitRequested; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            _app.Tick(FrameSeconds);
            stats.AddUpdate(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        _app.Quit();
        return stats;
    }
}
