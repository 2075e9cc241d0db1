using System.Security.Cryptography;

namespace LaneMerge.Engine.Replay;

/// <summary>
/// The replay file's layout and limits. A file is the magic, the format version, then blocks: one header
/// block, frame blocks as the game runs, and an end block when the game quit. A block is its kind, its
/// length, its bytes and a checksum, so a damaged block is found and a killed game leaves every block it
/// finished.
/// </summary>
public static class ReplayFormat
{
    public const int Version = 1;

    public const byte HeaderBlock = (byte)'H';
    public const byte FramesBlock = (byte)'F';
    public const byte EndBlock = (byte)'E';

    public const int ChecksumBytes = 4;

    /// <summary>Largest replay file read; a longer game stops recording there.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Largest header: it holds the start save and preferences.</summary>
    public const int MaxHeaderBytes = 16 * 1024 * 1024;

    public const int MaxStartFileBytes = 4 * 1024 * 1024;

    public const int MaxStartFiles = 16;

    public const int MaxBlockBytes = 1024 * 1024;

    public const int MaxStringBytes = 1024;

    /// <summary>Events between two frames; a person or a player makes a handful.</summary>
    public const int MaxEventsPerFrame = 4096;

    public const int MaxEvents = 8_000_000;

    public const int MaxIdentifiers = 1024;

    public const int MaxEndEntries = 16;

    public const int MaxCheckpointValues = 16;

    public const int MaxScreenSide = 1 << 16;

    // Event tags inside frame blocks.
    internal const byte TagFrameSameLength = 0x01;
    internal const byte TagFrame = 0x02;
    internal const byte TagPointerAt = 0x10; // + kind: raw floats
    internal const byte TagPointerStep = 0x14; // + kind: whole-pixel steps from the last position
    internal const byte TagPause = 0x20;
    internal const byte TagResume = 0x21;
    internal const byte TagScreen = 0x22;
    internal const byte TagClock = 0x23;
    internal const byte TagKey = 0x24;
    internal const byte TagIdentifier = 0x25;
    internal const byte TagRawTouches = 0x26;
    internal const byte TagCheckpoint = 0x27;
    internal const byte TagQuit = 0x28;

    internal static ReadOnlySpan<byte> Magic => "LMRP"u8;

    /// <summary>The first bytes of the block's SHA-256, mixed with its kind (so a changed kind is caught too); allocates nothing.</summary>
    internal static uint Checksum(byte kind, ReadOnlySpan<byte> payload)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        return BitConverter.ToUInt32(hash) ^ (kind * 0x9E3779B1u);
    }
}
