using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>A friendly car as the player sees it.</summary>
/// <param name="Level">Its level, told by its look.</param>
/// <param name="Centre">Where it shows on the screen, bottom-left origin.</param>
/// <param name="Cell">The playable cell it stands on; null while it is off the board (riding, carried).</param>
/// <param name="Frozen">Iced over by a rocket: taps thaw it, it cannot be dragged.</param>
public sealed record ScreenCar(int Level, Vector2 Centre, ScreenCell? Cell, bool Frozen);
