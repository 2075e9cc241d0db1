/*
 * Opens the real game window through WindowLauncher and checks what one run leaves behind: exit
 * code, screenshot, stored placement and the drawing figures on stdout. Each case first writes its
 * preferences or save into a temporary folder, then passes that folder as the data directory, so
 * the setup must be finished before the launch. Without a display or xvfb-run the cases are
 * skipped, not failed.
 */
using System.Globalization;
using LaneMerge.Engine.Persistence;
using LaneMerge.Testing.Running;

namespace LaneMerge.Desktop.Tests;

/// <summary>The real window under a display: it opens where the preferences say and leaves its place there on closing.</summary>
[CasesSideBySide(typeof(WindowLauncher), nameof(WindowLauncher.EachWindowHasItsOwnDisplay))]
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
            // The size differs from the default placement's role as a fallback: 600 by 900 is
            // stored before the launch, and the same numbers are expected in the screenshot and in
            // the preferences afterwards.
            new WindowPlacement(30, 20, 600, 900, 0, false, true).Save(new KeyValueStore(dir, new Log()));
            string shot = Path.Combine(dir, "window.png");
            var (code, stdout, stderr) = launcher.Run(["--level", "1", "--frames", "20", "--screenshot", shot, "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var png = PngImage.Load(shot);
            Assert.Equal((600, 900), (png.Width, png.Height));
            // A new store on the same folder reads what the closed game left in the file, not
            // values held by the store used for setup.
            var kept = WindowPlacement.Load(new KeyValueStore(dir, new Log()));
            Assert.Equal((600, 900, false), (kept.Width, kept.Height, kept.Fullscreen));
            Assert.True(kept.HasPosition);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Busy battles played as a player would: cars bought and merged mid-fight, a car iced by the turrets' rocket
    // and tapped free, kills paying "+N", notes and tags coming and going, then the end panel counting its reward.
    public static TheoryData<int, int, int[], string[], int> BusyBattles => new()
    {
        {
            10, 5, [3, 1, 4, 2, 5, 3, 3, 1, 2, 4], ["wait 40", "tap FightButton", "wait 200", "drag 3 1 0 1", "wait 40", "tap BuyBase1", "wait 30", "tap BuyBase1",
            "wait 200", "drag 0 0 3 0", "wait 40", "tap BuyBase1", "wait 300", "drag 2 0 2 0", "wait 6", "drag 2 0 2 0", "wait 6", "drag 2 0 2 0",
            "wait 60", "tap BuyBase1", "wait 30", "drag 1 1 3 1"], 1150
        },
        {
            20, 7, [6, 4, 7, 3, 5, 5, 6, 3, 7, 6], ["wait 40", "tap FightButton", "wait 200", "tap BuyBase1", "wait 30", "tap BuyBase1", "wait 100",
            "drag 0 0 1 1", "wait 60", "tap BuyBase1", "wait 200", "drag 2 0 2 1"], 800
        },
    };

    /// <summary>
    /// Each row gives the level, the highest car level, ten car levels in board order, the input
    /// script and the number of frames to run.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BusyBattles))]
    public void Window_BusyBattle_DrawsWithoutAllocatingOnceWarmAndCountsDrawCalls(int level, int topCar, int[] carLevels, string[] script, int frames)
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            // A full board: the two rows of all five lanes.
            var save = new LaneMerge.Game.Frame.SavedData { SceneNumber = level, LevelProgressIndex = level, TutorialStage = 20, PlayerResourceValue = 3000, CurrentMaxBaseLVL = topCar };
            // Index i becomes lane i / 2 and row i % 2, with the car level in the middle. In the
            // first battle index 3 holds 2, giving (1, 2, 1); ten entries fill lanes 0 to 4 in
            // both rows.
            save.SavedBaseOfUnitData.AddRange(carLevels.Select((l, i) => new LaneMerge.Game.Frame.Vector3Int(i / 2, l, i % 2)));
            File.WriteAllText(Path.Combine(dir, LaneMerge.Game.Frame.JsonSaver.FileName), LaneMerge.Game.Frame.JsonSaver.Serialize(save));
            // The save's version lives in the preferences, apart from the save file, so both are
            // written before the game starts.
            new KeyValueStore(dir, new Log()).SetInt(LaneMerge.Game.Frame.JsonSaver.VersionKey, LaneMerge.Game.Frame.SavedData.Version);
            string scriptFile = Path.Combine(dir, "fight.script");
            File.WriteAllLines(scriptFile, script);
            var (code, stdout, stderr) = launcher.Run(["--level", level.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", scriptFile, "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var lines = stdout.Split('\n');
            // Single also fails the test when the line is missing or printed twice.
            string bytes = lines.Single(l => l.StartsWith("draw bytes allocated", StringComparison.Ordinal));
            // The maximum must be 0 as well as the median, so one allocating frame among those
            // measured is enough to fail.
            Assert.EndsWith("p50 0  p99 0  max 0", bytes.TrimEnd());
            string calls = lines.Single(l => l.StartsWith("draw calls per frame", StringComparison.Ordinal));
            var counted = System.Text.RegularExpressions.Regex.Match(calls, @"p50 (\d+)  p99 \d+  max (\d+)");

            // Counted at all, and batched: drawn one piece at a time, these battles took 600 to 850 calls a frame.
            Assert.True(counted.Success, calls);
            // The lower bound of 1 rejects a counter that stayed at zero; the upper bound of 100
            // applies to the median here and to the worst frame below.
            Assert.InRange(int.Parse(counted.Groups[1].Value, CultureInfo.InvariantCulture), 1, 100);
            Assert.InRange(int.Parse(counted.Groups[2].Value, CultureInfo.InvariantCulture), 1, 100);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
