using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Balance;

/// <summary>An enemy kind at one level (1-based, as the report shows it).</summary>
public readonly record struct EnemyMet(EnemyKind Kind, int Level)
{
    public override string ToString() => $"{Kind} {Level}";
}
