using BenchmarkDotNet.Attributes;
using LaneMerge.Engine.Hosting;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Benchmarks;

/// <summary>
/// What delivering one "level_end" costs the frame that sends it: to an in-memory recorder (baseline), to the
/// analytics database (written on a pool thread), and to the database written inline (what the frame would
/// pay without the pool thread).
/// </summary>
[MemoryDiagnoser]
public class LevelReportBenchmarks
{
    private static readonly AnalyticsParameter[] LevelEnd =
    [
        AnalyticsParameter.Of("level_id", "4"), AnalyticsParameter.Of("result", "win"), AnalyticsParameter.Of("time", 42L),
        AnalyticsParameter.Of("ad_time", 0L), AnalyticsParameter.Of("reason", "Win"), AnalyticsParameter.Of("type", "Level4"),
        AnalyticsParameter.Of("fps_avg", 59L), AnalyticsParameter.Of("fps_perc_1", 58L), AnalyticsParameter.Of("fps_perc_5", 59L),
    ];

    private HeadlessHost _host = null!;
    private RecordingAnalyticsService _recorder = null!;
    private SqliteAnalyticsService _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _recorder = new RecordingAnalyticsService();
        _store = new SqliteAnalyticsService(_host.Application);
        _store.SetUserProperty("screen", "menu");
        _store.SetUserProperty("level_id", "4");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Recorder()
    {
        _recorder.LogEvent("level_end", LevelEnd);
        _recorder.Clear();
    }

    [Benchmark]
    public void Database() => _store.LogEvent("level_end", LevelEnd);

    [Benchmark]
    public void DatabaseWrittenInline()
    {
        _store.LogEvent("level_end", LevelEnd);
        _store.Flush();
    }
}
