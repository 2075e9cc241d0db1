using System.Globalization;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// A small tool for demos and screenshots: a text file of steps played like a player would, one per line.
/// "wait N" lets N frames pass, "tap NAME" taps the centre of the showing button object NAME (a press,
/// then a release on the next frame), "screenshot FILE" saves the next drawn frame. "#" starts a comment.
/// </summary>
public static class InputScript
{
    public const string Help = "wait N | tap BUTTON | screenshot FILE, one per line, # comments";

    /// <summary>The steps of a script, or null with the first faulty line in <paramref name="error"/>.</summary>
    public static List<ScriptStep>? Parse(IEnumerable<string> lines, out string? error)
    {
        var steps = new List<ScriptStep>();
        int number = 0;
        error = null;
        foreach (string raw in lines)
        {
            number++;
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string word = (space < 0 ? line : line[..space]).ToLowerInvariant();
            string arg = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            switch (word)
            {
                case "wait" when int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0:
                    steps.Add(new ScriptStep(ScriptStepKind.Wait, string.Empty, n));
                    break;
                case "tap" when arg.Length > 0:
                    steps.Add(new ScriptStep(ScriptStepKind.Tap, arg, 0));
                    break;
                case "screenshot" when arg.Length > 0:
                    steps.Add(new ScriptStep(ScriptStepKind.Screenshot, arg, 0));
                    break;
                default:
                    error = $"script line {number}: '{line}' is not one of: {Help}";
                    return null;
            }
        }

        return steps;
    }
}
