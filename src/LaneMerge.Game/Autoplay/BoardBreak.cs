namespace LaneMerge.Game.Autoplay;

/// <summary>A board rule found broken after a frame.</summary>
/// <param name="Rule">One of the <see cref="BoardRules"/> names.</param>
/// <param name="Details">What was wrong, with cells, entities and figures.</param>
/// <param name="Frame">The application's frame count when it was seen.</param>
/// <param name="Level">The level scene being played (its build index).</param>
public sealed record BoardBreak(string Rule, string Details, int Frame, int Level)
{
    public override string ToString() => $"{Rule} at frame {Frame} (level {Level}): {Details}";
}
