/*
 * Launches the real game window with prepared data folders and checks what it leaves behind. One
 * test stores a window placement, then compares the screenshot's size and the placement read back
 * after the run. The other builds a crowded level 10 save, starts the fight by script and reads
 * the allocation figures the game prints. Both write their files before the launch, since the game
 * runs as its own process and shares only the folder with the test.
 */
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
            // A new store reads the file again, so the values come from what is on disk after the
            // game closed.
            var kept = WindowPlacement.Load(new KeyValueStore(dir, new Log()));
            Assert.Equal((600, 900, false), (kept.Width, kept.Height, kept.Fullscreen));
            Assert.True(kept.HasPosition);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Window_BusyBattle_DrawsWithoutAllocatingOnceWarm()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            // Level 10 from a full board of cars: soldiers, shots, bursts, rewards and badges on every lane.
            var save = new LaneMerge.Game.Frame.SavedData { SceneNumber = 10, LevelProgressIndex = 10, TutorialStage = 20, PlayerResourceValue = 1500, CurrentMaxBaseLVL = 5 };
            // Ten distinct entries: the first and third numbers cover a 5 by 2 grid while the
            // middle one cycles from 1 to 5. For i = 7 the entry is (3, 3, 1).
            save.SavedBaseOfUnitData.AddRange(Enumerable.Range(0, 10).Select(i => new LaneMerge.Game.Frame.Vector3Int(i / 2, 1 + (i % 5), i % 2)));
            File.WriteAllText(Path.Combine(dir, LaneMerge.Game.Frame.JsonSaver.FileName), LaneMerge.Game.Frame.JsonSaver.Serialize(save));
            // The save's version is kept in the preferences, apart from the save file, so both
            // have to be written.
            new KeyValueStore(dir, new Log()).SetInt(LaneMerge.Game.Frame.JsonSaver.VersionKey, LaneMerge.Game.Frame.SavedData.Version);
            string script = Path.Combine(dir, "fight.script");
            File.WriteAllLines(script, ["wait 30", "tap FightButton"]);
            var (code, stdout, stderr) = launcher.Run(["--level", "10", "--frames", "420", "--script", script, "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            string line = stdout.Split('\n').Single(l => l.StartsWith("draw bytes allocated", StringComparison.Ordinal));
            // The median has to be zero, which leaves room for some frames, such as those during
            // warm-up, to allocate.
            Assert.Contains("p50 0 ", line);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
