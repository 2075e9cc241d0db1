using System.Diagnostics;
using LaneMerge.Testing.Running;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// The real window playing into a real sound server: a private PulseAudio with a silent sink whose output
/// is recorded. The device opens beside the window, so this is where a lost or never-started sound shows.
/// Each window opens on a display of its own and the class runs after the other window tests: a window
/// opening beside it would take the focus, and out of focus the game holds its sound.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
[CasesSideBySide(typeof(WindowLauncher), nameof(WindowLauncher.EachWindowHasItsOwnDisplay))]
public sealed class SoundSmokeTests
{
    /// <summary>
    /// Samples per second, used both for the recorder's format and for slicing the file, so the two
    /// must agree. With one channel, half a second is 22050 samples.
    /// </summary>
    private const int Rate = 44100;

    [SkippableFact]
    public void Window_WithASoundServer_PlaysTheLevelMusicFromTheStart()
    {
        var (samples, stdout) = Record(["--level", "1", "--frames", "180"], save: null);

        // The music plays for the whole run: most of the recorded half-seconds carry sound.
        int chunks = samples.Length / (Rate / 2);
        Assert.True(chunks >= 3, $"only {samples.Length} samples recorded");
        Assert.True(LoudChunks(samples, Rate / 2) >= 3, $"{LoudChunks(samples, Rate / 2)} of {chunks} half-seconds had sound\n{stdout}");
    }

    [SkippableFact]
    public void Window_MusicOff_TwoBuysAreHeard()
    {
        // Nothing else sounds before the fight: what is heard here are the buys.
        var (samples, stdout) = Record(["--level", "2", "--frames", "200", "--script", Script("wait 50", "tap BuyBase1", "wait 40", "tap BuyBase1", "wait 60")], Save(sounds: true));

        int loud = LoudChunks(samples, Rate / 20);
        Assert.True(loud >= 2, $"{loud} loud twentieths of a second after two buys\n{stdout}");
    }

    [SkippableFact]
    public void Window_MusicOff_TheBattleBetweenTheFightClickAndTheWinIsHeard()
    {
        var (samples, stdout) = Record(["--level", "2", "--frames", "780", "--script", Script("wait 40", "tap FightButton", "wait 720")], Save(sounds: true, cars: 3));

        // Bursts of sound a third of a second apart or more: the FIGHT click first, the win last, and between
        // them the shots, hits and deaths of the fight (before, only the click and the win were heard).
        var bursts = Bursts(LoudSpans(samples, Rate / 10), gap: 3);
        string heard = string.Join(" | ", bursts.Select(b => string.Join(" ", b)));
        Assert.True(bursts.Count >= 3, $"bursts of loud tenths of a second: {heard}\n{stdout}");
        Assert.True(bursts.Skip(1).SkipLast(1).Sum(b => b.Count) >= 5, $"bursts of loud tenths of a second: {heard}\n{stdout}");
    }

    [SkippableFact]
    public void Window_SoundsOff_BuysAndBattleAreSilent()
    {
        var (samples, stdout) = Record(["--level", "2", "--frames", "600", "--script", Script("wait 40", "tap BuyBase1", "wait 30", "tap FightButton", "wait 500")], Save(sounds: false, cars: 3));

        Assert.True(samples.Length > Rate, $"only {samples.Length} samples recorded");
        var loud = LoudSpans(samples, Rate / 20);
        string heard = string.Join(" ", loud.Select(c => $"{c * 0.05:0.00}s(peak {Peak(samples.AsSpan(c * (Rate / 20), Rate / 20))})"));
        Assert.True(loud.Count == 0, $"loud twentieths of {samples.Length / (double)Rate:0.00}s: {heard}\n{stdout}");
    }

    private static int Peak(ReadOnlySpan<short> s)
    {
        int peak = 0;
        foreach (short v in s)
        {
            peak = Math.Max(peak, Math.Abs((int)v));
        }

        return peak;
    }

    /// <summary>A save on level 2 past the lessons, with coins to spend, music off, sounds as given and level-2 cars on the first row.</summary>
    private static string Save(bool sounds, int cars = 0)
    {
        // Level 2 has three lines of two build rows: one entry per cell, column by column, (0, 0, 0) when empty.
        string bases = string.Join(",", Enumerable.Range(0, 6).Select(i => i % 2 == 0 && i / 2 < cars ? $$"""{"x":{{i / 2}},"y":2,"z":0}""" : """{"x":0,"y":0,"z":0}"""));
        return $$"""{"Sounds":{{(sounds ? "true" : "false")}},"Music":false,"Vibration":true,"SceneNumber":2,"Level":1,"CurrentBiome":1,"TutorialStage":20,"PlayerResourceValue":400,"LevelProgressIndex":2,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{{bases}}]}""";
    }

