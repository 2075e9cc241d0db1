using System.Diagnostics;
using System.Globalization;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// Update and draw times and bytes allocated by drawing, per frame, and the time to the first drawn frame,
/// for the figures a --frames run prints. Samples go into fixed rings, so a long session does not grow them.
/// </summary>
public sealed class FrameStats
{
    /// <summary>About nine minutes at 60 frames a second; older frames drop out.</summary>
    public const int Capacity = 1 << 15;

    private readonly double[] _updateMs = new double[Capacity];
    private readonly double[] _drawMs = new double[Capacity];
    private readonly double[] _drawBytes = new double[Capacity];
    private readonly double[] _drawCalls = new double[Capacity];
    private readonly long _startTimestamp;
    private int _updates;
    private int _draws;
    private int _allocs;
    private int _calls;

    public FrameStats(long startTimestamp) => _startTimestamp = startTimestamp;

    public double? StartupMs { get; private set; }

    public int Frames => _updates;

    public void AddUpdate(double ms) => _updateMs[_updates++ % Capacity] = ms;

    public void AddDraw(double ms) => _drawMs[_draws++ % Capacity] = ms;

    /// <summary>
    /// Call once a frame is on screen (after the buffer swap); the first call fixes <see cref="StartupMs"/>
    /// and returns true.
    /// </summary>
    public bool MarkPresented()
    {
        if (StartupMs is not null)
        {
            return false;
        }

        StartupMs = Stopwatch.GetElapsedTime(_startTimestamp).TotalMilliseconds;
        return true;
    }

    /// <summary>Managed bytes the frame's drawing allocated (the first frames build caches and are expected to).</summary>
    public void AddDrawAllocation(long bytes) => _drawBytes[_allocs++ % Capacity] = bytes;

    /// <summary>GL draw calls the frame's drawing made.</summary>
    public void AddDrawCalls(long calls) => _drawCalls[_calls++ % Capacity] = calls;

    /// <summary>Nearest-rank percentile; NaN for no samples.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double percent)
    {
        if (samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public IEnumerable<string> Report()
    {
        var c = CultureInfo.InvariantCulture;
        var updates = Samples(_updateMs, _updates);
        var draws = Samples(_drawMs, _draws);
        yield return string.Format(c, "frames: {0}", Frames);
        yield return string.Format(c, "update ms: p50 {0:F3}  p95 {1:F3}", Percentile(updates, 50), Percentile(updates, 95));
        if (draws.Length > 0)
        {
            yield return string.Format(c, "draw ms:   p50 {0:F3}  p95 {1:F3}", Percentile(draws, 50), Percentile(draws, 95));
        }

        // After the first second: the caches (meshes, marks, strings) are built by then.
        var bytes = Samples(_drawBytes, _allocs);
        if (bytes.Length > 60)
        {
            var steady = bytes[60..];
            yield return string.Format(c, "draw bytes allocated per frame after the first second: p50 {0:F0}  p99 {1:F0}  max {2:F0}", Percentile(steady, 50), Percentile(steady, 99), steady.Max());
        }

        var calls = Samples(_drawCalls, _calls);
        if (calls.Length > 60)
        {
            var steady = calls[60..];
            yield return string.Format(c, "draw calls per frame after the first second: p50 {0:F0}  p99 {1:F0}  max {2:F0}", Percentile(steady, 50), Percentile(steady, 99), steady.Max());
        }

        if (StartupMs is { } s)
        {
            yield return string.Format(c, "start-up to first drawn frame: {0:F0} ms", s);
        }
    }

    /// <summary>The samples kept, oldest first.</summary>
    private static double[] Samples(double[] ring, int count)
    {
        if (count <= Capacity)
        {
            return ring[..count];
        }

        int start = count % Capacity;
        return [.. ring[start..], .. ring[..start]];
    }
}
