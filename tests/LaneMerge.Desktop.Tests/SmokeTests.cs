using System.Text.Json;
using LaneMerge.Game.Tutorial;
using LaneMerge.Testing.Running;

namespace LaneMerge.Desktop.Tests;

/// <summary>Starts the built game in a window for level 1 and checks its last frame against the model's probe points.</summary>
[CasesSideBySide(typeof(WindowLauncher), nameof(WindowLauncher.EachWindowHasItsOwnDisplay))]
public sealed class SmokeTests
{
    [SkippableFact]
    public void Window_Level1_DrawsGridColoursButtonsAndMoney()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            string shot = Path.Combine(dir, "smoke.png");

            // A player past the tutorial: its hint would cover a cell of this small board.
            File.WriteAllText(Path.Combine(dir, JsonSaver.FileName), JsonSaver.Serialize(new SavedData { TutorialStage = (int)TutorialStage.End }));
            var (code, stdout, stderr) = launcher.Run(["--level", "1", "--frames", "90", "--screenshot", shot, "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var png = PngImage.Load(shot);
            var probes = JsonSerializer.Deserialize<ScreenshotProbes>(File.ReadAllText(ProbeFile.PathFor(shot)))!;
            Assert.Equal((probes.Width, probes.Height), (png.Width, png.Height));

            // Friendly half blue, enemy half red, at cell centres the engine camera projects.
            var friendly = probes.Cells.Where(c => c.Fill < 0.05f && c.Blink < 0.05f).ToList();
            var enemy = probes.Cells.Where(c => c.Fill > 0.95f && c.Blink < 0.05f).ToList();
            Assert.NotEmpty(friendly);
            Assert.NotEmpty(enemy);
            // Units and bases stand on some cells, so most (not all) centres must show the side's colour.
            AssertMostly(friendly, c => png[(int)c.X, (int)c.Y] is var p && p.B > p.R + 40, "friendly cells blue", png);
            AssertMostly(enemy, c => png[(int)c.X, (int)c.Y] is var p && p.R > p.B + 40, "enemy cells red", png);

            // Panels parked off screen (the settings panel waits above the top edge) show nothing by design.
            var buttons = probes.Elements.Where(e => e.Kind == "Button" && e.Width > 4 && e.Height > 4 && OnScreen(e, png)).ToList();
            Assert.Contains(buttons, b => b.Name.StartsWith("BuyBase", StringComparison.Ordinal));
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                Assert.True(HasInk(png, b), $"button {b.Name} draws nothing distinct");
            }

            // The money display: a text on screen that is a number (the parked settings panel holds numbers too).
            var money = probes.Elements.Where(e => e.Kind == "Text" && OnScreen(e, png) && e.Content.Length > 0 && e.Content.Any(char.IsDigit) && e.Content.All(ch => char.IsDigit(ch) || ch is ' ' or ',' or '.' or 'K' or 'M' or '$')).ToList();
            Assert.NotEmpty(money);
            Assert.All(money, m => Assert.True(HasInk(png, m), $"text {m.Name} '{m.Content}' draws nothing"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Window_FirstLaunch_ProbesFileShowsTheLessonHandAndWhichButtonsAreLocked()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            string probesPath = Path.Combine(dir, "live.json");
            var (code, stdout, stderr) = launcher.Run(["--frames", "240", "--probes", probesPath, "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.False(File.Exists(probesPath + ".part"), "a half-written probe file was left behind");
            var probes = JsonSerializer.Deserialize<ScreenshotProbes>(File.ReadAllText(probesPath))!;
            ElementProbe Shown(string name) => Assert.Single(probes.Elements, e => e.Name == name && e.Y >= 0 && e.Y < probes.Height);

            // The first lesson: buy a car, every other button greyed, the hand's fingertip on the buy button.
            Assert.Equal("Buy a car", Shown("TutorialText").Content);
            var buy = Shown("BuyBase1");
            Assert.False(buy.Locked);
            Assert.True(Shown("FightButton").Locked);
            var hand = Shown("HandPointer");
            float tipX = hand.X + (0.3f * hand.Width);
            Assert.InRange(tipX, buy.X, buy.X + buy.Width);
            Assert.InRange(hand.Y, buy.Y, buy.Y + buy.Height);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void AssertMostly(List<CellProbe> cells, Func<CellProbe, bool> ok, string what, PngImage png)
    {
        var bad = cells.Where(c => !ok(c)).ToList();
        Assert.True(bad.Count * 4 <= cells.Count, $"{what}: {bad.Count} of {cells.Count} wrong, e.g. " +
            string.Join("; ", bad.Take(5).Select(c => $"{c.Name} at ({c.X:F0},{c.Y:F0}) = {png[(int)c.X, (int)c.Y]}")));
    }

    private static bool OnScreen(ElementProbe e, PngImage png) =>
        e.X >= 0 && e.Y >= 0 && e.X + e.Width <= png.Width && e.Y + e.Height <= png.Height;

    /// <summary>True if the rectangle holds more than one colour, i.e. something was drawn over a flat background.</summary>
    private static bool HasInk(PngImage png, ElementProbe e)
    {
        int x0 = Math.Clamp((int)e.X, 0, png.Width - 1), y0 = Math.Clamp((int)e.Y, 0, png.Height - 1);
        int x1 = Math.Clamp((int)(e.X + e.Width), 0, png.Width - 1), y1 = Math.Clamp((int)(e.Y + e.Height), 0, png.Height - 1);
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = png[x, y];
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        }

        int total = counts.Values.Sum();
        int top = counts.Values.Max();
        return total - top >= Math.Max(4, total / 200);
    }
}
