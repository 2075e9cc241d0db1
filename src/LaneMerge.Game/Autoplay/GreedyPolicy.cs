namespace LaneMerge.Game.Autoplay;

/// <summary>
/// Plays to win, the way a sensible player does: confirms panels, thaws frozen cars, merges equal cars,
/// buys the strongest car it can afford, lays mines and barricades on free cells once the match runs,
/// and fights when nothing is left to buy. Next after a win, Retry after a loss.
/// </summary>
public sealed class GreedyPolicy : IAutoplayPolicy
{
    public const string PolicyName = "greedy";

    private const int MoveFrames = 8;
    private const int HoldFrames = 2;
    private const int IdleFrames = 6;

    // Car buttons from the strongest down; the price of a level is that of its level-1 cars.
    private static readonly string[] BuyButtons = ["BuyBase7", "BuyBase6", "BuyBase5", "BuyBase4", "BuyBase3", "BuyBase2", "BuyBase1"];

    private static readonly string[] Confirmations = ["UpgradeCloseButton", "NextButton", "RestartButton", "CreditsCloseButton", "StoreCloseButton"];

    public string Name => PolicyName;

    /// <summary>Highest car level that can still merge into a stronger one.</summary>
    public int MaxMergeLevel { get; init; } = 6;

    public Gesture? Next(AutoplayView view, Random random)
    {
        foreach (var name in Confirmations)
        {
            if (view.Pressable(name) is { } button)
            {
                return Gesture.Tap(name, button.Centre, HoldFrames);
            }
        }

        if (view.Cars.Find(c => c.Frozen && c.Cell is not null) is { } frozen)
        {
            return Gesture.QuickTap("thaw", frozen.Centre);
        }

        if (FindMerge(view) is { } merge)
        {
            return merge;
        }

        foreach (var name in BuyButtons)
        {
            if (view.Pressable(name) is { } buy)
            {
                return Gesture.Tap(name, buy.Centre, HoldFrames);
            }
        }

        bool inMatch = view.Button("FightButton") is null;
        if (inMatch && view.AvailableItems.Count > 0 && FreeCell(view) is { } free)
        {
            var item = view.AvailableItems[0];
            return Gesture.Drag(item.Name + " to cell", item.Centre, free.Centre, MoveFrames);
        }

        if (view.Pressable("FightButton") is { } fight)
        {
            return Gesture.Tap("FightButton", fight.Centre, HoldFrames);
        }

        return Gesture.Wait(IdleFrames);
    }

    // The front row first: items there meet the enemy before they reach a car.
    private static ScreenCell? FreeCell(AutoplayView view) =>
        view.Cells.Where(c => c.Friendly && !c.HasItem && view.CarOn(c) is null)
            .OrderByDescending(c => c.Z).ThenBy(c => c.X).FirstOrDefault();

    // The weakest pair first, so every merge feeds the next one; the merged car stays on the front cell.
    private Gesture? FindMerge(AutoplayView view)
    {
        var pair = view.Cars.Where(c => !c.Frozen && c.Cell is not null && c.Level <= MaxMergeLevel)
            .GroupBy(c => c.Level)
            .Where(g => g.Count() >= 2)
            .OrderBy(g => g.Key)
            .Select(g => g.OrderBy(c => c.Cell!.Z).ThenBy(c => c.Cell!.X).Take(2).ToArray())
            .FirstOrDefault();
        if (pair is null)
        {
            return null;
        }

        var (from, onto) = pair[0].Cell!.Z <= pair[1].Cell!.Z ? (pair[0], pair[1]) : (pair[1], pair[0]);
        return Gesture.Drag($"merge level {from.Level} ({from.Cell!.X},{from.Cell.Z}) onto ({onto.Cell!.X},{onto.Cell.Z})", from.Cell.Centre, onto.Cell.Centre, MoveFrames);
    }
}
