using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>A playable grid cell as the player sees it.</summary>
/// <param name="X">Column (lane).</param>
/// <param name="Z">Row, 0 at the player's end.</param>
/// <param name="Centre">Centre on the screen, bottom-left origin.</param>
/// <param name="Friendly">Shown in the friendly colour.</param>
/// <param name="HasItem">A mine or barricade lies on it.</param>
public sealed record ScreenCell(int X, int Z, Vector2 Centre, bool Friendly, bool HasItem);
