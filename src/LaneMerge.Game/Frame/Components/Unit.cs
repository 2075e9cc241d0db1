using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Frame.Components;

/// <summary>A fighting unit. Stays on the entity after death, next to Dead.</summary>
public struct Unit
{
    public UnitMB? UnitMB;
    public UnitTypes UnitType;
    public int XLineNumber;
    public int IndexInList;
    public int UnitLvl;

    // Every renderer material of the unit, for the damage flash.
    public List<Material>? Materials;
    public int CurrencyAmount;
}
