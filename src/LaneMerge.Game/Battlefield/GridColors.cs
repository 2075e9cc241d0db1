namespace LaneMerge.Game.Battlefield;

/// <summary>Which side owns a grid cell.</summary>
public enum GridColors
{
    Friendly = 0,
    Enemys = 1,
}
