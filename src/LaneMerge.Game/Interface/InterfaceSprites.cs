using System.Globalization;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Names of what an interface image shows, so a host can draw it without knowing the game's objects.
/// "car:N" is the friendly car of level N.
/// </summary>
public static class InterfaceSprites
{
    private const string CarPrefix = "car:";

    public static string Car(int level) => CarPrefix + level.ToString(CultureInfo.InvariantCulture);
}
