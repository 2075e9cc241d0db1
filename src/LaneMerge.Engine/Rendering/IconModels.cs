namespace LaneMerge.Engine.Rendering;

/// <summary>
/// Models a host may render as small pictures wherever an interface image names one as its sprite. The
/// game registers them at boot; the host draws them without knowing what they are.
/// </summary>
public sealed class IconModels
{
    private readonly Dictionary<string, Template> _models = new(StringComparer.Ordinal);

    /// <summary>A size in world units that frames every icon alike, so the models' sizes compare.</summary>
    public float FramingSize { get; set; } = 1f;

    public IReadOnlyDictionary<string, Template> All => _models;

    public void Add(string sprite, Template model) => _models[sprite] = model;
}
