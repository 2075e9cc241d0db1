namespace LaneMerge.Game.Outcome;

/// <summary>The game speed to set; 0 stops game time.</summary>
public struct TimeScaleEvent
{
    public float TimeScale;
}
