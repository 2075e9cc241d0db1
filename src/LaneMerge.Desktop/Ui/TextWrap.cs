/*
 * Splits text at line feeds, then fills each line with words until the next would exceed the
 * width.
 */
namespace LaneMerge.Desktop.Ui;

/// <summary>Greedy word wrap against a width measured by the caller's font.</summary>
public static class TextWrap
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            string current = string.Empty;
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                // The length test lets a word wider than maxWidth stand unbroken on its own line
                // instead of emitting an empty line before it.
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            // Flushes the last line; a blank paragraph adds an empty one, preserving vertical
            // gaps.
            lines.Add(current);
        }

        return lines;
    }
}
