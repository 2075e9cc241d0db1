using System.Globalization;
using System.Text;
using LaneMerge.Desktop.Hosting;
using LaneMerge.Desktop.Input;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Replay;
using LaneMerge.Game;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Replay;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Replay;

/// <summary>
/// Plays a recording back into a new application in a folder of its own (the player's files are never
/// touched): the recorded start files, seed, screen and clock, then every recorded event at its place, one
/// frame per step. It compares the checkpoints on the way and the end with the recording's, and with the
/// board checker on reports the first rule the board breaks.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly ReplayRecording _recording;
    private readonly string _directory;
    private readonly List<long> _values = new();
    private readonly BoardDigest _digest = new();
    private readonly string? _contentDirectory;
    private readonly bool _checkBoard;
    private BoardChecker? _checker;
    private long _clock;
    private int _next;
    private int _identifier;

    private ReplayPlayback(ReplayRecording recording, string directory, Application app, string? contentDirectory, bool checkBoard)
    {
        _recording = recording;
        _directory = directory;
        _contentDirectory = contentDirectory;
        _checkBoard = checkBoard;
        App = app;
        _clock = recording.Header.StartClock;
    }

    public Application App { get; }

    public ReplayRecording Recording => _recording;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Real length of the frame played last, as recorded.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>True once every recorded event was played.</summary>
    public bool Finished => _next >= _recording.Events.Count;

    /// <summary>The first difference from the recording ("at frame N: …"); null while there is none.</summary>
    public string? Divergence { get; private set; }

    /// <summary>The first board rule broken while playing, with the board checker on.</summary>
    public BoardBreak? Break => _checker?.FirstBreak;

    /// <summary>Called after every frame (tools and tests that watch or break the game as it plays).</summary>
    public Action<Application>? AfterFrame { get; set; }

    /// <summary>Called when the recorded screen size changes (the window follows it).</summary>
    public Action<int, int>? ScreenChanged { get; set; }

    /// <summary>
    /// Builds the application the recording started with and boots the game; null and a one-line reason when
    /// the recording belongs to another build or other content, or the game cannot start.
    /// </summary>
    public static ReplayPlayback? Start(ReplayRecording recording, string? contentDirectory, Log log, bool checkBoard, out string? error)
    {
        var playback = Prepare(recording, contentDirectory, log, checkBoard, out error);
        if (playback is not null && playback.Boot() is { } bootError)
        {
            error = bootError;
            playback.Dispose();
            return null;
        }

        return playback;
    }

    /// <summary>
    /// Builds the application the recording started with, not yet booted (a window boots it while it opens);
    /// null and a one-line reason when the recording belongs to another build or other content.
    /// </summary>
    public static ReplayPlayback? Prepare(ReplayRecording recording, string? contentDirectory, Log log, bool checkBoard, out string? error)
    {
        var h = recording.Header;
        if (h.GameVersion != GameReplay.GameVersion)
        {
            error = $"replay was recorded by game version {h.GameVersion}; this is {GameReplay.GameVersion}";
            return null;
        }

        if (!h.ContentHash.AsSpan().SequenceEqual(GameReplay.ContentHash(contentDirectory)))
        {
            error = "replay was recorded with other content (its content hash differs; give the folder it was recorded with as --content DIR)";
            return null;
        }

        string dir = Path.Combine(Path.GetTempPath(), "lanemerge-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var f in h.Files)
            {
                File.WriteAllBytes(Path.Combine(dir, f.Name), f.Data);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the replay's start files cannot be written to {dir}: {e.Message}";
            return null;
        }

        var app = new Application(dir, h.Seed, log);
        error = null;
        return new ReplayPlayback(recording, dir, app, contentDirectory, checkBoard);
    }

    /// <summary>Puts the game into the application as the recorded run did; the first content problem, or null.</summary>
    public string? Boot()
    {
        var h = _recording.Header;
        App.Screen.SetSize(h.ScreenWidth, h.ScreenHeight);
        App.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(_clock);
        App.NewIdentifier = NextIdentifier;
        if (h.Sdk)
        {
            if (h.Mode.StartsWith(AutoplayMode, StringComparison.Ordinal))
            {
                HeadlessReports.Into(App, _directory, DateTimeOffset.FromUnixTimeSeconds(h.StartClock));
                App.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(_clock);
            }
            else
            {
                SdkSetup.Configure(App, _contentDirectory, h.Interactive, openLinks: false);
            }
        }

        if (GameBoot.Boot(App, _contentDirectory, h.Level == 0 ? null : h.Level) is { } error)
        {
            return error;
        }

        if (h.Sdk)
        {
            TambloLauncher.EnsurePlaced(App);
        }

        if (_checkBoard)
        {
            _checker = new BoardChecker(App);
        }

        return null;
    }

    /// <summary>Mode text of a recorded autoplay game; the policy's name follows it.</summary>
    public const string AutoplayMode = "autoplay ";

    /// <summary>Plays the events up to and including the next frame; false when there was none left.</summary>
    public bool Step()
    {
        var events = _recording.Events;
        while (_next < events.Count)
        {
            var e = events[_next++];
            switch (e.Kind)
            {
                case ReplayEventKind.Frame:
                    if (App.QuitRequested)
                    {
                        Divergence ??= string.Create(CultureInfo.InvariantCulture, $"at frame {Frame}: the game quit, the recording goes on");
                        _next = events.Count;
                        return false;
                    }

                    App.Tick(e.Seconds);
                    LastFrameSeconds = e.Seconds;
                    Frame++;
                    _checker?.Check();
                    AfterFrame?.Invoke(App);
                    if (_next < events.Count && events[_next].Kind == ReplayEventKind.Checkpoint)
                    {
                        Compare(_recording.Checkpoints[(int)events[_next++].Value]);
                    }

                    return true;
                case ReplayEventKind.Pointer:
                    App.Input.QueuePointer(e.Pointer, e.Position);
                    break;
                case ReplayEventKind.RawTouches:
                    App.Input.SetRawTouches(_recording.Touches[(int)e.Value]);
                    break;
                case ReplayEventKind.Pause:
                    App.SetPaused(true);
                    break;
                case ReplayEventKind.Resume:
                    App.SetPaused(false);
                    break;
                case ReplayEventKind.Screen:
                    App.Screen.SetSize((int)e.Value, e.Value2);
                    ScreenChanged?.Invoke((int)e.Value, e.Value2);
                    break;
                case ReplayEventKind.Clock:
                    _clock += e.Value;
                    break;
                case ReplayEventKind.Key:
                    Shortcuts.Press(App, (int)e.Value);
                    break;
                case ReplayEventKind.Checkpoint:
                    Compare(_recording.Checkpoints[(int)e.Value]);
                    break;
                case ReplayEventKind.Quit:
                    App.Quit();
                    break;
            }
        }

        return false;
    }

    /// <summary>Plays what is left, quits like the recorded game, and says how the replay went: one line.</summary>
    public string Finish()
    {
        while (Step())
        {
        }

        App.Quit();
        if (Divergence is null && _recording.Ending is { } ending)
        {
            var mine = GameReplay.Ending(App);
            foreach (var recorded in ending)
            {
                var played = mine.FirstOrDefault(m => m.Name == recorded.Name);
                if (played is null || !played.Data.AsSpan().SequenceEqual(recorded.Data))
                {
                    Divergence = string.Create(CultureInfo.InvariantCulture, $"at frame {Frame}: {recorded.Name}: {FirstDifference(recorded.Data, played?.Data ?? [])}");
                    break;
                }
            }
        }

        string broke = Break is { } b ? string.Create(CultureInfo.InvariantCulture, $" (board rule {b.Rule} broken at frame {b.Frame}, level {b.Level}: {b.Details})") : string.Empty;
        if (Divergence is not null)
        {
            return $"replay diverged {Divergence}{broke}";
        }

        if (_recording.StopsEarly is { } early)
        {
            return string.Create(CultureInfo.InvariantCulture, $"replay played {Frame} frames to the end of the recording: {early}{broke}");
        }

        return string.Create(CultureInfo.InvariantCulture, $"replay matched ({Frame} frames){broke}");
    }

    public void Dispose()
    {
        App.Quit();
        try
        {
            Directory.Delete(_directory, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder; the system clears it in time.
        }
    }

    /// <summary>The first line where two texts differ, both versions shown.</summary>
    internal static string FirstDifference(byte[] recorded, byte[] played)
    {
        string[] a = Encoding.UTF8.GetString(recorded).Split('\n');
        string[] b = Encoding.UTF8.GetString(played).Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(nothing)";
            string y = i < b.Length ? b[i] : "(nothing)";
            if (x != y)
            {
                return string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: recorded {Clip(x)}, replayed {Clip(y)}");
            }
        }

        return "same text, other bytes";
    }

    private static string Clip(string s) => s.Length <= 120 ? $"'{s}'" : $"'{s[..117]}...'";

    private Guid NextIdentifier() =>
        _identifier < _recording.Identifiers.Count ? _recording.Identifiers[_identifier++] : Guid.NewGuid();

    private void Compare(long[] recorded)
    {
        if (Divergence is not null)
        {
            return;
        }

        _values.Clear();
        _digest.Checkpoint(App, _values);
        for (int i = 0; i < Math.Max(recorded.Length, _values.Count); i++)
        {
            long? r = i < recorded.Length ? recorded[i] : null;
            long? p = i < _values.Count ? _values[i] : null;
            if (r != p)
            {
                string name = i < BoardDigest.CheckpointNames.Length ? BoardDigest.CheckpointNames[i] : "value " + i.ToString(CultureInfo.InvariantCulture);
                Divergence = string.Create(CultureInfo.InvariantCulture, $"at frame {Frame}: {name} is {p?.ToString(CultureInfo.InvariantCulture) ?? "missing"}, recorded {r?.ToString(CultureInfo.InvariantCulture) ?? "missing"}");
                return;
            }
        }
    }
}
