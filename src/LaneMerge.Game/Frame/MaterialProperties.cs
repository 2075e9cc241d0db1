namespace LaneMerge.Game.Frame;

/// <summary>
/// The float properties of the game's materials, by the names its looks use. The game writes them and the
/// desktop draws from them; this is the one place they are spelt.
/// </summary>
public static class MaterialProperties
{
    /// <summary>Cell filling: 0 the friendly look, 1 the enemy look, blended between.</summary>
    public const string Fill = "_Fil";

    /// <summary>Cell blink during a drag: 0 off, 1 brightest.</summary>
    public const string Blink = "_Bli";

    /// <summary>A unit's hit flash: 0 off, 1 white.</summary>
    public const string Damage = "_Dmg";

    /// <summary>A base's health bar: the empty share, 0 at full health (bar hidden), 1 empty.</summary>
    public const string Health = "_HP";
}
