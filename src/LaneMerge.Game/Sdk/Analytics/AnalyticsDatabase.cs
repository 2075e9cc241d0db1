/*
 * Holds the file name and table definitions of the analytics store. SqliteAnalyticsService runs
 * the schema whenever it opens a connection, and its Probe runs it inside a transaction that it
 * rolls back.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>The layout of "analytics.db": one row per run, per delivered event, per parameter and per user property.</summary>
public static class AnalyticsDatabase
{
    public const string FileName = "analytics.db";

    /// <summary>
    /// IF NOT EXISTS lets this run again on a filled database, but a table already there keeps its
    /// old columns. The closing semicolon matters, as Probe appends its INSERT statements directly.
    /// In event_parameters, value_type tells which value column is filled.
    /// </summary>
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS sessions (
            session_id INTEGER PRIMARY KEY AUTOINCREMENT,
            started_unix INTEGER NOT NULL,
            user_id TEXT);
        CREATE TABLE IF NOT EXISTS events (
            event_id INTEGER PRIMARY KEY AUTOINCREMENT,
            session_id INTEGER NOT NULL REFERENCES sessions(session_id),
            time_unix INTEGER NOT NULL,
            frame INTEGER NOT NULL,
            name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS event_parameters (
            event_id INTEGER NOT NULL REFERENCES events(event_id),
            position INTEGER NOT NULL,
            name TEXT NOT NULL,
            value_type TEXT NOT NULL,
            string_value TEXT,
            long_value INTEGER,
            double_value REAL,
            PRIMARY KEY (event_id, position));
        CREATE TABLE IF NOT EXISTS event_user_properties (
            event_id INTEGER NOT NULL REFERENCES events(event_id),
            name TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (event_id, name));
        """;
}
