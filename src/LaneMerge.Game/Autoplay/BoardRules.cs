namespace LaneMerge.Game.Autoplay;

/// <summary>The names of the rules the board checker holds the game to, in the order it checks them.</summary>
public static class BoardRules
{
    /// <summary>Every live friendly car on the board stands on exactly one cell, and that cell names it.</summary>
    public const string CarOnCell = "car-on-cell";

    /// <summary>No cell names a dead, pooled, riding or missing car.</summary>
    public const string CellNamesLiveCar = "cell-names-live-car";

    /// <summary>No two cells name one car.</summary>
    public const string OneCellPerCar = "one-cell-per-car";

    /// <summary>A cell with a car is not buildable.</summary>
    public const string TakenCellNotBuildable = "taken-cell-not-buildable";

    /// <summary>The shared car count equals the live friendly cars.</summary>
    public const string BasesCount = "bases-count";

    /// <summary>A save written now loads back to the same cars on the same cells.</summary>
    public const string SaveRoundTrip = "save-round-trip";

    public const string CurrencyNotNegative = "currency-not-negative";

    /// <summary>A pool's free objects are its own copies and none is still in use.</summary>
    public const string PoolWithinSize = "pool-within-size";

    /// <summary>Objects, routines and entities are back to the same figures at every level start.</summary>
    public const string NoLeakBetweenLevels = "no-leak-between-levels";

    /// <summary>Time runs at scale 1 during a level unless a panel that pauses is open.</summary>
    public const string TimeScale = "time-scale";

    /// <summary>Once a match is won or lost no car is picked up, moved or merged.</summary>
    public const string NoDragAfterEnd = "no-drag-after-end";

    /// <summary>Every playable cell, and so every car and frozen car, has a part no interface element covers, on every window shape.</summary>
    public const string CellReachable = "cell-reachable";

    /// <summary>
    /// A game never stands still for ten seconds with nothing usable: time runs and the board changes, or a
    /// control leads on (a lesson's own, an open pause panel's way back).
    /// </summary>
    public const string NotStuck = "not-stuck";

    /// <summary>The Debug leak check reports no system (a Release build never writes its line).</summary>
    public const string NoEcsLeak = "no-ecs-leak";

    /// <summary>A frame never throws.</summary>
    public const string NoCrash = "no-crash";
}
