using System.Diagnostics;
using System.Globalization;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.SaveFuzz;

// Long fuzz runs of the readers of every file the game reads (save, preferences, SDK records, remote config,
// settings, content):
//   dotnet run --project tools/LaneMerge.SaveFuzz -c Release -- [--cases N] [--seed S] [--files N] [--threads N]
// Exits 1 on any crash, unsound state or case slower than a second.
int cases = 1_000_000, seed = 1, files = 0, threads = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--cases":
            cases = value;
            break;
        case "--seed":
            seed = value;
            break;
        case "--files":
            files = value;
            break;
        case "--threads":
            threads = Math.Max(1, value);
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use --cases N --seed S --files N --threads N");
            return 2;
    }
}

var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out var error);
if (content is null)
{
    Console.Error.WriteLine(error);
    return 2;
}

bool ok = true;
var watch = Stopwatch.StartNew();
var readers = SaveFuzzRun.Readers(cases, seed, SaveLimits.For(content), threads);
Console.WriteLine($"readers, {watch.Elapsed.TotalSeconds:0.0} s:");
foreach (var line in readers.Lines())
{
    Console.WriteLine("  " + line);
}

ok &= readers.Failures.Count == 0 && readers.SlowestMilliseconds < 1000;
if (files > 0)
{
    watch.Restart();
    var onDisk = SaveFuzzRun.Files(files, seed, content);
    Console.WriteLine($"real files, {watch.Elapsed.TotalSeconds:0.0} s:");
    foreach (var line in onDisk.Lines())
    {
        Console.WriteLine("  " + line);
    }

    ok &= onDisk.Failures.Count == 0 && onDisk.SlowestMilliseconds < 1000;
}

return ok ? 0 : 1;
