using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using LaneMerge.Desktop.Replay;
using LaneMerge.Engine;
using LaneMerge.Engine.Input;
using LaneMerge.Engine.Replay;

namespace LaneMerge.Benchmarks;

/// <summary>
/// What recording a game costs: the busy battle of <see cref="BenchBattle"/> stepped with and without a
/// recorder (its checkpoints included), idle or with a finger dragging across the screen every frame (the
/// most input a frame gets). The ratio column is the recorded frame against the plain one; "replay B/frame"
/// is the bytes the recording grows by per frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class ReplayBenchmarks
{
    private BenchBattle _battle = null!;
    private ReplayRecorder? _recorder;
    private int _frame;

    [Params(false, true)]
    public bool Dragging { get; set; }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupPlain() => _battle = new BenchBattle(1);

    [GlobalSetup(Target = nameof(RecordedFrame))]
    public void SetupRecorded()
    {
        _battle = new BenchBattle(1);
        _recorder = Record(_battle.Application);
        if (Dragging)
        {
            _battle.Application.Input.QueuePointer(PointerEventKind.Down, new System.Numerics.Vector2(300, 300));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder?.Dispose();
        _battle.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Frame() => Step(_battle, Dragging, ref _frame);

    [Benchmark]
    public void RecordedFrame() => Step(_battle, Dragging, ref _frame);

    /// <summary>Bytes a recording grows by per frame over a few seconds of the same battle.</summary>
    internal static double BytesPerFrame(bool dragging)
    {
        using var battle = new BenchBattle(1);
        using var recorder = Record(battle.Application);
        if (dragging)
        {
            battle.Application.Input.QueuePointer(PointerEventKind.Down, new System.Numerics.Vector2(300, 300));
        }

        int frame = 0;
        recorder.Flush();
        long start = recorder.BytesWritten;
        const int Frames = 600;
        for (int i = 0; i < Frames; i++)
        {
            Step(battle, dragging, ref frame);
        }

        recorder.Flush();
        return (recorder.BytesWritten - start) / (double)Frames;
    }

    private static ReplayRecorder Record(Application app)
    {
        var header = GameReplay.Header(app, null, 1, sdk: false, interactive: false, "bench");
        var recorder = ReplayRecorder.Start(app, Stream.Null, header, maxBytes: long.MaxValue);
        GameReplay.Attach(app, recorder);
        return recorder;
    }

    // A drag moves a few pixels a frame, this way and back.
    private static void Step(BenchBattle battle, bool dragging, ref int frame)
    {
        if (dragging)
        {
            float x = 300 + (frame++ % 20);
            battle.Application.Input.QueuePointer(PointerEventKind.Move, new System.Numerics.Vector2(x, 300 + (x / 2)));
        }

        battle.Frame();
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new BytesColumn());
    }

    private sealed class BytesColumn : IColumn
    {
        private readonly Dictionary<bool, double> _bytes = new();

        public string Id => nameof(BytesColumn);

        public string ColumnName => "replay B/frame";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Bytes the replay file grows by per frame (header aside)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(RecordedFrame) || benchmarkCase.Parameters["Dragging"] is not bool dragging)
            {
                return "-";
            }

            if (!_bytes.TryGetValue(dragging, out double bytes))
            {
                bytes = _bytes[dragging] = BytesPerFrame(dragging);
            }

            return bytes.ToString("F2", CultureInfo.InvariantCulture);
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
