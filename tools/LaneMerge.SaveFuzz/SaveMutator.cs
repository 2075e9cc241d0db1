/*
 * Builds valid starting files and damages them in random but repeatable ways. SeedFiles returns
 * the saves followed by one preferences file, and Mutate chains one to three MutateOnce steps,
 * each working on the previous step's output. Some steps edit raw bytes; the others decode to
 * text, find a key or value by scanning for punctuation, and encode the result again. The scan
 * uses no JSON parser because the text may already be broken by an earlier step. A step that finds
 * nothing to change says so in its description.
 */
using System.Text;
using LaneMerge.Game.Frame;

namespace LaneMerge.SaveFuzz;

/// <summary>
/// Seeded damage to real save and preference files, of the kinds disks, editors and half-finished writes
/// produce: flipped bytes, cut files, inserted bytes, numbers and types swapped, keys lost or repeated, deep nesting.
/// </summary>
public sealed class SaveMutator
{
    /// <summary>
    /// Mixes integers at and beyond the edges of int (2147483648 is one above the maximum), legal
    /// JSON numbers in other notations such as 1e3, and forms JSON forbids, such as 01, 0x10 and
    /// NaN.
    /// </summary>
    private static readonly string[] Numbers = ["-1", "0", "1", "7", "8", "21", "-2147483648", "2147483647", "2147483648", "99999999999999999999", "1e3", "2.5", "-0", "0x10", "01", "NaN"];
    /// <summary>
    /// The last two stay as backslash escapes in the file, so the reader itself has to decode a
    /// null character and a lone surrogate. A raw lone surrogate would be replaced during UTF-8
    /// encoding.
    /// </summary>
    private static readonly string[] Values = ["\"text\"", "\"50\"", "true", "false", "null", "[]", "{}", "[1,2,3]", "{\"x\":1}", "\"\\u0000\"", "\"\\uD800\""];
    private static readonly string[] Fragments = [",", ":", "{", "}", "[", "]", "\"", "\\", ",\"Extra\":1", ",\"Sounds\":false", "\u00e9", "\ufeff", " \n\t"];

    /// <summary>
    /// Shared with the caller, which draws file indexes from the same instance. Adding, removing or
    /// reordering a draw changes the cases that follow for a given seed.
    /// </summary>
    private readonly Random _random;

    public SaveMutator(Random random) => _random = random;

    /// <summary>Real files of today's format the game writes, used as the starting points.</summary>
    public static List<byte[]> SeedFiles(SaveLimits limits)
    {
        var saves = new List<SavedData>
        {
            new(),
            new() { SceneNumber = 9, LevelProgressIndex = 9, PlayerResourceValue = 400, TutorialStage = 20, CurrentMaxBaseLVL = 4, CurrentPrice1LvlCar = 130, Music = false },
            new() { SceneNumber = 20, LevelProgressIndex = 57, PlayerResourceValue = 123456, TutorialStage = 20, CurrentMaxBaseLVL = 7, CurrentPrice1LvlCar = 990, Sounds = false, Vibration = false },
        };
        int columns = (int)Math.Min(limits.BuildColumns, 5);
        int rows = (int)Math.Min(limits.BuildRows, 2);
        // Starts at 1 so that the first save keeps its default values.
        for (int i = 1; i < saves.Count; i++)
        {
            for (int x = 0; x < columns; x++)
            {
                for (int z = 0; z < rows; z++)
                {
                    // Mixes empty slots with levels from 1 to 7, or to CarLevels if that is lower.
                    // For save 1 with CarLevels of at least 7, x=0 z=0 gives 1 + 1 % 7 = 2, while
                    // x=3 z=0 sums to 4 and leaves an empty slot.
                    int level = (x + z + i) % 4 == 0 ? 0 : 1 + ((x * 3 + z + i) % Math.Min(7, limits.CarLevels));
                    saves[i].SavedBaseOfUnitData.Add(level == 0 ? default : new Vector3Int(x, level, z));
                }
            }
        }

        var files = saves.Select(s => Encoding.UTF8.GetBytes(JsonSaver.Serialize(s))).ToList();
        // Must stay last, since SaveFuzzRun recognises the preferences file by its position.
        files.Add(Encoding.UTF8.GetBytes("{\n  \"Ints\": {\n    \"SaveDataVersion\": 10\n  },\n  \"Strings\": {\n    \"UUID\": \"5f0c2a8e-3b1d-4c6e-9a7f-2d4b8e1c0a93\"\n  }\n}"));
        return files;
    }

