using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace LaneMerge.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "--play LEVEL [TIMES]" plays whole matches outside the harness, for a profiler to watch.
        if (args.Length >= 2 && args[0] == "--play")
        {
            Play(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 20);
            return;
        }

        // "--sweep THREADS LEVELS SEEDS" plays autoplay games side by side, as the balance sweep does.
        if (args.Length >= 4 && args[0] == "--sweep")
        {
            SweepRun.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Play(int level, int times)
    {
        // Warm-up matches first, so the measured ones run fully optimised code.
        for (int i = 0; i < 5; i++)
        {
            using var warmUp = new BenchLevel(level);
            warmUp.ReadyToFight();
            warmUp.PlayToTheEnd();
        }

        long frames = 0;
        long ticks = 0;
        double best = double.MaxValue;
        for (int i = 0; i < times; i++)
        {
            using var match = new BenchLevel(level);
            match.ReadyToFight();
            long start = Stopwatch.GetTimestamp();
            int played = match.PlayToTheEnd();
            long spent = Stopwatch.GetTimestamp() - start;
            frames += played;
            ticks += spent;
            best = Math.Min(best, spent * 1e6 / Stopwatch.Frequency / played);
        }

        double seconds = ticks / (double)Stopwatch.Frequency;
        string folder = Directory.Exists(BenchLevel.MemoryRoot) ? "saves in memory" : "saves on disk";
        Console.WriteLine($"level {level}: {times} matches, {frames} frames, {seconds * 1e6 / frames:F1} us/frame, {frames / 60.0 / seconds:F0}x real time; best match {best:F1} us/frame ({folder})");
    }
}
