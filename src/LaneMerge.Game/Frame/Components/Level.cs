namespace LaneMerge.Game.Frame.Components;

/// <summary>The level controller: enemy unit and currency budgets still to hand out.</summary>
public struct Level
{
    public int CurrencyDropFromUnitPerLvl;
    public Vector2Int MinMaxPercentCurrencyDroppedFromUnit;
    public int AllUnitsCounter;
    public List<int>? NumberOfFilledSliders;
    public Dictionary<int, int>? UnitQualityCounter;
}
