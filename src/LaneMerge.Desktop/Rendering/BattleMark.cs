using System.Numerics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// What the renderer remembers of one battle object between frames, to show what the model only implies:
/// a hit (health went down), an arrival (the object came back out of its pool), a death, a shot's path.
/// Objects are pooled, so one mark lives as long as its object.
/// </summary>
public sealed class BattleMark
{
    public const int TrailLength = 8;

    public BattleMark(SceneObject root, RenderMark? look)
    {
        Root = root;
        Look = look;
        Kind = look?.Kind ?? MarkKind.None;
        Level = look?.Level ?? 0;
    }

    public SceneObject Root { get; }

    /// <summary>What the game says of the object's look; null for an object its template did not mark.</summary>
    public RenderMark? Look { get; }

    public MarkKind Kind { get; }

    /// <summary>The level its template shows (1-based), 0 when it shows none.</summary>
    public int Level { get; }

    /// <summary>The renderer holding the health property, when the object has a health bar.</summary>
    public MeshRenderer? HealthRenderer { get; set; }

    /// <summary>Colour of a shot's shell, for its glow and trail.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    public int LastSeenFrame { get; set; } = int.MinValue;

    /// <summary>Seconds since the object came into view (or merged into being); large when long settled.</summary>
    public float SinceArrival { get; set; } = float.MaxValue;

    /// <summary>Seconds since the last hit.</summary>
    public float SinceHit { get; set; } = float.MaxValue;

    public float LastEmpty { get; set; }

    public bool WasFalling { get; set; }

    public Vector3[] Trail { get; } = new Vector3[TrailLength];

    public int TrailCount { get; set; }

    /// <summary>Where in its walk cycle the figure starts (0 to 1), so a crowd does not move in lock-step.</summary>
    public float Phase { get; init; }

    public bool IsFrozen => Look is { IsFrozen: true };

    public bool IsFallingBack => Look is { IsFallingBack: true };

    /// <summary>How far taps have cracked the ice of a frozen car.</summary>
    public int Cracks => Look?.Cracks ?? 0;

    /// <summary>What killing the figure paid, once it falls back.</summary>
    public int Reward => Look?.Reward ?? 0;

    /// <summary>The share of health missing (0 full, 1 empty), from the health property.</summary>
    public float Empty => HealthRenderer is { } r ? Math.Clamp(r.Material.GetFloat(MaterialProperties.Health), 0f, 1f) : 0f;

    public void PushTrail(Vector3 p)
    {
        int n = Math.Min(TrailCount, TrailLength - 1);
        for (int i = n; i > 0; i--)
        {
            Trail[i] = Trail[i - 1];
        }

        Trail[0] = p;
        TrailCount = n + 1;
    }
}
