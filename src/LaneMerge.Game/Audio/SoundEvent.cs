using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Audio;

/// <summary>A sound request; named by the sound system's filter, never raised.</summary>
public struct SoundEvent
{
    public SoundValue Sound;
    public AudioSource? EventSource;

    /// <summary>The game's sounds.</summary>
    public enum SoundValue
    {
        Click = 0,
        BuyClick = 1,
        FailClick = 2,
        EnemySoldierShoot = 3,
        EnemyBomberShoot = 4,
        EnemySniperShoot = 5,
        EnemyHeliShoot = 6,
        EnemyTankShoot = 7,
        DisableEngine = 8,
        EnableEngine = 9,
    }
}
