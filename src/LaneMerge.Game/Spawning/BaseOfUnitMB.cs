using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;

namespace LaneMerge.Game.Spawning;

/// <summary>Scene behaviour of a base; the world's records point at it.</summary>
public sealed class BaseOfUnitMB : Behaviour
{
    // Placeholder until the spawning branch lands its version of this behaviour.
    public int _entity = -1;
    public BaseOfUnitParameterConfig? BaseOfUnitParameterConfig;
    public BaseOfUnitTypes BaseOfUnitType;
    public Transform? ShootingPoint;
    public Transform? SpawnUnitPoint;
    public int x;
    public int z;
    public MeshRenderer? MeshRenderer;
    public ParticleSystem? ParticleSystem;
    public SceneObject? Crystal;

    public void Init(EcsWorld world, GameState state, int entity) => _entity = entity;
}
