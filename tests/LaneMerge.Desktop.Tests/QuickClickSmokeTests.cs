using System.Globalization;
using System.Numerics;
using System.Text.Json;
using LaneMerge.Game;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// Real X clicks on the game window. `xdotool click` presses and releases within a fraction of a millisecond,
/// so both land between two frames, as a touchpad tap does; a release chained with a move in one xdotool call
/// lands in the same frame as the move. Each run gets a virtual display of its own, so no other test's window
/// (nor a developer's real mouse) is in the way.
/// </summary>
public sealed class QuickClickSmokeTests
{
    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Select(d => d.Length > 0 ? Path.Combine(d, program) : string.Empty).FirstOrDefault(File.Exists);

    /// <summary>Window point (top-left origin) of a button's centre, from the same level laid out headless at the window's size.</summary>
    private static string At(HeadlessHost host, string button)
    {
        var b = host.Scene.FindObjectsOfType<Button>().First(x => x.SceneObject.Name == button && x.IsInteractable);
        var c = b.GetScreenCenter();
        return string.Create(CultureInfo.InvariantCulture, $"{(int)c.X} {(int)(WindowSetup.DefaultHeight - c.Y)}");
    }

    [SkippableFact]
    public void XdotoolClicks_BuyThenReleaseAndMoveOnTheNewCarButton_BuysACarAndClosesThePanel()
    {
        string? xvfbRun = OperatingSystem.IsLinux() ? OnPath("xvfb-run") : null;
        Skip.If(xvfbRun is null || OnPath("xdotool") is null || OnPath("bash") is null, "needs xvfb-run, xdotool and bash");

        string buy, ok;
        using (var host = new HeadlessHost())
        {
            host.Application.Screen.SetSize(WindowSetup.DefaultWidth, WindowSetup.DefaultHeight);
            Assert.Null(GameBoot.Boot(host.Application, null, 1));
            host.Step(3);
            buy = At(host, "BuyBase1");
            host.Tap(host.Scene.FindObjectsOfType<Button>().First(x => x.SceneObject.Name == "BuyBase1").GetScreenCenter());
            host.Step(5);
            ok = At(host, "UpgradeCloseButton");
        }

        string dir = DesktopProcess.NewTempDir();
        try
        {
            // A fresh save: 50 coins, the price of the first car, which opens the new-car panel. The clicks wait
            // for the level's interface to be set up (its first log line).
            string shot = Path.Combine(dir, "end.png");
            string script = $"""
                dotnet '{DesktopProcess.DllPath}' --level 1 --frames 420 --screenshot '{shot}' --data-dir '{dir}' &
                game=$!
                window=$(xdotool search --sync --pid $game --name '{WindowSetup.Title}' | head -1)
                until grep -qs 'SlideValue' '{Path.Combine(dir, LogFile.FileName)}'; do kill -0 $game || exit 1; sleep 0.1; done
                sleep 0.5
                xdotool mousemove --window "$window" {buy}
                sleep 0.2
                xdotool click 1
                sleep 1
                xdotool mousemove --window "$window" {ok} mousedown 1
                sleep 0.15
                xdotool mouseup 1 mousemove --window "$window" 500 100
                wait $game
                """;
            var (code, stdout, stderr) = DesktopProcess.RunCommand(xvfbRun!, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script]);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

            using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "SaveSettings.json")));
            Assert.Equal(0, save.RootElement.GetProperty("PlayerResourceValue").GetInt32());
            Assert.Contains(save.RootElement.GetProperty("SavedBaseOfUnitData").EnumerateArray(), c => c.GetProperty("y").GetInt32() == 1);

            var drawn = JsonSerializer.Deserialize<ScreenshotProbes>(File.ReadAllText(ProbeFile.PathFor(shot)))!;
            Assert.DoesNotContain(drawn.Elements, e => e.Name == "UpgradeCloseButton");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
