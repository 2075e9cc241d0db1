/*
 * Turns the stored level events into one row per level and then into a printable table. Read
 * checks that the database exists and can be opened as a plain file, runs one query for the starts
 * and one for the ends, and joins the two by level id in memory. Format takes the rows Read
 * returned and lines them up as text. Read reports its expected failures through a null result and
 * an error message, so a caller has to test for null before calling Format.
 */
using System.Globalization;
using LaneMerge.Engine.Persistence;
using Microsoft.Data.Sqlite;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// Reads "analytics.db" back into what a designer asks first: per level, how often it was started, won
/// and lost, the median time of a finished run and the frame rates measured in it.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>
    /// Parameters are stored one per row, so each CASE picks out one name and MAX folds the event's
    /// rows into a single row. A parameter the event did not carry comes out as NULL, for example
    /// the frame rates of a level played without measuring. The names must match those
    /// TambloIntegration puts into its level_end event.
    /// </summary>
    private const string LevelEnds = """
        SELECT e.event_id,
               MAX(CASE WHEN p.name = 'level_id' THEN p.string_value END),
               MAX(CASE WHEN p.name = 'result' THEN p.string_value END),
               MAX(CASE WHEN p.name = 'time' THEN p.long_value END),
               MAX(CASE WHEN p.name = 'fps_avg' THEN p.long_value END),
               MAX(CASE WHEN p.name = 'fps_perc_1' THEN p.long_value END),
               MAX(CASE WHEN p.name = 'fps_perc_5' THEN p.long_value END)
        FROM events e JOIN event_parameters p ON p.event_id = e.event_id
        WHERE e.name = $end
        GROUP BY e.event_id
        """;

    /// <summary>
    /// The parameter name sits in the join condition, so a start event that has no level_id
    /// parameter is not counted.
    /// </summary>
    private const string LevelStarts = """
        SELECT p.string_value, COUNT(*)
        FROM events e JOIN event_parameters p ON p.event_id = e.event_id AND p.name = 'level_id'
        WHERE e.name = $start
        GROUP BY p.string_value
        """;

    /// <summary>The rows in level order; null and a message when the database is missing or unreadable.</summary>
    public static List<LevelReportRow>? Read(string databasePath, out string? error)
    {
        error = null;
        if (!File.Exists(databasePath))
        {
            error = $"no {AnalyticsDatabase.FileName} in {Path.GetDirectoryName(Path.GetFullPath(databasePath))} (play a level first)";
            return null;
        }

        // A pipe would hold the database library's first read for ever.
        if (SmallFile.Look(databasePath) is { Status: SmallFileStatus.Refused, Reason: var reason })
        {
            error = $"cannot read {databasePath}: {reason}";
            return null;
        }

        // Read-only mode keeps the report from creating or changing the database. Without pooling,
        // disposing the connection really closes the file instead of leaving it open in the pool.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            var starts = new Dictionary<string, int>();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = LevelStarts;
                command.Parameters.AddWithValue("$start", TambloIntegration.LevelStartEventName);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // A null level id becomes an empty string because a dictionary key cannot be
                    // null. The ends below are mapped the same way, so both sides still meet under
                    // one level.
                    starts[reader.IsDBNull(0) ? string.Empty : reader.GetString(0)] = reader.GetInt32(1);
                }
            }

            var ends = new List<(string Level, string? Result, long? Time, long? Fps, long? P1, long? P5)>();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = LevelEnds;
                command.Parameters.AddWithValue("$end", TambloIntegration.LevelEndEventName);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    ends.Add((
                        reader.IsDBNull(1) ? string.Empty : reader.GetString(1),
                        reader.IsDBNull(2) ? null : reader.GetString(2),
                        NullableLong(reader, 3),
                        NullableLong(reader, 4),
                        NullableLong(reader, 5),
                        NullableLong(reader, 6)));
                }
            }

            // The union keeps a level that has only starts, such as one left unfinished, as well
            // as one that has only ends. Numeric ids sort by value, so "2" comes before "10"; ids
            // with equal rank fall back to ordinal text order.
            return starts.Keys.Union(ends.Select(e => e.Level))
                .OrderBy(LevelOrder).ThenBy(l => l, StringComparer.Ordinal)
                .Select(level =>
                {
                    var mine = ends.Where(e => e.Level == level).ToList();
                    // Manual restarts count as neither win nor loss, so the two need not add up to
                    // the starts. Their times and frame rates still enter the median and the
                    // means.
                    return new LevelReportRow(
                        level,
                        starts.GetValueOrDefault(level),
                        mine.Count(e => e.Result == nameof(LevelFinishedResult.win)),
                        mine.Count(e => e.Result == nameof(LevelFinishedResult.lose)),
                        Median(mine.Where(e => e.Time is not null).Select(e => (double)e.Time!.Value).ToList()),
                        Mean(mine.Select(e => e.Fps)),
                        Mean(mine.Select(e => e.P1)),
                        Mean(mine.Select(e => e.P5)));
                })
                .ToList();
        }
        catch (SqliteException e)
        {
            // A failure in either query also lands here, and the rows read up to then are dropped,
            // not returned as a partial report.
            error = $"cannot read {databasePath}: {e.Message}";
            return null;
        }
    }

    /// <summary>The rows as an aligned text table with a header line.</summary>
    public static List<string> Format(IReadOnlyList<LevelReportRow> rows)
    {
        var table = new List<string[]> { new[] { "Level", "Starts", "Wins", "Losses", "Median time", "FPS avg", "FPS 1%", "FPS 5%" } };
        foreach (var r in rows)
        {
            table.Add(
            [
                r.LevelId,
                Number(r.Starts),
                Number(r.Wins),
                Number(r.Losses),
                r.MedianTime is { } t ? string.Create(CultureInfo.InvariantCulture, $"{t:0.#} s") : "-",
                Decimal(r.FpsAverage),
                Decimal(r.FpsPercentile1),
                Decimal(r.FpsPercentile5),
            ]);
        }

        // Each column is as wide as its longest cell, header included. Under "Starts", six
        // characters wide, a count of 12 gets four spaces in front; only the level column is
        // padded on the right.
        var widths = Enumerable.Range(0, table[0].Length).Select(c => table.Max(row => row[c].Length)).ToArray();
        return table.Select(row => string.Join("  ", row.Select((cell, c) => c == 0 ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))).TrimEnd()).ToList();
    }

    private static long? NullableLong(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetInt64(column);

    /// <summary>
    /// An id that does not parse as a number gets the largest value and so lands behind the
    /// ordinary numbered levels.
    /// </summary>
    private static double LevelOrder(string level) =>
        double.TryParse(level, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) ? n : double.MaxValue;

    private static double? Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return null;
        }

        // Sorts the passed list in place, so the caller must hand over a list of its own. With 10,
        // 12, 20 and 30 the middle index is 2 and the result is (12 + 20) / 2 = 16.
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    private static double? Mean(IEnumerable<long?> values)
    {
        // Missing values are left out, not taken as zero: 60, null and 50 give 55. With nothing
        // left the result is null, which Format prints as a dash.
        var present = values.Where(v => v is not null).Select(v => (double)v!.Value).ToList();
        return present.Count == 0 ? null : present.Average();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Decimal(double? v) => v is { } d ? d.ToString("0.#", CultureInfo.InvariantCulture) : "-";
}
