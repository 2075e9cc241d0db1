using System.Collections.Concurrent;
using System.Globalization;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Frame;
using Microsoft.Data.Sqlite;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The desktop's analytics service: every delivered event goes into "analytics.db" in the data directory
/// with its parameters, the user properties of that moment, the run it belongs to and its time. Events are
/// handed to a pool thread in batches, so a slow disk never holds up a frame; a locked, damaged or
/// unwritable database is logged once and the game plays on.
/// </summary>
public sealed class SqliteAnalyticsService : IAnalyticsService, IAnalyticsSetup, IDisposable
{
    /// <summary>Events kept in memory while the database is locked; older ones give way beyond this.</summary>
    public const int MaxKeptEvents = 10_000;

    /// <summary>What the game shows (with the reason) when the level reports cannot be stored.</summary>
    public const string CannotStorePrefix = "Level reports cannot be stored: ";
    public const string DamagedSuffix = ".damaged";
    public const string LinkSuffix = ".link";

    private const int SqliteError = 1;
    private const int SqliteReadOnly = 8;
    private const int SqliteCannotOpen = 14;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Application _app;
    private readonly ConcurrentQueue<AnalyticsRow> _incoming = new();
    private readonly Dictionary<string, string> _userProperties = new();
    private readonly object _gate = new();

    // Guarded by _gate.
    private readonly List<AnalyticsRow> _unwritten = new();
    private SqliteConnection? _connection;
    private long _sessionId;
    private string? _writtenUserId;
    private string? _lastProblem;
    private string? _unloggedProblem;
    private string? _unpostedNotice;
    private bool _disabled;

    private readonly long _sessionStart;
    private volatile string? _userId;
    private int _writeScheduled;
    private bool _collectionEnabled = true;

    /// <param name="app">The application whose events these are.</param>
    /// <param name="databasePath">Where the database lives; null: "analytics.db" in the application's data directory.</param>
    public SqliteAnalyticsService(Application app, string? databasePath = null)
    {
        _app = app;
        DatabasePath = databasePath ?? Path.Combine(app.PersistentDataPath, AnalyticsDatabase.FileName);
        _sessionStart = app.WallClock().ToUnixTimeSeconds();
    }

    public string DatabasePath { get; }

    /// <summary>Delivered events not yet in the database (waiting for the writer, or kept while it is locked).</summary>
    public int UnwrittenCount
    {
        get
        {
            lock (_gate)
            {
                return _unwritten.Count + _incoming.Count;
            }
        }
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!_collectionEnabled)
        {
            return;
        }

