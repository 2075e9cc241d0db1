namespace LaneMerge.SaveFuzz;

/// <summary>What a fuzz run found. Every case is loaded as it stood, loaded with corrections, or kept aside.</summary>
public sealed class SaveFuzzReport
{
    public int Cases { get; set; }

    /// <summary>Read as they stood.</summary>
    public int Loaded { get; set; }

    /// <summary>Read, with at least one value clamped or dropped.</summary>
    public int Clamped { get; set; }

    /// <summary>Refused as damaged (in the game: kept aside, the previous generation or a new file used).</summary>
    public int KeptAside { get; set; }

    /// <summary>Unhandled exceptions, or a loaded state outside the content's limits.</summary>
    public List<string> Failures { get; } = new();

    public double SlowestMilliseconds { get; set; }

    public string SlowestCase { get; set; } = string.Empty;

    /// <summary>The same counts per kind of file, when the run covered several.</summary>
    public SortedDictionary<string, SaveFuzzReport> Kinds { get; } = new(StringComparer.Ordinal);

    public SaveFuzzReport Kind(string name)
    {
        if (!Kinds.TryGetValue(name, out var report))
        {
            Kinds[name] = report = new SaveFuzzReport();
        }

        return report;
    }

    /// <summary>Adds up reports of parts of one run (threads), per kind and in total.</summary>
    public static SaveFuzzReport Merge(IEnumerable<SaveFuzzReport> parts)
    {
        var all = new SaveFuzzReport();
        foreach (var (name, part) in parts.SelectMany(p => p.Kinds))
        {
            foreach (var into in new[] { all.Kind(name), all })
            {
                into.Cases += part.Cases;
                into.Loaded += part.Loaded;
                into.Clamped += part.Clamped;
                into.KeptAside += part.KeptAside;
                into.Failures.AddRange(part.Failures);
                if (part.SlowestMilliseconds > into.SlowestMilliseconds)
                {
                    into.SlowestMilliseconds = part.SlowestMilliseconds;
                    into.SlowestCase = part.SlowestCase;
                }
            }
        }

        return all;
    }

    /// <summary>One Markdown row per kind of file, then the total.</summary>
    public IEnumerable<string> Table()
    {
        yield return "| file | cases | loaded | clamped | refused (kept aside / defaults) | crashes | slowest ms |";
        yield return "|---|---:|---:|---:|---:|---:|---:|";
        foreach (var (name, r) in Kinds.Append(new("all", this)))
        {
            yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"| {name} | {r.Cases} | {r.Loaded} | {r.Clamped} | {r.KeptAside} | {r.Failures.Count} | {r.SlowestMilliseconds:0.000} |");
        }
    }

    public IEnumerable<string> Lines()
    {
        yield return $"cases:      {Cases}";
        yield return $"loaded:     {Loaded}";
        yield return $"clamped:    {Clamped}";
        yield return $"kept aside: {KeptAside}";
        yield return $"crashes:    {Failures.Count}";
        yield return $"slowest:    {SlowestMilliseconds:0.000} ms ({SlowestCase})";
        if (Kinds.Count > 0)
        {
            foreach (var row in Table())
            {
                yield return row;
            }
        }

        foreach (var f in Failures.Take(10))
        {
            yield return "FAILED " + f;
        }
    }
}
