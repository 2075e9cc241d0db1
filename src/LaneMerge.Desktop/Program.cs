using System.Diagnostics;
using LaneMerge.Desktop.Hosting;
using LaneMerge.Desktop.Input;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game;

namespace LaneMerge.Desktop;

internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailure = 1;
    private const int ExitUsage = 2;

    private static int Main(string[] args)
    {
        long start = Stopwatch.GetTimestamp();
        var options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"LaneMerge: {error}");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        if (options.AnalyticsReport)
        {
            return AnalyticsReportCommand.Run(DataDirectory.Resolve(options.DataDirectory), Console.Out, Console.Error);
        }

        // Checked before anything touches the window library: without a display it dies natively.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitUsage;
        }

        List<ScriptStep>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            script = LoadScript(scriptPath, out string? scriptError);
            if (script is null)
            {
                Console.Error.WriteLine($"LaneMerge: {scriptError}");
                return ExitUsage;
            }
        }

        string dataDirectory = DataDirectory.Resolve(options.DataDirectory);
        using var logFile = new LogFile(dataDirectory);
        try
        {
            return Run(options, script, dataDirectory, logFile, start);
        }
        catch (Exception e)
        {
            // One readable line for the player; the details go to the log file.
            Console.Error.WriteLine($"LaneMerge stopped after an internal error: {e.Message} (details in {logFile.Path})");
            logFile.WriteFileOnly(e.ToString());
            return ExitFailure;
        }
    }

    private static int Run(CommandLine options, List<ScriptStep>? script, string dataDirectory, LogFile logFile, long start)
    {
        var app = new Application(dataDirectory, options.Seed);
        logFile.Attach(app.Log);
        app.WallClock = () => DateTimeOffset.UtcNow;

        SdkSetup.Configure(app, options);
        string? bootError = GameBoot.Boot(app, options.ContentDirectory, options.Level);
        if (bootError is not null)
        {
            app.Log.Error(bootError);
            if (!options.Headless)
            {
                ErrorScreen.Show(bootError, options);
            }

            return ExitUsage;
        }

        SdkSetup.AfterBoot(app);
        FrameStats stats;
        if (options.Headless)
        {
            stats = new HeadlessRunner(app).Run(options.Frames ?? 0, start);
        }
        else
        {
            using var window = new DesktopWindow(app, options, logFile, script);
            stats = window.Run(start);
        }

        if (options.Frames is not null)
        {
            foreach (string line in stats.Report())
            {
                Console.WriteLine(line);
            }
        }

        return ExitOk;
    }

    private static List<ScriptStep>? LoadScript(string path, out string? error)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read script '{path}': {e.Message}";
            return null;
        }

        return InputScript.Parse(lines, out error);
    }
}
