/*
 * Runs the game headless through DesktopProcess and judges autoplay campaigns by exit code,
 * printed text and the SaveSettings.json left in the data folder. Two cases start from a folder
 * without a save and let a campaign play through; the third plants a save first and expects the
 * command to stop. Every case works in a temporary folder of its own, removed in a finally block,
 * so cases running side by side share no save.
 */
using LaneMerge.Testing.Running;

namespace LaneMerge.Desktop.Tests;

/// <summary>The autoplay command with the campaign policies: one campaign on one save, kept in the given folder.</summary>
[CasesSideBySide]
public sealed class TutorialCampaignCliTests
{
    [Fact]
    public void AutoplayTutorial_LevelsOneToTen_OnAFreshFolder_PlaysInOrderAndLeavesTheTutorialDone()
    {
        // The test never creates "fresh" itself: the command is handed a path inside the temporary
        // folder, and cleanup removes the parent.
        string dir = Path.Combine(DesktopProcess.NewTempDir(), "fresh");
        try
        {
            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--autoplay", "tutorial", "--levels", "1-10", "--seeds", "1", "--data-dir", dir], timeoutMs: 300_000);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("\"TutorialStage\":20", File.ReadAllText(Path.Combine(dir, "SaveSettings.json")));

            // Levels come one after another: a level is only played once the one before it was won.
            var levels = stderr.Split('\n').Where(l => l.StartsWith("seed 0 level ", StringComparison.Ordinal))
                .Select(l => int.Parse(l.Split(' ')[3].TrimEnd(':'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(1, levels[0]);
            // Neighbouring attempts may differ by 0 (the same level again) or 1 (the next one). So
            // 1, 1, 2, 3 passes, while 1, 3 (a skipped level) or 3, 2 (a step back) fails.
            Assert.All(levels.Zip(levels.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    [Fact]
    public void AutoplayTutorial_OnAFolderWithASave_RefusesRatherThanPlayOverIt()
    {
        string dir = DesktopProcess.NewTempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "SaveSettings.json"), """{"SceneNumber":5,"TutorialStage":20}""");

            var (code, _, stderr) = DesktopProcess.Run(["--headless", "--autoplay", "tutorial", "--levels", "1-2", "--data-dir", dir]);

            Assert.Equal(2, code);
            Assert.Contains("already holds a save", stderr);
            // An exit code alone would not show that the planted save survived, so the file is
            // read again for its scene number.
            Assert.Contains("\"SceneNumber\":5", File.ReadAllText(Path.Combine(dir, "SaveSettings.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AutoplayNewcomer_WithDeadEnds_CountsAttemptsAndPlaysGreedyFromEveryLevelStart()
    {
        string dir = Path.Combine(DesktopProcess.NewTempDir(), "fresh");
        try
        {
            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--autoplay", "newcomer", "--levels", "1-3", "--seeds", "2", "--seed", "40000", "--data-dir", dir, "--dead-ends"], timeoutMs: 300_000);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("breaks  sim s/wall s  attempts  max", stdout);

            // Each campaign keeps its own save; both got through the lessons of level 1 and 2.
            foreach (var seed in new[] { "seed-40000", "seed-40001" })
            {
                // Two seeds from 40000 give the folders seed-40000 and seed-40001. The pattern
                // accepts stages 13 to 19, or 20.
                Assert.Matches("\"TutorialStage\":(1[3-9]|20)", File.ReadAllText(Path.Combine(dir, seed, "SaveSettings.json")));
            }

            // A row per level: saves checked, all won, no dead end.
            Assert.Contains("level  saves  won  dead ends  attempts  max", stdout);
            // With (?m) the caret matches at each line start. The columns are level, saves, won
            // and dead ends: the middle two may be any number, the fourth must be 0.
            Assert.Matches(@"(?m)^\s+1\s+\d+\s+\d+\s+0\s", stdout);
            Assert.Matches(@"(?m)^\s+3\s+\d+\s+\d+\s+0\s", stdout);
            Assert.DoesNotContain("DEAD END", stdout);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }
}
