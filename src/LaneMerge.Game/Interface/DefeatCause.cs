namespace LaneMerge.Game.Interface;

/// <summary>Why a match was lost, as far as the board shows it.</summary>
public enum DefeatCause
{
    /// <summary>The enemy walked through a lane that had no car.</summary>
    EmptyLane = 0,

    /// <summary>The lane's car was frozen and never tapped free.</summary>
    FrozenCar = 1,

    /// <summary>The lane had a fighting car and the enemy beat it.</summary>
    EnemyStrength = 2,
}
