/*
 * Starts the game as a separate process and puts its data folder under stress: a signal in
 * mid-level, a folder and a link where files belong, and a second launch on a folder already in
 * use. The tests seed the folder with a known save, then compare files, output and exit codes
 * afterwards. Two of them first poll the log until the level is running, since a signal or second
 * launch sent earlier would test the start-up instead. StartLongRun, CountOf and
 * InterruptIgnoredHere serve that work.
 */
using System.Diagnostics;

namespace LaneMerge.Desktop.Tests;

/// <summary>The desktop game against signals and a data folder it cannot write: it always saves what it can and exits 0.</summary>
public sealed class DataFolderProcessTests
{
    /// <summary>
    /// Kept as one exact string because the tests compare files with it character for character to
    /// prove that a save or backup was not rewritten.
    /// </summary>
    private const string Save =
        "{\"Sounds\":true,\"Music\":true,\"Vibration\":true,\"SceneNumber\":2,\"Level\":0,\"CurrentBiome\":1,\"TutorialStage\":20,\"PlayerResourceValue\":300,\"LevelProgressIndex\":2,\"CurrentMaxBaseLVL\":1,\"CurrentPrice1LvlCar\":50,\"SavedBaseOfUnitData\":[{\"x\":0,\"y\":1,\"z\":0}]}";

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void Signal_WhileALevelRuns_SavesThroughTheQuitPathAndExitsZero(string signal)
    {
        // Tests are skipped before the temp folder is made, so a skipped case leaves nothing to
        // delete.
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        // A run started in the background ignores SIGINT and its children inherit that, as they should.
        Skip.If(signal == "INT" && InterruptIgnoredHere(), "SIGINT is ignored in this process (started in the background)");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "SaveSettings.json"), Save);
            // The frame count is far beyond what can run within the time limits, so only the
            // signal ends the game.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { DesktopProcess.DllPath, "--headless", "--frames", "100000000", "--data-dir", dir })
            {
                psi.ArgumentList.Add(a);
            }

            // The child inherits this process's environment; removing the variable leaves
            // --data-dir as the one source of the folder.
            psi.Environment.Remove("LANEMERGE_DATA_DIR");
            using var game = Process.Start(psi)!;
            // Both pipes are drained from the start, because a child that fills an unread pipe
            // blocks on its next write and would never reach the quit path.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            string log = Path.Combine(dir, "lanemerge.log");
            // After 60 s the loop gives up and the signal is sent regardless; the elapsed time
            // then appears in the failure message to show it.
            var waited = Stopwatch.StartNew();
            // The level is running once both the loading scene and the level have read the save.
            while (CountOf(log, "--- LoadFromFile") < 2 && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            // The kill command is used because Process.Kill cannot send a chosen signal: on POSIX
            // systems it ends the process outright, with no chance to save.
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            if (!game.WaitForExit(60_000))
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
                string tail = File.Exists(log) ? string.Join('\n', File.ReadAllLines(log).TakeLast(40)) : "(no log)";
                Assert.Fail($"the game did not quit within 60 s of SIG{signal} (sent after {waited.Elapsed.TotalSeconds:F1} s)\n{stdout.Result}\n{stderr.Result}\nlog:\n{tail}");
            }

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.Contains($"Quit on SIG{signal}", stdout.Result, StringComparison.Ordinal);
            Assert.Contains("INFO    Save", stdout.Result, StringComparison.Ordinal);
            // The seeded save must have moved to the backup unchanged, which shows that the quit
            // really wrote a new one.
            Assert.Equal(Save, File.ReadAllText(Path.Combine(dir, "SaveSettings.json.bak")));
            // Only the money is checked in the new save, as other fields may change while the
            // level runs.
            Assert.Contains("\"PlayerResourceValue\":300", File.ReadAllText(Path.Combine(dir, "SaveSettings.json")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Headless_FolderInTheSavesPlaceAndALinkInTheLogsPlace_ExitsZeroWithTheReasonsTheLinkReplacedAndThePreviousSaveIntact()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "/dev/full stands where the link points");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            // The good save exists only as the backup, while a folder blocks the main path: the
            // game has to restore from one and cannot write the other.
            File.WriteAllText(Path.Combine(dir, "SaveSettings.json.bak"), Save);
            Directory.CreateDirectory(Path.Combine(dir, "SaveSettings.json"));
            string log = Path.Combine(dir, "lanemerge.log");
            // Writes to /dev/full fail as if the disk were full, so a log written through the link
            // would be lost.
            File.CreateSymbolicLink(log, "/dev/full");

            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--frames", "200", "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("Progress was restored from the previous save", stderr, StringComparison.Ordinal);
            Assert.Contains("Progress cannot be saved: a folder is in the save file's place", stderr, StringComparison.Ordinal);
            // With nowhere to put a new save, the backup is the only copy of the progress left and
            // must survive the quit.
            Assert.Equal(Save, File.ReadAllText(Path.Combine(dir, "SaveSettings.json.bak")));

            // The link itself was replaced by the log, never written through.
            Assert.Null(new FileInfo(log).LinkTarget);
            Assert.Contains("Progress was restored from the previous save", File.ReadAllText(log), StringComparison.Ordinal);
            // Replacing the link means that the log could be written normally, so no complaint
            // about it may appear.
            Assert.DoesNotContain("cannot write log file", stderr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void SecondLaunch_SameDataFolder_RefusedWhileTheFirstRunsAndWelcomeOnceItIsGoneEvenAfterAKill()
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "SaveSettings.json"), Save);
            using var first = StartLongRun(dir);
            string log = Path.Combine(dir, "lanemerge.log");
            var waited = Stopwatch.StartNew();
            while (CountOf(log, "--- LoadFromFile") < 2 && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            // Taken before the other launches so the log can later be checked for being
            // overwritten or cut short.
            string firstLog = File.ReadAllText(log);
            const string held = "LaneMerge is already running with this data folder";
            var headless = DesktopProcess.Run(["--headless", "--frames", "10", "--data-dir", dir]);
            var autoplay = DesktopProcess.Run(["--headless", "--autoplay", "greedy", "--data-dir", dir]);
            // Comparing pairs reports the exit code and the presence of the message together when
            // either is wrong.
            Assert.Equal((2, true), (headless.ExitCode, headless.Stderr.Contains(held, StringComparison.Ordinal)));
            Assert.Equal((2, true), (autoplay.ExitCode, autoplay.Stderr.Contains(held, StringComparison.Ordinal)));

            // A window launch says so in a window and steps aside without an error.
            if (WindowLauncher.Find() is { } launcher)
            {
                var windowed = launcher.Run(["--frames", "5", "--data-dir", dir]);
                Assert.True(windowed.ExitCode == 0 && windowed.Stderr.Contains(held, StringComparison.Ordinal), $"exit {windowed.ExitCode}\n{windowed.Stderr}");
            }

            // None of them touched the first game's files.
            Assert.Equal(Save, File.ReadAllText(Path.Combine(dir, "SaveSettings.json")));
            // A prefix is compared rather than the whole file, since the first game is still
            // running and may add lines.
            Assert.StartsWith(firstLog, File.ReadAllText(log), StringComparison.Ordinal);

            // The system drops the lock with the process, however it ends.
            first.Kill();
            // The lock goes only when the process has really ended, so the next launch must not
            // start before this returns.
            first.WaitForExit();
            var after = DesktopProcess.Run(["--headless", "--frames", "10", "--data-dir", dir]);
            Assert.True(after.ExitCode == 0, $"exit {after.ExitCode}\n{after.Stderr}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Returns while the game is still running; the caller owns the process and has to end it. The
    /// output is read and thrown away just to keep the pipes from filling up and blocking the game.
    /// </summary>
    private static Process StartLongRun(string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProcess.DllPath, "--headless", "--frames", "100000000", "--data-dir", dir })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment.Remove("LANEMERGE_DATA_DIR");
        var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        return game;
    }

    /// <summary>Whether SIGINT is set to be ignored here (bit 1 of the ignored-signal mask in /proc).</summary>
    private static bool InterruptIgnoredHere()
    {
        const string status = "/proc/self/status";
        // Systems without /proc give false, so the SIGINT case runs there instead of being
        // skipped.
        if (!File.Exists(status))
        {
            return false;
        }

        // Signal n is bit n - 1 of the hexadecimal mask, so SIGINT, number 2, is 0x2. A line
        // ending in 0000000000001002 has that bit set and gives true; 0000000000001000 gives
        // false.
        string? line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out ulong mask)
            && (mask & 0x2) != 0;
    }

    /// <summary>
    /// Counts how often the text occurs in the file. A file that does not exist yet, or cannot be
    /// read at that moment, counts as 0, which lets the polling loops start before the game has
    /// created its log.
    /// </summary>
    private static int CountOf(string path, string text)
    {
        try
        {
            var content = File.ReadAllText(path);
            int n = 0;
            // The search resumes one character after each hit and ends when IndexOf returns -1.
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
