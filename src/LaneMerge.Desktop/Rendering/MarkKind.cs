namespace LaneMerge.Desktop.Rendering;

/// <summary>What a battle object is to the eye: which side and whether it is a figure, a base or a shot.</summary>
public enum MarkKind
{
    None,
    FriendlyUnit,
    EnemyUnit,
    FriendlyBase,
    EnemyBase,
    Projectile,
}
