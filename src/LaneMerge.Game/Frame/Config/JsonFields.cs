/*
 * Turns one JSON object into typed values while collecting at most one problem. Open checks the
 * object's shape and field names, then the read methods fetch fields through TryGet, which is
 * where a missing field is noticed. Nested objects and list items get their own reader through
 * Open, with a longer path but the same ContentProblem, so a failure at any depth silences the
 * reads that follow. Nothing here throws for bad content, so callers have to look at
 * ContentProblem.Found before they use the values.
 */
using System.Numerics;
using System.Text.Json;

namespace LaneMerge.Game.Frame.Config;

/// <summary>
/// Reads the fields of one JSON object of a content file, checking presence, type and range. A problem is
/// reported once with its full field path; after that every read returns a default and reports nothing.
/// </summary>
internal readonly struct JsonFields
{
    /// <summary>
    /// Shared by reference with each nested reader; copying this struct keeps the same collector.
    /// </summary>
    private readonly ContentProblem _problem;
    private readonly string _file;
    /// <summary>
    /// Path of this object within the file, empty at the root; Name puts it before the field.
    /// </summary>
    private readonly string _path;
    private readonly JsonElement _obj;

    private JsonFields(ContentProblem problem, string file, string path, JsonElement obj)
    {
        _problem = problem;
        _file = file;
        _path = path;
        _obj = obj;
    }

    /// <summary>Starts reading an object; unknown and repeated field names are problems.</summary>
    public static JsonFields Open(ContentProblem problem, string file, string path, JsonElement element, IReadOnlyCollection<string> known)
    {
        var fields = new JsonFields(problem, file, path, element);
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem.Report(file, path.Length == 0 ? "(root)" : path, "must be an object");
            return fields;
        }

        // TryGetProperty gives only one value for a repeated name, so repeats have to be caught by
        // enumerating.
        var seen = new HashSet<string>();
        foreach (var p in element.EnumerateObject())
        {
            if (!known.Contains(p.Name))
            {
                problem.Report(file, fields.Name(p.Name), "unknown field");
            }
            else if (!seen.Add(p.Name))
            {
                problem.Report(file, fields.Name(p.Name), "given twice");
            }
        }

        return fields;
    }

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var e))
        {
            return 0;
        }

        return ReadInt(e, Name(name), min, max);
    }

    /// <summary>
    /// float.MinValue is the most negative finite float, so the default min excludes nothing. With
    /// positive set, 0 is refused as well.
    /// </summary>
    public float Float(string name, float min = float.MinValue, bool positive = false)
    {
        if (!TryGet(name, out var e))
        {
            return 0;
        }

        return ReadFloat(e, Name(name), min, positive);
    }

    public string String(string name)
    {
        if (!TryGet(name, out var e))
        {
            return "";
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            return Fail(name, "must be a string", "");
        }

        // A lone surrogate escape ("\uD800") is valid JSON but no text: reading it throws.
        string s;
        try
        {
            s = e.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return Fail(name, "is not valid text", "");
        }

        // An empty string is a problem, so a returned "" means that one has been reported.
        return s.Length == 0 ? Fail(name, "must not be empty", "") : s;
    }

    public Vector2Int IntPair(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var e))
        {
            return default;
        }

        var f = Open(_problem, _file, Name(name), e, ContentFields.IntPair);
        return new Vector2Int(f.Int("x", min, max), f.Int("y", min, max));
    }

    /// <summary>
    /// Both limits apply to each component separately, and x, y and z must all be present.
    /// </summary>
    public Vector3 FloatTriple(string name, float min = float.MinValue, bool positive = false)
    {
        if (!TryGet(name, out var e))
        {
            return default;
        }

        var f = Open(_problem, _file, Name(name), e, ["x", "y", "z"]);
        return new Vector3(f.Float("x", min, positive), f.Float("y", min, positive), f.Float("z", min, positive));
    }

    public int[] IntArray(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var e))
        {
            return [];
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            return Fail(name, "must be a list", Array.Empty<int>());
        }

        // The length follows the file even when an item is bad: [3, "a", 5] gives [3, 0, 0] and a
        // problem at index 1.
        var result = new int[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = ReadInt(item, $"{Name(name)}[{i}]", min, max);
            i++;
        }

        return result;
    }

    public List<T> ObjectList<T>(string name, IReadOnlyCollection<string> known, Func<JsonFields, T> read)
    {
        var list = new List<T>();
        if (!TryGet(name, out var e))
        {
            return list;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            return Fail(name, "must be a list", list);
        }

        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The callback runs for each item even after a problem, so it must cope with zeros,
            // empty strings and empty lists.
            list.Add(read(Open(_problem, _file, $"{Name(name)}[{i}]", item, known)));
            i++;
        }

        return list;
    }

    /// <summary>Opens a nested object field; a missing or wrong one is a problem like any other field.</summary>
    public JsonFields Object(string name, IReadOnlyCollection<string> known) =>
        TryGet(name, out var e) ? Open(_problem, _file, Name(name), e, known) : new JsonFields(_problem, _file, Name(name), default);

    /// <summary>The names of an object field's members, in file order (for maps keyed by name).</summary>
    public IReadOnlyList<string> Keys(string name)
    {
        if (!TryGet(name, out var e))
        {
            return [];
        }

        // A repeated member name is listed twice here; it becomes a problem only when the same
        // field is opened through Object.
        return e.ValueKind == JsonValueKind.Object ? e.EnumerateObject().Select(p => p.Name).ToList() : Fail(name, "must be an object", new List<string>());
    }

    /// <summary>Reports a rule that spans fields (ranges between them, list lengths) at the given field.</summary>
    public void Check(bool ok, string name, string reason)
    {
        if (!ok)
        {
            _problem.Report(_file, Name(name), reason);
        }
    }

    private bool TryGet(string name, out JsonElement value)
    {
        value = default;
        // The kind test must come before TryGetProperty, which throws on anything but an object.
        // It also covers the reader that Object builds on a default element.
        if (_problem.Found || _obj.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        if (!_obj.TryGetProperty(name, out value))
        {
            _problem.Report(_file, Name(name), "missing");
            return false;
        }

        return true;
    }

    private int ReadInt(JsonElement e, string field, int min, int max)
    {
        // IntArray calls this per item without going through TryGet, so the check for an earlier
        // problem is repeated here.
        if (_problem.Found)
        {
            return 0;
        }

        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 1.5 or 3000000000, which are then reported as not an integer.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
        {
            _problem.Report(_file, field, "must be an integer");
            return 0;
        }

        if (v < min)
        {
            _problem.Report(_file, field, min == 0 ? $"must not be negative (is {v})" : $"must be at least {min} (is {v})");
        }
        else if (v > max)
        {
            _problem.Report(_file, field, $"must be at most {max} (is {v})");
        }

        // A value out of range is reported but still returned unclamped.
        return v;
    }

    private float ReadFloat(JsonElement e, string field, float min, bool positive)
    {
        if (_problem.Found)
        {
            return 0;
        }

        // Finiteness is tested after narrowing: 1e39 fits a double but becomes infinity as a
        // float, so it is refused.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !float.IsFinite((float)d))
        {
            _problem.Report(_file, field, "must be a number");
            return 0;
        }

        float v = (float)d;
        // The test uses the narrowed value, so 1e-50 has already become 0 and fails as not
        // positive.
        if (positive && v <= 0)
        {
            _problem.Report(_file, field, $"must be greater than 0 (is {v})");
        }
        else if (v < min)
        {
            _problem.Report(_file, field, min == 0 ? $"must not be negative (is {v})" : $"must be at least {min} (is {v})");
        }

        return v;
    }

    /// <summary>
    /// Hands back the fallback so that a reader can report and return in one expression.
    /// </summary>
    private T Fail<T>(string name, string reason, T value)
    {
        _problem.Report(_file, Name(name), reason);
        return value;
    }

    /// <summary>
    /// With path "a[2]", field "x" becomes "a[2].x"; at the root it stays "x".
    /// </summary>
    private string Name(string field) => _path.Length == 0 ? field : $"{_path}.{field}";
}
