using System.Globalization;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Writes whole numbers into labels. The HUD is redrawn many times a second with mostly unchanged values,
/// so a label that already shows the number keeps its string and nothing is allocated.
/// </summary>
public static class TextNumbers
{
    private const int MaxPrefix = 16;

    /// <summary>Shows the prefix followed by the number in invariant digits.</summary>
    public static void SetNumber(Text text, int value, string prefix = "")
    {
        if (prefix.Length > MaxPrefix)
        {
            text.Value = prefix + value.ToString(CultureInfo.InvariantCulture);
            return;
        }

        Span<char> buffer = stackalloc char[MaxPrefix + 11];
        prefix.AsSpan().CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        var shown = buffer[..(prefix.Length + written)];
        if (!shown.SequenceEqual(text.Value))
        {
            text.Value = new string(shown);
        }
    }
}
