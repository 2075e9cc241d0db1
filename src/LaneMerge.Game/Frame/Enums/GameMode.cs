namespace LaneMerge.Game.Frame.Enums;

/// <summary>Match mode; bit 0 runs the play group, bit 1 the win group, both the lose group.</summary>
public enum GameMode
{
    beforePlay = 0,
    play = 1,
    win = 2,
    lose = 3,
}
