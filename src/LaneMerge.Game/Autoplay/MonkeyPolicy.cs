using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// Touches anything, legal or not, at any moment: quick and held taps, drags and double taps on buttons
/// (lit, greyed or covered), cells, cars and empty screen, during animations, panels and ends of matches.
/// </summary>
public sealed class MonkeyPolicy : IAutoplayPolicy
{
    public const string PolicyName = "monkey";

    /// <summary>
    /// Chance that a touch on the pause panel's Quit goes ahead. Quit ends the whole game: a monkey that quits at
    /// its first pause never sees the late part of a level.
    /// </summary>
    public const double QuitChance = 0.05;

    private const string QuitButtonName = "QuitButton";

    public string Name => PolicyName;

    public Gesture? Next(AutoplayView view, Random random)
    {
        double roll = random.NextDouble();
        if (roll < 0.25)
        {
            return Gesture.Wait(random.Next(1, 16));
        }

        var at = SpareQuit(view, Target(view, random), random);
        roll = random.NextDouble();
        if (roll < 0.3)
        {
            return Gesture.QuickTap("quick tap", at);
        }

        if (roll < 0.55)
        {
            return Gesture.Tap("tap", at, random.Next(1, 40));
        }

        if (roll < 0.9)
        {
            return Gesture.Drag("drag", at, SpareQuit(view, Target(view, random), random), random.Next(1, 20));
        }

        // Two quick taps in one frame, then another on the next: what a nervous finger gives.
        var down = new PointerStep(PointerEventKind.Down, at);
        var up = new PointerStep(PointerEventKind.Up, at);
        return Gesture.Of("double tap", [[down, up, down, up], [down], [up]]);
    }

    // A target's visible part (lit or greyed, it is touched all the same); anywhere on the screen when the
    // chosen target shows nowhere.
    private Vector2 Target(AutoplayView view, Random random)
    {
        double roll = random.NextDouble();
        if (roll < 0.35 && view.Buttons.Count > 0)
        {
            var b = view.Buttons[random.Next(view.Buttons.Count)];
            if (b.Points.Count > 0)
            {
                return b.Aim(random);
            }
        }
        else if (roll < 0.55 && view.Cars.Count > 0)
        {
            if (AutoplayView.Aim(view.Cars[random.Next(view.Cars.Count)], random) is { } car)
            {
                return car;
            }
        }
        else if (roll < 0.75 && view.Cells.Count > 0)
        {
            if (view.Cells[random.Next(view.Cells.Count)].Aim(random) is { } cell)
            {
                return cell;
            }
        }

        return new Vector2((float)random.NextDouble() * view.ScreenSize.X, (float)random.NextDouble() * view.ScreenSize.Y);
    }

    // Whatever point was chosen (a target's visible part, a car riding off the board, a random one), a press
    // that Quit would take goes ahead only at the quit chance; otherwise the finger lands at the foot of the
    // screen, on the panel's shade.
    private static Vector2 SpareQuit(AutoplayView view, Vector2 at, Random random) =>
        view.ButtonAt(at) == QuitButtonName && random.NextDouble() >= QuitChance ? new Vector2(view.ScreenSize.X * 0.5f, 2f) : at;
}
