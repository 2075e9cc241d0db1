using LaneMerge.Engine.Scenes;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// What an object is in the battle and which level it shows, set by the template that builds it, so a renderer
/// marks it (side colours, level badge, hops, trails) without reading object names or game state. The game
/// writes the states that change the look (iced over, cracks in the ice, falling back, the reward a kill paid)
/// here as they change.
/// </summary>
public sealed class RenderMark(MarkKind kind, int level = 0) : Part
{
    public MarkKind Kind { get; } = kind;

    /// <summary>The level shown on the object (1-based); 0 when it shows none.</summary>
    public int Level { get; } = level;

    /// <summary>A figure, base or shot of one side, as opposed to none or an effect.</summary>
    public bool IsBattleObject => Kind is not (MarkKind.None or MarkKind.MergeBurst);

    /// <summary>Iced over by a rocket: drawn pale, with frost and a snowflake, until tapped free.</summary>
    public bool IsFrozen { get; set; }

    /// <summary>How many cracks the player's taps have put in the ice of a frozen car (0 while whole).</summary>
    public int Cracks { get; set; }

    /// <summary>A figure that was killed and is falling back; it is no longer drawn as a fighter.</summary>
    public bool IsFallingBack { get; set; }

    /// <summary>The currency the player got for killing the figure, written as it falls; 0 when it paid none.</summary>
    public int Reward { get; set; }
}
