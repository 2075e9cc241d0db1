using System.Text.Json;
using System.Text.RegularExpressions;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// The window's start: the game boots, the font is rasterised and the sound device opens beside the opening
/// window, and the car pictures wait for a frame that shows one. These check what a player sees of it.
/// </summary>
public sealed class StartupSmokeTests
{
    [SkippableFact]
    public void Window_DefaultStart_LogsTheFirstFrameOnScreenOnce()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            var (code, stdout, stderr) = launcher.Run(["--frames", "3", "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var marks = Regex.Matches(stdout, Regex.Escape(Hosting.DesktopWindow.FirstFrameLog) + @"(\d+) ms");
            Assert.Single(marks);
            Assert.Contains($"start-up to first drawn frame: {marks[0].Groups[1].Value} ms", stdout, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Window_LevelStart_ShowsTheCarOnItsBuyButtonInTheFirstFrame()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            // Past the tutorial, so its pointing hand does not cover the button.
            File.WriteAllText(Path.Combine(dir, JsonSaver.FileName), JsonSaver.Serialize(new SavedData { TutorialStage = (int)TutorialStage.End }));
            string shot = Path.Combine(dir, "first.png");
            var (code, stdout, stderr) = launcher.Run(["--level", "1", "--frames", "1", "--screenshot", shot, "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var png = PngImage.Load(shot);
            var probes = JsonSerializer.Deserialize<ScreenshotProbes>(File.ReadAllText(ProbeFile.PathFor(shot)))!;
            var icon = Assert.Single(probes.Elements, e => e.Kind == "Image" && e.Content == "car:1");

            // A lit, rimmed car has many shades; a button without its picture has a handful.
            var shades = new HashSet<(byte, byte, byte)>();
            for (int y = (int)icon.Y; y < (int)(icon.Y + icon.Height); y++)
            {
                for (int x = (int)icon.X; x < (int)(icon.X + icon.Width); x++)
                {
                    shades.Add(png[x, y]);
                }
            }

            Assert.True(shades.Count >= 40, $"{shades.Count} colours where the car should be");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Window_BadContent_ShowsTheProblemInTheWindowAndExitsTwo()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            string shot = Path.Combine(dir, "error.png");
            // A folder that exists but holds no content files: the loader's problem, shown in the window.
            string content = Directory.CreateDirectory(Path.Combine(dir, "empty-content")).FullName;
            var (code, stdout, stderr) = launcher.Run(["--frames", "3", "--screenshot", shot, "--content", content, "--data-dir", dir]);

            Assert.True(code == 2, $"exit {code}\n{stdout}\n{stderr}");
            Assert.DoesNotContain("   at ", stdout + stderr);
            var png = PngImage.Load(shot);

            // The error screen's dark red, with light text on it near the top.
            Assert.Equal((40, 16, 20), png[png.Width - 2, png.Height - 2]);
            int light = 0;
            for (int y = 0; y < png.Height / 4; y++)
            {
                for (int x = 0; x < png.Width; x++)
                {
                    light += png[x, y].R > 200 ? 1 : 0;
                }
            }

            Assert.True(light > 200, $"{light} light pixels: no message drawn");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
