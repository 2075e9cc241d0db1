namespace LaneMerge.Game.Battlefield;

/// <summary>The grid root: every cell hangs under this object, and its transform is the grid entity's view.</summary>
public sealed class GameGridMB : Behaviour
{
}