        _incoming.Enqueue(new AnalyticsRow(name, parameters.ToArray(), _userProperties.ToArray(), _app.WallClock().ToUnixTimeSeconds(), _app.Time.FrameCount));
        if (Interlocked.CompareExchange(ref _writeScheduled, 1, 0) == 0)
        {
            Task.Run(() =>
            {
                Volatile.Write(ref _writeScheduled, 0);
                Write(onMainThread: false);
            });
        }
    }

    public void SetUserProperty(string name, string value) => _userProperties[name] = value;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetUserId(string userId) => _userId = userId;

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        // One session row per run on the desktop: a run never outlasts the timeout's purpose.
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;

    public void SetCrashReportUserId(string userId)
    {
        // Crashes go to the log file on the desktop; it names no player.
    }

    /// <summary>Writes everything delivered so far, on the caller's thread (quitting, tests).</summary>
    public void Flush()
    {
        Write(onMainThread: true);
        LogPendingProblem();
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }

    private static bool IsLocked(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    private static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private void Write(bool onMainThread)
    {
        lock (_gate)
        {
            while (_incoming.TryDequeue(out var row))
            {
                _unwritten.Add(row);
            }

            if (_unwritten.Count == 0)
            {
                return;
            }

            if (_disabled)
            {
                _unwritten.Clear();
                return;
            }

            try
            {
                if (_connection is null)
                {
                    PrepareFile(onMainThread);
                }

                WriteUnwritten();
            }
            catch (SqliteException e) when (IsDamaged(e))
            {
                // Keep the damaged file for a look later and carry on in a fresh one.
                string? aside = MoveDamagedAside(out string? moveError);
                Report(aside is not null
                    ? $"Analytics: {AnalyticsDatabase.FileName} is damaged; moved to {Path.GetFileName(aside)} and started afresh"
                    : $"Analytics: {AnalyticsDatabase.FileName} is damaged and cannot be moved aside ({moveError})", onMainThread);
                TryAgainOrDisable(onMainThread);
            }
            catch (SqliteException e) when (IsLocked(e))
            {
                CloseConnection();
                if (_unwritten.Count > MaxKeptEvents)
                {
                    _unwritten.RemoveRange(0, _unwritten.Count - MaxKeptEvents);
                }

                Report($"Analytics: {AnalyticsDatabase.FileName} is locked by another program; delivered events are kept for the next write", onMainThread, "it is locked by another program");
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                Disable(e, onMainThread);
            }
        }
    }

    private void TryAgainOrDisable(bool onMainThread)
    {
        try
        {
            WriteUnwritten();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Disable(e, onMainThread);
        }
    }

    private void Disable(Exception e, bool onMainThread)
    {
        CloseConnection();
        _disabled = true;
        Report($"Analytics: {DatabasePath} cannot be written ({Detail(e)}); this run's events are not stored", onMainThread, Reason(e));
        _unwritten.Clear();
    }

    private void WriteUnwritten()
    {
        var connection = Open();
        using var transaction = connection.BeginTransaction();
        if (_userId is { } userId && userId != _writtenUserId)
        {
            using var update = connection.CreateCommand();
            update.CommandText = "UPDATE sessions SET user_id = $user WHERE session_id = $session";
            update.Parameters.AddWithValue("$user", userId);
            update.Parameters.AddWithValue("$session", _sessionId);
            update.ExecuteNonQuery();
            _writtenUserId = userId;
        }

        using var insertEvent = connection.CreateCommand();
        insertEvent.CommandText = "INSERT INTO events (session_id, time_unix, frame, name) VALUES ($session, $time, $frame, $name) RETURNING event_id";
        var session = insertEvent.Parameters.Add("$session", SqliteType.Integer);
        var time = insertEvent.Parameters.Add("$time", SqliteType.Integer);
        var frame = insertEvent.Parameters.Add("$frame", SqliteType.Integer);
        var name = insertEvent.Parameters.Add("$name", SqliteType.Text);

        using var insertParameter = connection.CreateCommand();
        insertParameter.CommandText = """
            INSERT INTO event_parameters (event_id, position, name, value_type, string_value, long_value, double_value)
            VALUES ($event, $position, $name, $type, $string, $long, $double)
            """;
        var pEvent = insertParameter.Parameters.Add("$event", SqliteType.Integer);
        var pPosition = insertParameter.Parameters.Add("$position", SqliteType.Integer);
        var pName = insertParameter.Parameters.Add("$name", SqliteType.Text);
        var pType = insertParameter.Parameters.Add("$type", SqliteType.Text);
        var pString = insertParameter.Parameters.Add("$string", SqliteType.Text);
        var pLong = insertParameter.Parameters.Add("$long", SqliteType.Integer);
        var pDouble = insertParameter.Parameters.Add("$double", SqliteType.Real);

        using var insertProperty = connection.CreateCommand();
        insertProperty.CommandText = "INSERT INTO event_user_properties (event_id, name, value) VALUES ($event, $name, $value)";
        var uEvent = insertProperty.Parameters.Add("$event", SqliteType.Integer);
        var uName = insertProperty.Parameters.Add("$name", SqliteType.Text);
        var uValue = insertProperty.Parameters.Add("$value", SqliteType.Text);

        foreach (var row in _unwritten)
        {
            session.Value = _sessionId;
            time.Value = row.TimeUnix;
            frame.Value = row.Frame;
            name.Value = row.Name;
            long eventId = (long)insertEvent.ExecuteScalar()!;

            for (int i = 0; i < row.Parameters.Count; i++)
            {
                var p = row.Parameters[i];
                pEvent.Value = eventId;
                pPosition.Value = i;
                pName.Value = p.Name;
                pType.Value = p.Type.ToString();
                pString.Value = p.Type == TambloEventParameterType.str ? p.StringValue ?? string.Empty : DBNull.Value;
                pLong.Value = p.Type == TambloEventParameterType.lng ? p.LongValue : DBNull.Value;
                pDouble.Value = p.Type == TambloEventParameterType.doubl ? p.DoubleValue : DBNull.Value;
                insertParameter.ExecuteNonQuery();
            }

            foreach (var (key, value) in row.UserProperties)
            {
                uEvent.Value = eventId;
                uName.Value = key;
                uValue.Value = value;
                insertProperty.ExecuteNonQuery();
            }
        }

        transaction.Commit();
        _unwritten.Clear();
        _lastProblem = null;
    }

    /// <summary>
    /// Whether level reports can be stored in the database at the path: the rows of a session are written in
    /// a transaction that is then rolled back. Null when they can, else the short reason.
    /// </summary>
    public static string? Probe(string path)
    {
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
            {
                return "a folder is in its place";
            }

            // Never opened here: a game keeps such a file aside and makes the database anew.
            if (new FileInfo(path).LinkTarget is not null || SmallFile.Look(path).Status == SmallFileStatus.Refused)
            {
                return null;
            }

            using var connection = new SqliteConnection(ConnectionString(path));
            connection.Open();
            using var transaction = connection.BeginTransaction();
            using var probe = connection.CreateCommand();
            probe.CommandText = AnalyticsDatabase.Schema + """
                INSERT INTO sessions (started_unix, user_id) VALUES (0, NULL);
                INSERT INTO events (session_id, time_unix, frame, name) VALUES (last_insert_rowid(), 0, 0, 'probe');
                INSERT INTO event_parameters (event_id, position, name, value_type, string_value, long_value, double_value) VALUES (last_insert_rowid(), 0, 'p', 'str', '', NULL, NULL);
                INSERT INTO event_user_properties (event_id, name, value) VALUES ((SELECT MAX(event_id) FROM events), 'p', '');
                """;
            probe.ExecuteNonQuery();
            transaction.Rollback();
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return Reason(e);
        }
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,

        // Seconds a locked file is retried before the batch is kept for later: the quit flush must not hang.
        DefaultTimeout = 1,
    }.ToString();

    /// <summary>The player's words for why the database cannot be written.</summary>
    private static string Reason(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked } => "it is locked by another program",
        SqliteException { SqliteErrorCode: SqliteReadOnly } => "it is read-only",
        SqliteException { SqliteErrorCode: SqliteCannotOpen } => "it cannot be opened",
        SqliteException { SqliteErrorCode: SqliteError } => "its tables are not the game's",
        SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => "it is damaged",
        SqliteException s => s.Message,
        _ => IoFailure.Describe(e),
    };

    private static string Detail(Exception e) => e is SqliteException s ? s.Message : IoFailure.Describe(e);

    private SqliteConnection Open()
    {
        if (_connection is not null)
        {
            return _connection;
        }

        var connection = new SqliteConnection(ConnectionString(DatabasePath));
        try
        {
            connection.Open();
            using (var schema = connection.CreateCommand())
            {
                schema.CommandText = "PRAGMA busy_timeout = 250;" + AnalyticsDatabase.Schema;
                schema.ExecuteNonQuery();
            }

            if (_sessionId == 0)
            {
                using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO sessions (started_unix, user_id) VALUES ($start, $user) RETURNING session_id";
                insert.Parameters.AddWithValue("$start", _sessionStart);
                insert.Parameters.AddWithValue("$user", (object?)_userId ?? DBNull.Value);
                _sessionId = (long)insert.ExecuteScalar()!;
                _writtenUserId = _userId;
            }
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        _connection = connection;
        return connection;
    }

    private void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    // Under the next free number: an earlier damaged copy is never overwritten. Null when it cannot be moved:
    // the retry then fails the same way and writing stops for this run.
    private string? MoveDamagedAside(out string? error)
    {
        CloseConnection();
        _sessionId = 0;
        return AsideFile.Move(DatabasePath, DamagedSuffix, out error);
    }

    /// <summary>
    /// The database is never written through a link, nor opened when it is a pipe or device: such a thing is
    /// kept aside and a database made in its place.
    /// </summary>
    private void PrepareFile(bool onMainThread)
    {
        var info = new FileInfo(DatabasePath);
        if (info.LinkTarget is not { } target)
        {
            if (Directory.Exists(DatabasePath))
            {
                throw new IOException("a folder is in its place");
            }

            // A pipe would hold the database library's first read, and with it the quit, for ever.
            if (SmallFile.Look(DatabasePath) is { Status: SmallFileStatus.Refused, Reason: var reason })
            {
                var kept = AsideFile.Move(DatabasePath, DamagedSuffix, out var moveError)
                    ?? throw new IOException($"{reason}, and it cannot be moved aside ({moveError})");
                Report($"Analytics: {AnalyticsDatabase.FileName} could not be opened ({reason}); kept as {Path.GetFileName(kept)}, a new database is made", onMainThread);
            }

            return;
        }

        var aside = AsideFile.Move(DatabasePath, LinkSuffix, out var error)
            ?? throw new IOException($"{AnalyticsDatabase.FileName} is a link to {target} that cannot be moved aside ({error})");
        Report($"Analytics: {AnalyticsDatabase.FileName} was a link to {target}; kept as {Path.GetFileName(aside)}, a new database is made", onMainThread);
    }

    /// <summary>
    /// Logs a problem once until writing works again, and shows the player the reason of one that loses reports
    /// (the notice shows each text once a run); the log is the main loop's, so a pool thread posts.
    /// </summary>
    private void Report(string message, bool onMainThread, string? notice = null)
    {
        if (message == _lastProblem)
        {
            return;
        }

        _lastProblem = message;
        if (onMainThread)
        {
            _app.Log.Error(message);
            if (notice is not null)
            {
                _app.GetService<SaveNotices>().Post(CannotStorePrefix + notice);
            }
        }
        else
        {
            // Logged by the next frame, or by the flush at quitting if no frame comes.
            _unloggedProblem = message;
            _unpostedNotice = notice;
            _app.MainLoop.Post(_ => LogPendingProblem(), null);
        }
    }

    private void LogPendingProblem()
    {
        string? message;
        string? notice;
        lock (_gate)
        {
            message = _unloggedProblem;
            notice = _unpostedNotice;
            _unloggedProblem = null;
            _unpostedNotice = null;
        }

        if (message is not null)
        {
            _app.Log.Error(message);
        }

        if (notice is not null)
        {
            _app.GetService<SaveNotices>().Post(CannotStorePrefix + notice);
        }
    }
}
