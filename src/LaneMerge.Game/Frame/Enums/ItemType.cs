namespace LaneMerge.Game.Frame.Enums;

/// <summary>Holder of the shop item kinds, addressed as <c>ItemType.ItemTypes</c>.</summary>
public static class ItemType
{
    /// <summary>Shop items.</summary>
    public enum ItemTypes
    {
        Mine = 0,
        Barricade = 1,
        Base = 2,
    }
}
