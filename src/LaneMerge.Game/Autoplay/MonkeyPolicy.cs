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

    private static Vector2 Target(AutoplayView view, Random random)
    {
        double roll = random.NextDouble();
        if (roll < 0.35 && view.Buttons.Count > 0)
        {
            var b = view.Buttons[random.Next(view.Buttons.Count)];
            return Jitter(b.Centre, b.Rect.Size * 0.4f, random);
        }

        if (roll < 0.55 && view.Cars.Count > 0)
        {
            return Jitter(view.Cars[random.Next(view.Cars.Count)].Centre, new Vector2(20f), random);
        }

        if (roll < 0.75 && view.Cells.Count > 0)
        {
            return Jitter(view.Cells[random.Next(view.Cells.Count)].Centre, new Vector2(60f), random);
        }

        return new Vector2((float)random.NextDouble() * view.ScreenSize.X, (float)random.NextDouble() * view.ScreenSize.Y);
    }

    private static Vector2 Jitter(Vector2 centre, Vector2 spread, Random random) =>
        centre + new Vector2(((float)random.NextDouble() * 2f - 1f) * spread.X, ((float)random.NextDouble() * 2f - 1f) * spread.Y);
}
