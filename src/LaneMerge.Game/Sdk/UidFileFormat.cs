using System.Text;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The stored form of the SDK's ".uid" records: the JSON, base64-encoded, then ":" and a checksum, so a
/// casual edit or a truncated write is noticed and the record rebuilt instead of trusted.
/// </summary>
public static class UidFileFormat
{
    public const string ParseFailedText = "====[Failed to parse file! Rebuild!]====";
    public const string CorruptedText = "====[Data corrupted! Rebuild!]====";

    /// <summary>Largest ".uid" file read: a record is a few hundred bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    public const string CorruptSuffix = ".corrupt";

    public static string Encode(string json)
    {
        var payload = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        return payload + ":" + Checksum(payload);
    }

    /// <summary>The JSON held by the text; null and the error line to log when it cannot be trusted.</summary>
    public static string? Decode(string text, out string? failure)
    {
        failure = null;
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        if (colon <= 0)
        {
            failure = ParseFailedText;
            return null;
        }

        var payload = text[..colon];
        if (text[(colon + 1)..] != Checksum(payload))
        {
            failure = CorruptedText;
            return null;
        }

        try
        {
            return new UTF8Encoding(false, true).GetString(Convert.FromBase64String(payload));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            failure = ParseFailedText;
            return null;
        }
    }

    // FNV-1a: enough to notice a hand-edited or truncated file.
    private static string Checksum(string payload)
    {
        uint hash = 2166136261;
        foreach (char c in payload)
        {
            hash = (hash ^ c) * 16777619;
        }

        return hash.ToString("x8");
    }
}
