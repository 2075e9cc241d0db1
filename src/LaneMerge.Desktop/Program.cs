using System.Diagnostics;
using System.Runtime.InteropServices;
using LaneMerge.Desktop.Commands;
using LaneMerge.Desktop.Hosting;
using LaneMerge.Desktop.Input;
using LaneMerge.Desktop.Replay;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;
using LaneMerge.Engine.Replay;
using LaneMerge.Game;
using LaneMerge.Game.Balance;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Replay;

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
        var options = GameOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"LaneMerge: {error}");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return ExitOk;
        }

        if (FolderError(options) is { } folderError)
        {
            Console.Error.WriteLine($"LaneMerge: {folderError}");
            return ExitUsage;
        }

        if (options.AnalyticsReport)
        {
            return AnalyticsReportCommand.Run(DataDirectory.Resolve(options.DataDirectory), Console.Out, Console.Error);
        }

        if (options.Balance)
        {
            return BalanceCommand.Run(options, Console.Out, Console.Error);
        }

        // Autoplay games each run in an application of their own: no window, no data folder of the player's.
        // A folder named for them is the player's kind of folder: one run at a time there too.
        if (options.Autoplay is not null)
        {
            using var reportsLock = options.DataDirectory is { } reports ? DataFolderLock.Take(DataDirectory.Resolve(reports)) : null;
            if (reportsLock is { HeldElsewhere: true })
            {
                Console.Error.WriteLine($"LaneMerge: {DataFolderLock.HeldMessage} ({DataDirectory.Resolve(options.DataDirectory)})");
                return ExitUsage;
            }

            return AutoplayCommand.Run(options, Console.Out, Console.Error);
        }

        if (options.ReplayPath is { } headlessReplay && options.Headless)
        {
            return ReplayCommand.Run(headlessReplay, options.ContentDirectory, Console.Out, Console.Error);
        }

        // Checked before anything touches the window library: without a display it dies natively.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitUsage;
        }

        // Here, while the game has no thread of its own yet: it sets an environment variable.
        if (!options.Headless)
        {
            WindowSetup.SkipComposeTable();
        }

        if (options.ReplayPath is { } windowReplay)
        {
            return RunReplayWindow(options, windowReplay, start);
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

        // Before anything in the folder is read or written (the log file is started afresh): a second copy of
        // the game would write its own loaded progress back over the first one's.
        using var folderLock = DataFolderLock.Take(dataDirectory);
        if (folderLock.HeldElsewhere)
        {
            return AlreadyRunning(options, dataDirectory);
        }

        using var logFile = new LogFile(dataDirectory);
        try
        {
            return Run(options, script, dataDirectory, logFile, folderLock, start);
        }
        catch (Exception e)
        {
            // One readable line for the player; the details go to the log file.
            Console.Error.WriteLine($"LaneMerge stopped after an internal error: {e.Message} (details in {logFile.Path})");
            logFile.WriteFileOnly(e.ToString());
            return ExitFailure;
        }
    }

    /// <summary>A second launch on a folder in use: a window run tells the player and steps aside, a run without one fails.</summary>
    private static int AlreadyRunning(GameOptions options, string dataDirectory)
    {
        Console.Error.WriteLine($"LaneMerge: {DataFolderLock.HeldMessage} ({dataDirectory})");
        if (options.Headless)
        {
            return ExitUsage;
        }

        ErrorScreen.ShowAlone(
            DataFolderLock.HeldMessage,
            $"Its progress is kept in {dataDirectory}. Carry on in the window that is open, or close it first; --data-dir DIR gives a game a folder of its own.",
            options);
        return ExitOk;
    }

    /// <summary>The first folder option that names no usable folder, as its one-line error; null when all do.</summary>
    private static string? FolderError(GameOptions options)
    {
        if (options.DataDirectory is { } data && FolderOption.CheckWritable("--data-dir", Path.GetFullPath(data), create: !options.AnalyticsReport) is { } dataError)
        {
            return dataError;
        }

        if (options.ContentDirectory is { } content && FolderOption.CheckExisting("--content", content) is { } contentError)
        {
            return contentError;
        }

        return options.Balance ? FolderOption.CheckWritable("--out", options.OutDirectory) : null;
    }

    private static int Run(GameOptions options, List<ScriptStep>? script, string dataDirectory, LogFile logFile, DataFolderLock folderLock, long start)
    {
        // The log goes to its file before the application reads anything, so every load problem is in it.
        var log = new Log();
        logFile.Attach(log);
        if (FolderOption.LinkNote(dataDirectory) is { } linkNote)
        {
            log.Info(linkNote);
        }

        if (folderLock.Failure is { } lockFailure)
        {
            log.Warning($"The data folder's lock cannot be taken ({lockFailure}); a second copy of the game on it would not be noticed");
        }

        var app = new Application(dataDirectory, options.Seed, log);
        app.WallClock = () => DateTimeOffset.UtcNow;
        var notices = app.GetService<SaveNotices>();
        if (logFile.Failure is { } logFailure)
        {
            notices.Post(LogCannotBeWritten + logFailure);
        }

        logFile.Failed += reason => notices.Post(LogCannotBeWritten + reason);
        using var signals = QuitOnSignals(app);

        // Before the boot, so the replay starts from the files the game is about to read.
        using var recorder = StartRecording(app, options);
        app.SetService<IProblemReporter>(new ProblemReport(app, logFile.Path, () => recorder));

        FrameStats stats;
        if (options.Headless)
        {
            if (Boot(app, options) is { } bootError)
            {
                app.Log.Error(bootError);
                return ExitUsage;
            }

            stats = new HeadlessRunner(app).Run(options.Frames ?? 0, start);
        }
        else
        {
            // A desktop has no motor to vibrate: the game offers no vibration switch.
            app.GetService<LaneMerge.Engine.Haptics.HapticsService>().CanVibrate = false;
            using var window = DesktopWindow.Open(app, options, () => Boot(app, options), script, new WindowRun(recorder, null));
            if (window is null)
            {
                return ExitUsage;
            }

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

    /// <summary>Records into --record FILE, or by default for a window into the data folder's replays; null: not recorded.</summary>
    private static ReplayRecorder? StartRecording(Application app, GameOptions options)
    {
        bool byDefault = options.RecordPath is null && !options.Headless && !options.NoRecord;
        if (options.RecordPath is null && !byDefault)
        {
            return null;
        }

        try
        {
            string path = options.RecordPath ?? ReplayFolder.NewRun(app.PersistentDataPath, DateTimeOffset.UtcNow, app.Log.Warning);
            var header = GameReplay.Header(app, options.ContentDirectory, options.Level, sdk: true, interactive: !options.Headless, options.Headless ? "headless" : "window");
            var recorder = GameReplay.Record(app, path, header, byDefault ? ReplayFolder.RunBytes : ReplayFormat.MaxFileBytes);
            app.Log.Info($"Recording the run into {recorder.Path}");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Warning($"This run is not recorded: {e.Message}");
            return null;
        }
    }

    /// <summary>--replay FILE in the window: the recorded game, in a folder of its own, with the replay's controls.</summary>
    private static int RunReplayWindow(GameOptions options, string path, long start)
    {
        var recording = ReplayReader.ReadFile(path, out string? error);
        var log = new Log();
        log.AddSink(e => Console.Error.WriteLine($"[{e.Level}] {e.Message}"), LogLevel.Warning);
        using var playback = recording is null ? null : ReplayPlayback.Prepare(recording, options.ContentDirectory, log, checkBoard: true, out error);
        if (playback is null)
        {
            Console.Error.WriteLine($"LaneMerge: replay refused: {error}");
            return ExitUsage;
        }

        using var window = DesktopWindow.Open(playback.App, options, playback.Boot, null, new WindowRun(null, playback));
        if (window is null)
        {
            return ExitUsage;
        }

        window.Run(start);
        return ExitOk;
    }

    /// <summary>Puts the game into the application; the first content problem, or null.</summary>
    private static string? Boot(Application app, GameOptions options)
    {
        SdkSetup.Configure(app, options);
        string? bootError = GameBoot.Boot(app, options.ContentDirectory, options.Level);
        if (bootError is null)
        {
            SdkSetup.AfterBoot(app);
        }

        return bootError;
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
