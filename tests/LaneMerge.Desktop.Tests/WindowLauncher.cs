namespace LaneMerge.Desktop.Tests;

/// <summary>Runs the desktop game where a window can open: the current display, or a virtual one from xvfb-run.</summary>
internal sealed class WindowLauncher
{
    /// <summary>
    /// Null means the game is started directly, otherwise this is the path of the wrapper script.
    /// </summary>
    private readonly string? _xvfbRun;

    private WindowLauncher(string? xvfbRun) => _xvfbRun = xvfbRun;

    public static WindowLauncher? Find()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return new WindowLauncher(null);
        }

        return FindXvfbRun();
    }

    /// <summary>
    /// A virtual display of the window's own where xvfb-run is there, else the current one: the game pauses its
    /// sound when its window loses the focus, and windows of tests running beside it on a shared display take it.
    /// </summary>
    public static WindowLauncher? FindAlone() => (OperatingSystem.IsLinux() ? FindXvfbRun() : null) ?? Find();

    /// <summary>
    /// Whether every window a test opens gets a virtual display of its own (no display here, xvfb-run there),
    /// so that cases can open theirs side by side without taking each other's focus.
    /// </summary>
    public static bool EachWindowHasItsOwnDisplay =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && FindXvfbRun() is not null;

    private static WindowLauncher? FindXvfbRun()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            string candidate = Path.Combine(dir, "xvfb-run");
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return new WindowLauncher(candidate);
            }
        }

        return null;
    }

    public (int ExitCode, string Stdout, string Stderr) Run(IReadOnlyList<string> args, IDictionary<string, string?>? env = null)
    {
        if (_xvfbRun is null)
        {
            return DesktopProcess.Run(args, env);
        }

        // Our own authority file: left to itself, xvfb-run makes a temporary folder and exits 5 in place of the
        // game's code when removing it fails, which happened with windows of several tests opening side by side.
        string authDir = Directory.CreateTempSubdirectory("lanemerge-xauth-").FullName;
        try
        {
            string authFile = Path.Combine(authDir, "Xauthority");
            File.WriteAllBytes(authFile, []);
            return DesktopProcess.RunCommand(
                _xvfbRun, ["-a", "-f", authFile, "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProcess.DllPath, .. args], env);
        }
        finally
        {
            try
            {
                Directory.Delete(authDir, recursive: true);
            }
            catch (IOException)
            {
                // A lock file xauth still holds; the system's temporary folder is cleaned anyway.
            }
        }
    }
}
