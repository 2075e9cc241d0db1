using System.Diagnostics;
using LaneMerge.Desktop.Hosting;
using LaneMerge.Desktop.Input;
using LaneMerge.Desktop.Tools;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game;
using LaneMerge.Game.Frame.Config;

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

        if (options.Balance)
        {
            return RunBalance(options);
        }

        // Autoplay games each run in an application of their own: no window, no data folder of the player's.
        if (options.Autoplay is not null)
        {
            return AutoplayCommand.Run(options, Console.Out, Console.Error);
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

    /// <summary>The balance sweep over the levels asked for, or all of them.</summary>
    private static int RunBalance(CommandLine options)
    {
        var content = ContentLoader.Load(options.ContentDirectory ?? ContentLoader.DefaultDirectory, out string? error);
        if (content is null)
        {
            Console.Error.WriteLine($"LaneMerge: {error}");
            return ExitUsage;
        }

        int levels = content.LevelsConfig.LevelParameterConfig.Count;
        int first = options.LevelsGiven ? options.FirstLevel : 1;
        int last = options.LevelsGiven ? options.LastLevel : levels;
        if (last > levels)
        {
            Console.Error.WriteLine($"LaneMerge: --levels: the content has levels 1 to {levels}");
            return ExitUsage;
        }

        return BalanceCommand.Run(first, last, options.Seeds, options.Policy, options.Campaign, options.Threads, options.OutDirectory, options.ContentDirectory, Console.Out);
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
