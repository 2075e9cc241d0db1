using System.Numerics;

namespace LaneMerge.Game.Combat;

/// <summary>Asks for a particle effect at a point, facing a direction (zero when not needed).</summary>
public struct CreateEffectEvent
{
    public EffectType EffectType;
    public Vector3 SpawnPoint;
    public Vector3 Direction;

    public void Invoke(EffectType effectType, Vector3 spawnPoint, Vector3 direction)
    {
        EffectType = effectType;
        SpawnPoint = spawnPoint;
        Direction = direction;
    }
}
