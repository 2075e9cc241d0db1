using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;

namespace LaneMerge.Game.Spawning;

/// <summary>Scene behaviour of a unit; the world's records point at it.</summary>
public sealed class UnitMB : Behaviour
{
    // Placeholder until the spawning branch lands its version of this behaviour.
    public int _entity = -1;
    public UnitParameterConfig? UnitParameterConfig;
    public UnitTypes UnitType;
    public Transform? ShootingPoint;

    public void UnitDead() => SceneObject.SetActive(false);
}
