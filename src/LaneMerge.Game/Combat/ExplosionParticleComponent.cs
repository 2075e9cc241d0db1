using System.Numerics;

namespace LaneMerge.Game.Combat;

/// <summary>The particle shown where a mine or barricade exploded, removed after 5 seconds.</summary>
public struct ExplosionParticleComponent
{
    public float Time;
    public bool Init;
    public ItemTypes ItemType;
    public SceneObject? ParticleGO;
    public Vector3 Position;

    /// <summary>Which item exploded.</summary>
    public enum ItemTypes
    {
        Barricade = 0,
        Bomb = 1,
    }
}
