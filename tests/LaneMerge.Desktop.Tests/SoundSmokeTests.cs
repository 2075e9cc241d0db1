/*
 * Checks that music really comes out of the running game by recording what it sends to a throwaway
 * PulseAudio server. The test starts that server, waits until it answers, makes the null sink the
 * default and records the sink's monitor to a raw file. Only then does it launch the window.
 * Afterwards it reads the file back as 16-bit samples and measures loudness per half-second. The
 * server, the recorder and the game share one environment dictionary, which keeps all three on the
 * same private runtime folder.
 */
using System.Diagnostics;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// The real window playing into a real sound server: a private PulseAudio with a silent sink whose output
/// is recorded. The device opens beside the window, so this is where a lost or never-started sound shows.
/// </summary>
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
        Skip.IfNot(OperatingSystem.IsLinux(), "PulseAudio on Linux");
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");
        Skip.If(Which("pulseaudio") is null || Which("parec") is null || Which("pactl") is null, "no PulseAudio (Debian: pulseaudio pulseaudio-utils)");

        string dir = DesktopProcess.NewTempDir();
        string runtime = Path.Combine(dir, "runtime");
        if (OperatingSystem.IsLinux())
        {
            // PulseAudio wants its runtime folder private.
            Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        // In Start a null value removes the variable, so an inherited PULSE_SERVER cannot send the
        // sound to another server.
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = null };
        using var server = Start("pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "-L", "module-native-protocol-unix", "-L", "module-null-sink sink_name=cap"], env);
        Process? recorder = null;
        try
        {
            Assert.True(WaitForServer(env), "the private sound server did not come up");
            Assert.Equal(0, DesktopProcess.RunCommand("pactl", ["set-default-sink", "cap"], env).ExitCode);
            string raw = Path.Combine(dir, "out.raw");
            recorder = Start("parec", ["-d", "cap.monitor", "--latency-msec=20", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", raw], env);
            // Gives the recorder time to connect before the game makes its first sound.
            Thread.Sleep(300);

            var (code, stdout, stderr) = launcher.Run(["--level", "1", "--frames", "180", "--data-dir", dir], env);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.DoesNotContain("no sound device", stdout, StringComparison.Ordinal);
            // Lets the tail of the sound reach the file before the recorder is killed.
            Thread.Sleep(300);
            recorder.Kill();
            recorder.WaitForExit();

            // The music plays for the whole run: most of the recorded half-seconds carry sound.
            short[] samples = ReadSamples(raw);
            // Integer division drops an unfinished last piece: 70000 samples give 3 chunks, and
            // the last 3850 are ignored.
            int loud = 0, chunks = samples.Length / (Rate / 2);
            for (int c = 0; c < chunks; c++)
            {
                if (Rms(samples.AsSpan(c * Rate / 2, Rate / 2)) > 300)
                {
                    loud++;
                }
            }

            Assert.True(chunks >= 3, $"only {samples.Length} samples recorded");
            Assert.True(loud >= 3, $"{loud} of {chunks} half-seconds had sound\n{stdout}");
        }
        finally
        {
            // On the passing path the recorder has already exited, and it is null if the server
            // never came up.
            if (recorder is { HasExited: false })
            {
                recorder.Kill();
            }

            recorder?.Dispose();
            // The server's runtime folder lies inside dir, so the server must be gone before the
            // folder is deleted.
            server.Kill();
            server.WaitForExit();
            Directory.Delete(dir, true);
        }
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
