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

    public IEnumerable<string> Lines()
    {
        yield return $"cases:      {Cases}";
        yield return $"loaded:     {Loaded}";
        yield return $"clamped:    {Clamped}";
        yield return $"kept aside: {KeptAside}";
        yield return $"crashes:    {Failures.Count}";
        yield return $"slowest:    {SlowestMilliseconds:0.000} ms ({SlowestCase})";
        foreach (var f in Failures.Take(10))
        {
            yield return "FAILED " + f;
        }
    }
}
