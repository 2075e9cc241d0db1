using System.Diagnostics;
using System.Globalization;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Update and draw times of every frame and the time to the first drawn frame, for the figures a --frames run prints.</summary>
public sealed class FrameStats
{
    private readonly List<double> _updateMs = new();
    private readonly List<double> _drawMs = new();
    private readonly long _startTimestamp;

    public FrameStats(long startTimestamp) => _startTimestamp = startTimestamp;

    public double? StartupMs { get; private set; }

    public int Frames => _updateMs.Count;

    public void AddUpdate(double ms) => _updateMs.Add(ms);

    public void AddDraw(double ms)
    {
        _drawMs.Add(ms);
        StartupMs ??= Stopwatch.GetElapsedTime(_startTimestamp).TotalMilliseconds;
    }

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
        yield return string.Format(c, "frames: {0}", Frames);
        yield return string.Format(c, "update ms: p50 {0:F3}  p95 {1:F3}", Percentile(_updateMs, 50), Percentile(_updateMs, 95));
        if (_drawMs.Count > 0)
        {
            yield return string.Format(c, "draw ms:   p50 {0:F3}  p95 {1:F3}", Percentile(_drawMs, 50), Percentile(_drawMs, 95));
        }

        if (StartupMs is { } s)
        {
            yield return string.Format(c, "start-up to first drawn frame: {0:F0} ms", s);
        }
    }
}
