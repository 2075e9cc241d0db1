using System.Globalization;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// A small tool for demos and screenshots: a text file of steps played like a player would, one per line.
/// "wait N" lets N frames pass, "tap NAME" taps the centre of the showing button object NAME (a press,
/// then a release on the next frame), "drag X Z X Z" drags with the finger from the grid cell in column X,
/// row Z to another (a merge, a swap or a move), "screenshot FILE" saves the next drawn frame. "#" starts a comment.
/// </summary>
public static class InputScript
{
    public const string Help = "wait N | tap BUTTON | drag X Z X Z | screenshot FILE, one per line, # comments";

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
                case "drag" when IsCellPair(arg):
                    steps.Add(new ScriptStep(ScriptStepKind.Drag, arg, 0));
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

    /// <summary>Four whole numbers: the columns and rows of two grid cells.</summary>
    public static bool TryParseCells(string arg, out (int X, int Z) from, out (int X, int Z) to)
    {
        from = to = default;
        var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var n = new int[4];
        if (parts.Length != 4)
        {
            return false;
        }

        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]) || n[i] < 0)
            {
                return false;
            }
        }

        from = (n[0], n[1]);
        to = (n[2], n[3]);
        return true;
    }

    private static bool IsCellPair(string arg) => TryParseCells(arg, out _, out _);
}
