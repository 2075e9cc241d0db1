/*
 * Launches a program, waits for it with a time limit and returns its exit code with everything it
 * printed. Run prepends the game's dll and hands over to RunCommand, which also serves callers
 * that wrap the game in another program. NewTempDir creates a uniquely named folder that the
 * caller has to delete.
 */
using System.Diagnostics;

namespace LaneMerge.Desktop.Tests;

/// <summary>Starts the built desktop game (the dll copied next to the tests) and collects its output.</summary>
internal static class DesktopProcess
{
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "LaneMerge.Desktop.dll");

    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000) =>
        RunCommand("dotnet", [DllPath, .. args], env, timeoutMs);

    public static (int ExitCode, string Stdout, string Stderr) RunCommand(string program, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // A data folder from the environment would win over none given; tests always pass their own.
        psi.Environment.Remove("LANEMERGE_DATA_DIR");
        // Applied after the removal above, so a caller can still set that variable; a null value
        // removes one.
        if (env is not null)
        {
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
        }

        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a full pipe would stall the child until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // The program may be a wrapper with the game as its child, so the whole tree is
            // killed.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"desktop game did not exit within {timeoutMs} ms");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string NewTempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "lanemerge-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
