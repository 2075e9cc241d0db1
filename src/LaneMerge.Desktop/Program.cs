using System.Diagnostics;
using System.Runtime.InteropServices;
using LaneMerge.Desktop.Hosting;
using LaneMerge.Desktop.Input;
using LaneMerge.Engine;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game;
using LaneMerge.Game.Frame;

namespace LaneMerge.Desktop;

internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailure = 1;
    private const int ExitUsage = 2;
    private const string LogCannotBeWritten = "Log cannot be written: ";

    // SIGXFSZ on Linux and macOS; .NET takes raw signal numbers cast to PosixSignal.
    private const PosixSignal FileSizeLimitSignal = (PosixSignal)25;

    private static int Main(string[] args)
    {
        long start = Stopwatch.GetTimestamp();

        // Before any file is written: under a file-size limit a write then fails (and is reported) instead of
        // the signal killing the process.
        using var fileSizeLimit = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(FileSizeLimitSignal, context => context.Cancel = true);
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
        // The log goes to its file before the application reads anything, so every load problem is in it.
        var log = new Log();
        logFile.Attach(log);
        var app = new Application(dataDirectory, options.Seed, log);
        app.WallClock = () => DateTimeOffset.UtcNow;
        var notices = app.GetService<SaveNotices>();
        if (logFile.Failure is { } logFailure)
        {
            notices.Post(LogCannotBeWritten + logFailure);
        }

        logFile.Failed += reason => notices.Post(LogCannotBeWritten + reason);
        using var signals = QuitOnSignals(app);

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

    /// <summary>
    /// SIGTERM and SIGINT quit the way closing the window does: on the main loop, through the application's
    /// quit, so the game saves and every behaviour hears of it.
    /// </summary>
    private static SignalHandlers QuitOnSignals(Application app)
    {
        var handlers = new SignalHandlers();
        if (OperatingSystem.IsWindows())
        {
            return handlers;
        }

        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            handlers.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                app.MainLoop.Post(
                    _ =>
                    {
                        app.Log.Info($"Quit on {signal}");
                        app.Quit();
                    },
                    null);
            }));
        }

        return handlers;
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
