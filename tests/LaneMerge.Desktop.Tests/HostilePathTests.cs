/*
 * Checks how the desktop program treats paths and links that it cannot use as given. Most tests
 * build an odd path in a fresh temporary folder, run the program through DesktopProcess or
 * WindowLauncher, and then judge the exit code, the printed text and the files left behind. The
 * two LinkOpener tests call BrowserLinkOpener directly instead. Named pipes matter here because
 * opening one for reading blocks until a writer appears, so a careless read would hang instead of
 * failing. Each temporary folder is deleted in a finally block, whether the test passes or not.
 */
using System.ComponentModel;
using LaneMerge.Desktop.Hosting;
using LaneMerge.Engine.Logging;
using LaneMerge.Testing.Running;

namespace LaneMerge.Desktop.Tests;

/// <summary>Folders named on the command line that are not usable folders, and files that are not what they seem.</summary>
[CasesSideBySide(typeof(WindowLauncher), nameof(WindowLauncher.EachWindowHasItsOwnDisplay))]
public sealed class HostilePathTests
{
    public static TheoryData<string, string, string> NotAFolder => new()
    {
        // option, what stands at the path, the error's ending
        { "--data-dir", "file", "is not a folder" },
        { "--data-dir", "pipe", "is not a folder" },
        { "--data-dir", "under a file", "cannot be made" },
        { "--content", "file", "is not a folder" },
        { "--content", "missing", "does not exist" },
        { "--out", "file", "is not a folder" },
        { "--out", "pipe", "is not a folder" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotAFolder))]
    public void Option_NamingNoUsableFolder_OneLineErrorAndExitTwoWithoutTouchingIt(string option, string kind, string ending)
    {
        // Pipes are made with mkfifo, so those rows are skipped on Windows while the others still
        // run.
        Skip.If(OperatingSystem.IsWindows() && kind == "pipe", "no named pipes in the file system");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            string path = Path.Combine(dir, "target");
            // The kind "missing" has no case on purpose of the row: nothing is created, so the
            // path stays absent.
            switch (kind)
            {
                case "file":
                    File.WriteAllText(path, "the player's file");
                    break;
                case "pipe":
                    using (var p = System.Diagnostics.Process.Start("mkfifo", path))
                    {
                        // The pipe must exist before the program starts, so the test waits for
                        // mkfifo to end.
                        p.WaitForExit();
                    }

                    break;
                case "under a file":
                    File.WriteAllText(Path.Combine(dir, "file"), "the player's file");
                    // The parent of this path is a regular file, so no folder can be created below
                    // it.
                    path = Path.Combine(dir, "file", "data");
                    break;
            }

            // Each option needs a command that reads it: --out goes with a small balance run, the
            // others with a one-frame headless run. The --content rows also name a data folder
            // inside the temporary one, which keeps that run's data there.
            string[] args = option switch
            {
                "--out" => ["--balance", "--levels", "1-1", "--seeds", "1", "--threads", "1", "--out", path],
                "--content" => ["--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data"), "--content", path],
                _ => ["--headless", "--frames", "1", "--data-dir", path],
            };

            var (code, stdout, stderr) = DesktopProcess.Run(args, timeoutMs: 60_000);

            Assert.True(code == 2, $"exit {code}\n{stdout}\n{stderr}");
            // Splitting drops the empty piece after the last newline, and Assert.Single then fails
            // on a second line, such as a stack trace.
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"LaneMerge: {option}: ", line, StringComparison.Ordinal);
            // Bracketed detail may follow the message, so the ending is compared with the text
            // before the first " (".
            Assert.EndsWith(ending, line.Split(" (")[0], StringComparison.Ordinal);
            // Only this kind has text at the path to compare. Reading a pipe here would block the
            // test itself.
            if (kind == "file")
            {
                Assert.Equal("the player's file", File.ReadAllText(path));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Content_PipeInPlaceOfALevelsFile_RefusedAtOnceNamingTheFile()
    {
        Skip.If(OperatingSystem.IsWindows(), "no named pipes in the file system");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            string content = Path.Combine(dir, "content");
            Directory.CreateDirectory(content);
            // The real content is copied so that the pipe is the one thing wrong with the folder.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Content")))
            {
                File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
            }

            // mkfifo fails if the name is taken, so the copied file has to go first.
            File.Delete(Path.Combine(content, "LevelsConfig.json"));
            using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(content, "LevelsConfig.json")))
            {
                p.WaitForExit();
            }

            // The time limit is part of the check: a program that opened the pipe and waited for a
            // writer would not finish by itself.
            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--autoplay", "greedy", "--content", content], timeoutMs: 30_000);

            Assert.True(code == 2, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("LevelsConfig.json", stderr, StringComparison.Ordinal);
            Assert.Contains("not a regular file", stderr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void WindowLaunch_PipeInTheSavesPlace_NeitherTheGameNorItsReplayWaitsOnIt()
    {
        // Find is asked once here to decide on skipping and again below to launch, where its
        // result is taken as not null.
        Skip.If(WindowLauncher.Find() is null, "no display and no xvfb-run");
        Skip.If(OperatingSystem.IsWindows(), "no named pipes in the file system");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            // The pipe takes the name of the save file, so the program meets it when it loads the
            // player's save.
            using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "SaveSettings.json")))
            {
                p.WaitForExit();
            }

            // The window run records a replay of its start files by default: they are read with the same care.
            var (code, stdout, stderr) = WindowLauncher.Find()!.Run(["--frames", "200", "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            // The message may arrive on either stream, so both are searched together.
            Assert.Contains("could not be read (it is empty or not a regular file); kept as", stdout + stderr, StringComparison.Ordinal);
            // The entry must still exist under its new name. Path.Exists accepts an entry of any
            // kind, so this does not ask for a regular file.
            Assert.True(Path.Exists(Path.Combine(dir, "SaveSettings.json.1.corrupt")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void DataDir_ALinkToAFolder_UsedAsAskedAndSaidOnceInTheLog()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need privileges there");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            string real = Path.Combine(dir, "real");
            Directory.CreateDirectory(real);
            string link = Path.Combine(dir, "link");
            Directory.CreateSymbolicLink(link, real);

            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--frames", "200", "--data-dir", link]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            // The log is read through the real folder, which shows that writes made through the
            // link arrive there. The predicate form of Single demands exactly one matching line,
            // so a repeated notice fails.
            Assert.Single(File.ReadAllLines(Path.Combine(real, "lanemerge.log")), l => l.Contains($"Data folder {link} is a link to {real}; using it as asked", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(real, "SaveSettings.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The numbers are system error codes: 2 is no such file, 7 is argument list too long and 13 is
    /// permission denied. Building the exception by hand tests the wording without starting a
    /// browser.
    /// </summary>
    [Theory]
    [InlineData(2, "no browser opener")]
    [InlineData(7, "the address is too long for the system to pass to the browser (200000 characters)")]
    [InlineData(13, "may not be run")]
    public void LinkOpener_StartFails_TheLogNamesTheRealCause(int errno, string cause)
    {
        // The fixed part is 21 characters long, so the whole address has exactly the 200000
        // characters that the expected message states.
        string url = "https://example.com/?" + new string('a', 200_000 - 21);

        Assert.Contains(cause, BrowserLinkOpener.Cause(new Win32Exception(errno), url), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void LinkOpener_AddressBeyondTheSystemsArgumentLimit_LogsThatItIsTooLong()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the limit of one argument is Linux's");
        // Without xdg-open the start would fail for another reason than length. Empty PATH entries
        // are passed over, since combining one with the name would look in the current folder.
        Skip.IfNot((Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdg-open"))), "no xdg-open installed");
        var log = new Log();

        // The address has 200021 characters, above the 131072 bytes that Linux allows for one
        // argument with 4 KiB pages. Open must report this by returning false and logging, not by
        // throwing.
        Assert.False(new BrowserLinkOpener(log).Open("https://example.com/?" + new string('a', 200_000)));

        Assert.Contains(log.Entries, e => e.Message.StartsWith("Link not opened: the address is too long", StringComparison.Ordinal));
    }
}
