namespace LaneMerge.Engine.Ecs;

/// <summary>Marker of a system; a system offers any of the init, run and destroy operations.</summary>
public interface IEcsSystem
{
}
