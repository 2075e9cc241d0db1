namespace LaneMerge.Engine.Persistence;

/// <summary>What came of reading a small file whole.</summary>
public enum SmallFileStatus
{
    /// <summary>Nothing at the path.</summary>
    Missing,

    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Something is there but was not read: see the reason.</summary>
    Refused,
}