    /// <summary>One to three mutations of the given file; the name says what was done.</summary>
    public (byte[] Bytes, string What) Mutate(byte[] file)
    {
        // No step writes into the array it is given, so the seed files can be reused for later
        // cases. If every step finds nothing to change, the result may be the seed array itself.
        var bytes = file;
        var what = new List<string>();
        int n = 1 + _random.Next(3);
        for (int i = 0; i < n; i++)
        {
            (bytes, var step) = MutateOnce(bytes);
            what.Add(step);
        }

        return (bytes, string.Join(" + ", what));
    }

    private (byte[], string) MutateOnce(byte[] bytes)
    {
        // Bytes that are not valid UTF-8 decode to U+FFFD, so a text step that follows a byte step
        // also rewrites those bytes.
        string text = Encoding.UTF8.GetString(bytes);
        switch (_random.Next(10))
        {
            case 0:
                {
                    if (bytes.Length == 0)
                    {
                        return ([(byte)_random.Next(256)], "byte added");
                    }

                    var copy = (byte[])bytes.Clone();
                    int at = _random.Next(copy.Length);
                    // Flips exactly one bit, which can leave valid JSON with another value:
                    // flipping bit 3 turns the digit 1 (0x31) into 9 (0x39).
                    copy[at] ^= (byte)(1 << _random.Next(8));
                    return (copy, $"bit flipped at {at}");
                }

            case 1:
                {
                    // The offset is always below the length, so at least one byte is lost, and a
                    // cut at 0 leaves an empty file.
                    int at = bytes.Length == 0 ? 0 : _random.Next(bytes.Length);
                    return (bytes[..at], $"cut at {at}");
                }

            case 2:
                {
                    // The extra 1 lets the bytes land after the end of the file as well.
                    int at = _random.Next(bytes.Length + 1);
                    var extra = new byte[1 + _random.Next(8)];
                    _random.NextBytes(extra);
                    return ([.. bytes[..at], .. extra, .. bytes[at..]], $"{extra.Length} random bytes at {at}");
                }

            case 3:
                {
                    int at = _random.Next(text.Length + 1);
                    string f = Fragments[_random.Next(Fragments.Length)];
                    return (Encoding.UTF8.GetBytes(text.Insert(at, f)), $"fragment inserted at {at}");
                }

            case 4:
                return ReplaceValue(text, Numbers, "number swapped");

            case 5:
                return ReplaceValue(text, Values, "type swapped");

            case 6:
                {
                    // Wrap one value in deep nesting.
                    var (start, end) = PickValue(text);
                    if (start < 0)
                    {
                        return (bytes, "nothing to nest");
                    }

                    // The inner draw picks the range first: half the time the depth is 1 to 70,
                    // otherwise 1 to 2000.
                    int depth = 1 + _random.Next(_random.Next(2) == 0 ? 70 : 2000);
                    string nested = new string('[', depth) + text[start..end] + new string(']', depth);
                    return (Encoding.UTF8.GetBytes(text[..start] + nested + text[end..]), $"nested {depth} deep");
                }

            case 7:
                {
                    // Drop one member: a key with its value.
                    int key = FindKeyStart(text);
                    if (key < 0)
                    {
                        return (bytes, "no key to drop");
                    }

                    var (_, end) = ValueAfterKey(text, key);
                    // Takes the comma after the member too, so dropping a from {"a":1,"b":2}
                    // leaves {"b":2}. Dropping b leaves {"a":1,} with its comma.
                    int cut = end < text.Length && text[end] == ',' ? end + 1 : end;
                    return (Encoding.UTF8.GetBytes(text[..key] + text[cut..]), "member dropped");
                }

            case 8:
                {
                    // Repeat one member.
                    int key = FindKeyStart(text);
                    if (key < 0)
                    {
                        return (bytes, "no key to repeat");
                    }

                    var (_, end) = ValueAfterKey(text, key);
                    // The copy goes right behind the first one, so {"a":1} becomes {"a":1,"a":1}.
                    return (Encoding.UTF8.GetBytes(text[..end] + "," + text[key..end] + text[end..]), "member repeated");
                }

            default:
                {
                    // A long list of cars, as a runaway writer would leave.
                    int count = _random.Next(10) != 0 ? 11 + _random.Next(40) : 10_000 + _random.Next(50_000);
                    var list = new StringBuilder("[");
                    for (int i = 0; i < count; i++)
                    {
                        list.Append(i == 0 ? string.Empty : ",").Append("{\"x\":").Append(i % 5).Append(",\"y\":").Append(1 + (i % 7)).Append(",\"z\":").Append(i % 2).Append('}');
                    }

                    int at = text.IndexOf("\"SavedBaseOfUnitData\":", StringComparison.Ordinal);
                    if (at < 0)
                    {
                        return (bytes, "no car list");
                    }

                    // Moves past the key so that only the old list is replaced.
                    at += "\"SavedBaseOfUnitData\":".Length;
                    var (_, end) = ValueAt(text, at);
                    return (Encoding.UTF8.GetBytes(text[..at] + list.Append(']') + text[end..]), $"{count} cars");
                }
        }
    }

