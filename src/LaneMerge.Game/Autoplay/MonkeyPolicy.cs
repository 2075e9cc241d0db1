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

    /// <summary>Chance that a touch aimed at the pause panel's Quit goes ahead.</summary>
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

        var at = Target(view, random);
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
            return Gesture.Drag("drag", at, Target(view, random), random.Next(1, 20));
        }

        // Two quick taps in one frame, then another on the next: what a nervous finger gives.
        var down = new PointerStep(PointerEventKind.Down, at);
        var up = new PointerStep(PointerEventKind.Up, at);
        return Gesture.Of("double tap", [[down, up, down, up], [down], [up]]);
    }

    // A target's visible part (lit or greyed, it is touched all the same); anywhere on the screen when the
    // chosen target shows nowhere. Quit ends the whole game, so it is let through only now and then: a
    // monkey that quits at its first pause never sees the late part of a level.
    private Vector2 Target(AutoplayView view, Random random)
    {
        double roll = random.NextDouble();
        if (roll < 0.35 && view.Buttons.Count > 0)
        {
            var b = view.Buttons[random.Next(view.Buttons.Count)];
            if (b.Name != QuitButtonName || random.NextDouble() < QuitChance)
            {
                if (b.Points.Count > 0)
                {
                    return b.Aim(random);
                }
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

        var anywhere = new Vector2((float)random.NextDouble() * view.ScreenSize.X, (float)random.NextDouble() * view.ScreenSize.Y);

        // A random point that lands on Quit is as good as pressing it.
        return view.Button(QuitButtonName) is { Points.Count: > 0 } quit && quit.Rect.Contains(anywhere) && random.NextDouble() >= QuitChance
            ? view.ScreenSize * 0.5f
            : anywhere;
    }
}
