namespace LaneMerge.Game.Balance;

/// <summary>How an autoplayed game ended.</summary>
public enum BalanceOutcome
{
    Won,
    Lost,

    /// <summary>Neither won nor lost within the frame budget.</summary>
    Unfinished,
}
