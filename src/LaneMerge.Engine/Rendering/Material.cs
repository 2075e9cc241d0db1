namespace LaneMerge.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a look name the desktop maps to a shader, and named float and colour
/// properties the look reads (cell fill, blink, health bar, damage flash…).
/// </summary>
public sealed class Material
{
    // A level builds thousands of materials holding none to a few properties each: small arrays searched
    // in order, made on the first set, instead of two dictionaries per material.
    private Property<float>[]? _floats;
    private Property<Color>[]? _colors;
    private int _floatCount;
    private int _colorCount;

    public Material(string look = "Lit")
        : this(look, Color.White)
    {
    }

    public Material(string look, Color color)
    {
        Look = look;
        Color = color;
    }

    /// <summary>A copy with its own properties, so one renderer's changes never show on another.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Look = source.Look;
        Color = source.Color;
        _floats = Copy(source._floats, source._floatCount);
        _floatCount = source._floatCount;
        _colors = Copy(source._colors, source._colorCount);
        _colorCount = source._colorCount;
    }

    public string Name { get; set; } = "";

    /// <summary>Shader name for the desktop ("Lit", "GridCell", "Unit", …).</summary>
    public string Look { get; set; }

    public Color Color { get; set; }

    public void SetFloat(string name, float value) => Set(ref _floats, ref _floatCount, name, value);

    /// <summary>The property's value; 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        int i = IndexOf(_floats, _floatCount, name);
        return i < 0 ? 0f : _floats![i].Value;
    }

    public bool HasFloat(string name) => IndexOf(_floats, _floatCount, name) >= 0;

    public void SetColor(string name, Color value) => Set(ref _colors, ref _colorCount, name, value);

    public Color GetColor(string name)
    {
        int i = IndexOf(_colors, _colorCount, name);
        return i < 0 ? Color.Clear : _colors![i].Value;
    }

    public bool HasColor(string name) => IndexOf(_colors, _colorCount, name) >= 0;

    public override string ToString() => $"Material({Look}, {Color})";

    private static int IndexOf<T>(Property<T>[]? items, int count, string name)
    {
        for (int i = 0; i < count; i++)
        {
            // Callers pass the same constant strings, so the reference check answers almost every time.
            if (ReferenceEquals(items![i].Name, name) || string.Equals(items[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static void Set<T>(ref Property<T>[]? items, ref int count, string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(items, count, name);
        if (i >= 0)
        {
            items![i].Value = value;
            return;
        }

        if (items is null)
        {
            items = new Property<T>[2];
        }
        else if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count++] = new Property<T>(name, value);
    }

    private static Property<T>[]? Copy<T>(Property<T>[]? items, int count) => count == 0 ? null : items.AsSpan(0, count).ToArray();

    private struct Property<T>(string name, T value)
    {
        public readonly string Name = name;
        public T Value = value;
    }
}
