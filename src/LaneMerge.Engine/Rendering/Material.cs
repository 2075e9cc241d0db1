namespace LaneMerge.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a look name the desktop maps to a shader, and named float and colour
/// properties the look reads (cell fill, blink, health bar, damage flash…).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();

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
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }
    }

    public string Name { get; set; } = "";

    /// <summary>Shader name for the desktop ("Lit", "GridCell", "Unit", …).</summary>
    public string Look { get; set; }

    public Color Color { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The property's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public override string ToString() => $"Material({Look}, {Color})";
}
