namespace LaneMerge.Game.Frame.Enums;

/// <summary>Which side owns a grid cell.</summary>
public enum GridColors
{
    Friendly = 0,
    Enemys = 1,
}