    private (byte[], string) ReplaceValue(string text, string[] choices, string what)
    {
        var (start, end) = PickValue(text);
        if (start < 0)
        {
            return (Encoding.UTF8.GetBytes(text), "no value");
        }

        return (Encoding.UTF8.GetBytes(text[..start] + choices[_random.Next(choices.Length)] + text[end..]), what);
    }

    /// <summary>A scalar value somewhere in the text (after a ':'), as start and end offsets.</summary>
    private (int Start, int End) PickValue(string text)
    {
        var colons = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ':')
            {
                colons.Add(i);
            }
        }

        // Callers test for a negative start to learn that there is no value.
        if (colons.Count == 0)
        {
            return (-1, -1);
        }

        // The colon may introduce an object or array, in which case ValueAt returns the whole of
        // it, or it may lie inside a string.
        int at = colons[_random.Next(colons.Count)] + 1;
        return ValueAt(text, at);
    }

    private int FindKeyStart(string text)
    {
        var keys = new List<int>();
        for (int i = 0; i + 1 < text.Length; i++)
        {
            // Only a quote directly after '{' or ',' counts as a key, with no whitespace between.
            // A string inside an array can match too.
            if ((text[i] == '{' || text[i] == ',') && text[i + 1] == '"')
            {
                keys.Add(i + 1);
            }
        }

        return keys.Count == 0 ? -1 : keys[_random.Next(keys.Count)];
    }

    private static (int Start, int End) ValueAfterKey(string text, int key)
    {
        int colon = text.IndexOf(':', key);
        // Without a later colon the range runs to the end of the text, so dropping such a key
        // removes everything after it.
        return colon < 0 ? (key, text.Length) : ValueAt(text, colon + 1);
    }

    /// <summary>The extent of the value starting at the offset: a bracketed value to its match, else to the next ',', '}' or ']'.</summary>
    private static (int Start, int End) ValueAt(string text, int at)
    {
        int start = at;
        while (start < text.Length && char.IsWhiteSpace(text[start]))
        {
            start++;
        }

        if (start < text.Length && (text[start] == '[' || text[start] == '{'))
        {
            // Both bracket kinds share one counter and strings are not skipped, so [1,{"x":2}]
            // ends at its last bracket, but a bracket inside a string shifts the match.
            int depth = 0;
            for (int i = start; i < text.Length; i++)
            {
                if (text[i] == '[' || text[i] == '{')
                {
                    depth++;
                }
                else if ((text[i] == ']' || text[i] == '}') && --depth == 0)
                {
                    return (start, i + 1);
                }
            }

            // A bracket that is never closed, as after a cut, takes the rest of the text.
            return (start, text.Length);
        }

        // The range can be empty, as when a comma directly follows the colon, and it includes
        // whitespace before the closing mark.
        int end = start;
        while (end < text.Length && text[end] != ',' && text[end] != '}' && text[end] != ']')
        {
            end++;
        }

        return (start, end);
    }
}
