namespace LaneMerge.Game.Interface;

/// <summary>Raising an event record on a fresh entity that carries nothing else.</summary>
public static class InterfaceEvents
{
    public static ref T Raise<T>(EcsWorld world)
        where T : struct
    {
        int e = world.NewEntity();
        return ref world.GetPool<T>().Add(e);
    }
}
