namespace LaneMerge.Engine.Rendering;

/// <summary>What a battle object is to the eye: which side and whether it is a figure, a base or a shot.</summary>
public enum MarkKind
{
    None,
    FriendlyUnit,
    EnemyUnit,
    FriendlyBase,
    EnemyBase,
    Projectile,

    /// <summary>The burst of a merge: a renderer may add its ring over the ground.</summary>
    MergeBurst,
}
