using LaneMerge.Desktop.Hosting;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Desktop.Tests;

/// <summary>The real window under a display: it opens where the preferences say and leaves its place there on closing.</summary>
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void Window_StoredPlacement_OpensAtThatSizeAndKeepsItForTheNextLaunch()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            new WindowPlacement(30, 20, 600, 900, 0, false, true).Save(new KeyValueStore(dir, new Log()));
            string shot = Path.Combine(dir, "window.png");
            var (code, stdout, stderr) = launcher.Run(["--level", "1", "--frames", "20", "--screenshot", shot, "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var png = PngImage.Load(shot);
            Assert.Equal((600, 900), (png.Width, png.Height));
            var kept = WindowPlacement.Load(new KeyValueStore(dir, new Log()));
            Assert.Equal((600, 900, false), (kept.Width, kept.Height, kept.Fullscreen));
            Assert.True(kept.HasPosition);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