    private static string Script(params string[] lines)
    {
        string path = Path.Combine(Path.GetTempPath(), $"lanemerge-sound-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Runs the window with the given arguments into a private sound server and returns what it played.</summary>
    private static (short[] Samples, string Stdout) Record(string[] args, string? save)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "PulseAudio on Linux");
        var launcher = WindowLauncher.FindAlone();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");
        Skip.If(Which("pulseaudio") is null || Which("parec") is null || Which("pactl") is null, "no PulseAudio (Debian: pulseaudio pulseaudio-utils)");

        string dir = DesktopProcess.NewTempDir();
        string runtime = Path.Combine(dir, "runtime");
        if (OperatingSystem.IsLinux())
        {
            // PulseAudio wants its runtime folder private.
            Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        if (save is not null)
        {
            File.WriteAllText(Path.Combine(dir, "SaveSettings.json"), save);
        }

        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = null };
        using var server = Start("pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "-L", "module-native-protocol-unix", "-L", "module-null-sink sink_name=cap"], env);
        Process? recorder = null;
        try
        {
            Assert.True(WaitForServer(env), "the private sound server did not come up");
            Assert.Equal(0, DesktopProcess.RunCommand("pactl", ["set-default-sink", "cap"], env).ExitCode);
            string raw = Path.Combine(dir, "out.raw");
            recorder = Start("parec", ["-d", "cap.monitor", "--latency-msec=20", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", raw], env);
            Thread.Sleep(300);

            var (code, stdout, stderr) = launcher.Run([.. args, "--data-dir", dir], env);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.DoesNotContain("no sound device", stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("could not be read", stdout, StringComparison.Ordinal);
            Thread.Sleep(300);
            recorder.Kill();
            recorder.WaitForExit();
            return (ReadSamples(raw), stdout);
        }
        finally
        {
            if (recorder is { HasExited: false })
            {
                recorder.Kill();
            }

            recorder?.Dispose();
            server.Kill();
            server.WaitForExit();
            Directory.Delete(dir, true);
        }
    }

    private static List<List<int>> Bursts(List<int> loud, int gap)
    {
        var bursts = new List<List<int>>();
        foreach (int c in loud)
        {
            if (bursts.Count == 0 || c - bursts[^1][^1] > gap)
            {
                bursts.Add([]);
            }

            bursts[^1].Add(c);
        }

        return bursts;
    }

    private static int LoudChunks(short[] samples, int chunk) => LoudSpans(samples, chunk).Count;

    /// <summary>The indices of the chunks of <paramref name="chunk"/> samples that carry sound.</summary>
    private static List<int> LoudSpans(short[] samples, int chunk)
    {
        var loud = new List<int>();
        for (int c = 0; c < samples.Length / chunk; c++)
        {
            if (Rms(samples.AsSpan(c * chunk, chunk)) > 300)
            {
                loud.Add(c);
            }
        }

        return loud;
    }

    private static Process Start(string program, IEnumerable<string> args, IDictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env)
        {
            if (v is null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }

        var p = Process.Start(psi)!;
        // Both redirected pipes are drained, since a child blocks once a pipe nobody reads is
        // full.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Polls up to 50 times with 100 ms pauses, because a started process is not yet a listening
    /// server.
    /// </summary>
    private static bool WaitForServer(IDictionary<string, string?> env)
    {
        for (int i = 0; i < 50; i++)
        {
            if (DesktopProcess.RunCommand("pactl", ["info"], env, 5_000).ExitCode == 0)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private static short[] ReadSamples(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var samples = new short[bytes.Length / 2];
        // BlockCopy counts bytes, hence the doubling. An odd last byte is left out, and the copy
        // keeps the file's little-endian order as it is.
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short v in s)
        {
            sum += (double)v * v;
        }

        // The divisor is at least 1, so an empty span gives 0 rather than NaN. Samples of 300 and
        // -300 give 300.
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Select(d => Path.Combine(d, program))
            .FirstOrDefault(File.Exists);
}
