namespace LaneMerge.Game.Interface;

/// <summary>
/// What the interface needs of an item (mine, barricade) button: its set-up, its refresh, and whether its
/// cooldown is running (the refresh leaves a cooling button to its own routine).
/// </summary>
public interface IItemButton : IInterfaceInit
{
    float CurrentCoolDown { get; }

    void UpdateItem();
}
