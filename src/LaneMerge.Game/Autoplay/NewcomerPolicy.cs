namespace LaneMerge.Game.Autoplay;

/// <summary>
/// A first-time player: it does what the tutorial's hand shows, and where no hand shows only the obvious.
/// After a short reaction time it presses the one lit main button (Fight, Next, Retry, or the OK of a panel
/// that has nothing else to press) and buys a car while a lane of its half stands empty and the buy button is
/// lit, and taps a frozen car free as the unfreeze lesson taught. It never merges, moves cars or lays items
/// unless the hand shows it. A campaign from the first launch.
/// </summary>
public sealed class NewcomerPolicy : IAutoplayPolicy
{
    public const string PolicyName = "newcomer";

    /// <summary>Frames between seeing what to do and doing it, the shortest and the longest.</summary>
    public const int MinReactionFrames = 15;

    public const int MaxReactionFrames = 45;

    private const int HoldFrames = 3;
    private const int IdleFrames = 6;

    private static readonly string[] MainButtons = ["FightButton", "NextButton", "RestartButton", "UpgradeCloseButton"];

    private readonly TutorialPolicy _hand;

    public NewcomerPolicy() => _hand = new TutorialPolicy(PolicyName, new Obvious());

    public string Name => PolicyName;

    public Gesture? Next(AutoplayView view, Random random) => _hand.Next(view, random);

    /// <summary>What a newcomer does with no hand to follow.</summary>
    private sealed class Obvious : IAutoplayPolicy
    {
        private string? _seen;

        public string Name => PolicyName;

        public Gesture? Next(AutoplayView view, Random random)
        {
            // The unfreeze lesson taught it: a frozen car is tapped free, quickly.
            if (view.Cars.Find(c => c.Frozen && c.Cell is { CarReachable: true }) is { } frozen && view.Hint is null)
            {
                return Gesture.QuickTap("thaw", frozen.Cell!.AimAtCar(random)!.Value);
            }

            var (name, button) = Choose(view);
            if (button is null)
            {
                _seen = null;
                return Gesture.Wait(IdleFrames);
            }

            // A person takes a moment to see the button before pressing it.
            if (_seen != name)
            {
                _seen = name;
                return Gesture.Wait(random.Next(MinReactionFrames, MaxReactionFrames + 1));
            }

            _seen = null;
            return Gesture.Tap(name, button.Aim(random), HoldFrames);
        }

        private static (string Name, ScreenButton? Button) Choose(AutoplayView view)
        {
            var lit = MainButtons.Select(view.Pressable).OfType<ScreenButton>().ToList();
            if (lit.Count == 1)
            {
                // An empty lane comes first while the fight has not started: Fight with a lane open loses it.
                if (lit[0].Name == "FightButton" && EmptyLane(view) && Buy(view) is { } first)
                {
                    return (first.Name, first);
                }

                return (lit[0].Name, lit[0]);
            }

            if (lit.Count == 0 && EmptyLane(view) && Buy(view) is { } buy)
            {
                return (buy.Name, buy);
            }

            return (string.Empty, null);
        }

        // The cheapest car, as its button shows: level 1.
        private static ScreenButton? Buy(AutoplayView view) =>
            view.Buttons.Where(b => b.Name.StartsWith("BuyBase", StringComparison.Ordinal) && b.Pressable).OrderBy(b => b.Name, StringComparer.Ordinal).FirstOrDefault();

        // A lane whose bunker still stands with no car of the player's in it.
        private static bool EmptyLane(AutoplayView view) =>
            view.EnemyBaseLanes.Exists(x => view.Cells.Exists(c => c.X == x) && !view.Cars.Exists(car => car.Cell?.X == x));
    }
}
