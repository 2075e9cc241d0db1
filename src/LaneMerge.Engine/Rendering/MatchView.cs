using LaneMerge.Engine.Scenes;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// What a host shows of the running match beyond each object's own marks: the player's currency (rewards rise
/// from its display), whether cars may be picked up now, and the cells of the player's rows. Kept by the
/// application; the game begins it at every level start and writes it as the match goes; a host only reads it.
/// </summary>
public sealed class MatchView
{
    private readonly List<CellMark> _cells = new();

    /// <summary>Counts the matches begun, so a host can tell a new level's starting currency from an earned one.</summary>
    public int Match { get; private set; }

    /// <summary>The level scene of the match, or null when none has begun or the last one was let go.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The player's currency.</summary>
    public int Currency { get; set; }

    /// <summary>Whether a car on the board may be picked up now (before and during the fight).</summary>
    public bool CarsCanBePicked { get; set; }

    /// <summary>The cells of the rows the player builds on, in the game's order.</summary>
    public IReadOnlyList<CellMark> Cells => _cells;

    /// <summary>A new match in <paramref name="scene"/>: nothing of the last one is kept.</summary>
    public void Begin(Scene scene)
    {
        Match++;
        Scene = scene;
        Currency = 0;
        CarsCanBePicked = false;
        _cells.Clear();
    }

    /// <summary>The match is let go; a host shows none until the next one begins.</summary>
    public void End()
    {
        Scene = null;
        CarsCanBePicked = false;
        _cells.Clear();
    }

    public void AddCell(CellMark cell) => _cells.Add(cell);
}
