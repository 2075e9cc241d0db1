/*
 * Runs the built game as a separate headless process and checks what it leaves behind when it is
 * told to stop or cannot write to its data folder. The signal test starts the process itself,
 * because it has to act while the game is running; the full-disk test goes through
 * DesktopProcess.Run, which returns only after the exit. Both seed a fresh temporary folder with
 * the same save text, then compare exit code, output and files, and delete the folder in a finally
 * block.
 */
using System.Diagnostics;

namespace LaneMerge.Desktop.Tests;

/// <summary>The desktop game against signals and a data folder it cannot write: it always saves what it can and exits 0.</summary>
public sealed class DataFolderProcessTests
{
    /// <summary>
    /// The backup file is compared with this text character for character, so the game must keep
    /// the old save as it was and not rewrite it.
    /// </summary>
    private const string Save =
        "{\"Sounds\":true,\"Music\":true,\"Vibration\":true,\"SceneNumber\":2,\"Level\":0,\"CurrentBiome\":1,\"TutorialStage\":20,\"PlayerResourceValue\":300,\"LevelProgressIndex\":2,\"CurrentMaxBaseLVL\":1,\"CurrentPrice1LvlCar\":50,\"SavedBaseOfUnitData\":[{\"x\":0,\"y\":1,\"z\":0}]}";

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void Signal_WhileALevelRuns_SavesThroughTheQuitPathAndExitsZero(string signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "SaveSettings.json"), Save);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The frame count is far beyond what can run within the waits below, so only the
            // signal can end the game in time.
            foreach (var a in new[] { DesktopProcess.DllPath, "--headless", "--frames", "100000000", "--data-dir", dir })
            {
                psi.ArgumentList.Add(a);
            }

            // This start does not go through RunCommand, so it has to drop the inherited variable
            // itself.
            psi.Environment.Remove("LANEMERGE_DATA_DIR");
            using var game = Process.Start(psi)!;
            // Both pipes are read from the start: a child blocks once a pipe nobody reads is full,
            // and would then never reach its exit.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            string log = Path.Combine(dir, "lanemerge.log");
            // After 60 seconds the loop gives up without failing; the signal is still sent and the
            // assertions below decide.
            var waited = Stopwatch.StartNew();
            // The level is running once both the loading scene and the level have read the save.
            while (CountOf(log, "--- LoadFromFile") < 2 && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(game.WaitForExit(60_000), "the game quits after the signal");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.Contains($"Quit on SIG{signal}", stdout.Result, StringComparison.Ordinal);
            Assert.Contains("INFO    Save", stdout.Result, StringComparison.Ordinal);
            // The seeded save has become the backup, which shows that quitting wrote a new file
            // and did not merely leave the old one.
            Assert.Equal(Save, File.ReadAllText(Path.Combine(dir, "SaveSettings.json.bak")));
            Assert.Contains("\"PlayerResourceValue\":300", File.ReadAllText(Path.Combine(dir, "SaveSettings.json")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Headless_FolderInTheSavesPlaceAndAFullDiskUnderTheLog_ExitsZeroWithTheReasonsAndThePreviousSaveIntact()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "/dev/full stands in for a full disk");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "SaveSettings.json.bak"), Save);
            // A directory under the save's name cannot be read or replaced as a file, so the
            // backup is the only usable progress.
            Directory.CreateDirectory(Path.Combine(dir, "SaveSettings.json"));
            // Opening /dev/full succeeds but writing to it fails with a no-space error, so the log
            // breaks at its first real write.
            File.CreateSymbolicLink(Path.Combine(dir, "lanemerge.log"), "/dev/full");

            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--frames", "200", "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("cannot write log file", stderr, StringComparison.Ordinal);
            Assert.Contains("the disk is full", stderr, StringComparison.Ordinal);
            Assert.Contains("Progress was restored from the previous save", stderr, StringComparison.Ordinal);
            Assert.Contains("Progress cannot be saved: a folder is in the save file's place", stderr, StringComparison.Ordinal);
            Assert.Equal(Save, File.ReadAllText(Path.Combine(dir, "SaveSettings.json.bak")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Counts matches by searching again one character after the last hit. A file that does not
    /// exist yet raises an IOException subclass and counts as 0, so the caller can poll before the
    /// log appears.
    /// </summary>
    private static int CountOf(string path, string text)
    {
        try
        {
            var content = File.ReadAllText(path);
            int n = 0;
            for (int i = content.IndexOf(text, StringComparison.Ordinal); i >= 0; i = content.IndexOf(text, i + 1, StringComparison.Ordinal))
            {
                n++;
            }

            return n;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
