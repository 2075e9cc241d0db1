using System.Globalization;
using System.Text.Json;
using LaneMerge.Desktop.Hosting;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// Real X clicks on the game window: `xdotool click` presses and releases within a fraction of a millisecond,
/// so both land between two frames, as a touchpad tap does.
/// </summary>
public sealed class QuickClickSmokeTests
{
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    [SkippableFact]
    public void XdotoolClick_OnBuyButton_BuysACar()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");
        Skip.If(!OnPath("xdotool") || !OnPath("bash"), "xdotool (or bash) is not installed");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            // Where the buy button is drawn in a window of the default size.
            string shot = Path.Combine(dir, "layout.png");
            var layout = launcher.Run(["--level", "1", "--frames", "10", "--screenshot", shot, "--data-dir", Path.Combine(dir, "layout")]);
            Assert.True(layout.ExitCode == 0, layout.Stdout + layout.Stderr);
            var probes = JsonSerializer.Deserialize<ScreenshotProbes>(File.ReadAllText(ProbeFile.PathFor(shot)))!;
            var buy = probes.Elements.First(e => e.Name == "BuyBase1");
            string x = ((int)(buy.X + (buy.Width / 2))).ToString(CultureInfo.InvariantCulture);
            string y = ((int)(buy.Y + (buy.Height / 2))).ToString(CultureInfo.InvariantCulture);

            // A fresh save: 50 coins, the price of the first car.
            string data = Path.Combine(dir, "play");
            string script = $"""
                dotnet '{DesktopProcess.DllPath}' --level 1 --frames 420 --data-dir '{data}' &
                game=$!
                window=$(xdotool search --sync --name '{WindowSetup.Title}' | head -1)
                sleep 2.5
                xdotool mousemove --window "$window" {x} {y}
                sleep 0.3
                xdotool click 1
                wait $game
                """;
            var (code, stdout, stderr) = launcher.RunScript(script);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

            using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "SaveSettings.json")));
            Assert.Equal(0, save.RootElement.GetProperty("PlayerResourceValue").GetInt32());
            Assert.Contains(save.RootElement.GetProperty("SavedBaseOfUnitData").EnumerateArray(), c => c.GetProperty("y").GetInt32() == 1);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
