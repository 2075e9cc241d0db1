namespace LaneMerge.Engine.Persistence;

/// <summary>The outcome of <see cref="SmallFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct SmallFileRead(SmallFileStatus Status, byte[]? Bytes, string? Reason)
{
    public static SmallFileRead Missing => new(SmallFileStatus.Missing, null, null);

    public static SmallFileRead Refused(string reason) => new(SmallFileStatus.Refused, null, reason);
}
