namespace LaneMerge.Game.Combat;

/// <summary>Scene behaviour of an enemy turret; the world's records point at it. Set up by the scene.</summary>
public sealed class TurretMB : Behaviour
{
    /// <summary>Where the turret's rockets start.</summary>
    public Transform? ShootingPoint;

    /// <summary>Its default clip is played at each shot.</summary>
    public Animation? Animation;
}
