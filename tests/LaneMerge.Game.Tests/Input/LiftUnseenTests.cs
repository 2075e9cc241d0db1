using System.Numerics;
using LaneMerge.Engine.Input;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Input;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Input;

/// <summary>
/// A touch screen reports a finger that lifts and a new one that lands in the same frame together, the new press
/// first; with one finger read, the lift is never seen. The carried car must still end where that finger lifted.
/// </summary>
public sealed class LiftUnseenTests
{
    public static TheoryData<string> SecondPress => ["empty cell", "other car", "button"];

    [Theory]
    [MemberData(nameof(SecondPress))]
    public void NewPressInTheFrameTheCarryingFingerLifts_DropsTheCarWhereItLifted(string secondPress)
    {
        // Level 2: three lanes. A level-1 car at (0, 0) is carried to (2, 0); a level-2 car stands at (1, 0).
        using var s = new LevelSession(2, money: 0, bases: [(0, 1, 0), (1, 2, 0)]);
        var checker = new BoardChecker(s.Game.App);
        int carried = s.Cell(0, 0)._placedBaseEntity;
        int other = s.Cell(1, 0)._placedBaseEntity;

        void Frame(params Touch[] touches)
        {
            s.Game.App.Input.SetRawTouches(touches);
            s.Step();
            Assert.Null(checker.Check());
        }

        Vector2 from = s.Screen(0, 0), to = s.Screen(2, 0);
        Frame(new Touch(1, from, Vector2.Zero, TouchPhase.Began));
        for (int i = 1; i <= 4; i++)
        {
            Frame(new Touch(1, Vector2.Lerp(from, to, i / 4f), (to - from) / 4f, TouchPhase.Moved));
        }

        var press = secondPress switch
        {
            "empty cell" => s.Screen(1, 1),
            "other car" => s.Screen(1, 0),
            _ => s.Player.FindButton("BuyBase1")!.GetScreenCenter(),
        };
        Frame(new Touch(2, press, Vector2.Zero, TouchPhase.Began), new Touch(1, to, Vector2.Zero, TouchPhase.Ended));

        // The new finger is a gesture of its own: the other car goes where it lifts.
        var lift = press;
        if (secondPress == "other car")
        {
            lift = s.Screen(0, 0);
            Frame(new Touch(2, lift, lift - press, TouchPhase.Moved));
        }

        Frame(new Touch(2, lift, Vector2.Zero, TouchPhase.Ended));
        Frame();

        Assert.Equal(carried, s.Cell(2, 0)._placedBaseEntity);
        Assert.Equal(s.Cell(2, 0).Transform.Position.X, s.CarOn(2, 0)!.Transform.Position.X, 3);
        Assert.Equal(secondPress == "other car" ? other : 0, s.Cell(0, 0)._placedBaseEntity);
        Assert.Equal(secondPress == "other car" ? 0 : other, s.Cell(1, 0)._placedBaseEntity);
        Assert.Null(s.Game.App.GetService<DragState>()._currentBaseOfUnitMB);
        Assert.Equal(GameState.NULL_ENTITY, s.State.CurrentBeingDraggedEntity);
        Assert.Equal(0, s.State.PlayerResourceValue);

        var saved = s.SaveNow().SavedBaseOfUnitData.Where(t => t.y > 0).Select(t => (t.x, t.y, t.z)).OrderBy(t => t).ToList();
        Assert.Equal(secondPress == "other car" ? [(0, 2, 0), (2, 1, 0)] : [(1, 2, 0), (2, 1, 0)], saved);
    }
}
