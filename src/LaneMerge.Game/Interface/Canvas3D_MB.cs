namespace LaneMerge.Game.Interface;

/// <summary>
/// The upgrade preview stage: one hidden display copy of every friendly base under <see cref="BaseTransform"/>
/// and of every friendly unit under <see cref="UnitTransform"/>, child L − 1 being level L.
/// </summary>
public sealed class Canvas3D_MB : Behaviour
{
    public const string BaseHolderName = "BaseTransform";
    public const string UnitHolderName = "UnitTransform";

    public Transform? UnitTransform;
    public Transform? BaseTransform;

    /// <summary>The unit copies' animators in level order.</summary>
    public List<Animator> Animators = new();
}
