using System.Numerics;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Outcome;

/// <summary>Once a match is won or lost the shop sells nothing: the money shown and saved stays what it was.</summary>
public sealed class ShopAfterResultTests
{
    private static void WinByFighting(LevelSession s)
    {
        s.Player.Tap("FightButton");
        Assert.True(s.Game.Host.RunUntil(() => s.State.GameMode == GameMode.win, 60 * 60), "the level was not won");
    }

    [Theory]
    [InlineData(1)] // the frame after the win, the panel still hidden
    [InlineData(90)] // the panel sliding in over the buttons
    public void BuyAfterWin_TakesNothing_NextLevelGetsTheWinsMoneyAndCars(int framesAfterWin)
    {
        // One level-5 car wins level 1 in a few seconds.
        using var s = new LevelSession(1, money: 500, bases: [(0, 5, 0)]);
        WinByFighting(s);
        s.Step(framesAfterWin);
        var saved = new JsonSaver(s.Game.App).Load(false);
        int money = s.State.PlayerResourceValue;
        Assert.Equal(saved.PlayerResourceValue, money);

        var buy = s.Player.FindButton("BuyBase1")!;
        s.Game.Host.QuickTap(buy.GetScreenCenter());
        s.Step(5);
        Assert.Equal(money, s.State.PlayerResourceValue);
        Assert.Single(s.LiveCars());
        Assert.False(buy.IsInteractable, "the buy button looks pressable over the result");

        Assert.True(s.Game.Host.RunUntil(() => s.Player.IsShowing("NextButton"), 5 * 60));
        s.Player.Tap("NextButton");
        Assert.True(s.Game.Host.RunUntil(() => GameState.Get(s.Game.App) is { SceneNumber: 2, PlayableGridCells.Count: > 0 }, 3 * 60));
        s.Step(30);
        Assert.Equal(money, s.State.PlayerResourceValue);
        Assert.Equal(saved.CurrentPrice1LvlCar, s.State.CurrentPrice1LvlCar);
        Assert.Single(s.LiveCars());
        Assert.True(s.Player.IsShowing("BuyBase1"), "the next level's shop is open again");
    }

    [Fact]
    public void BuyAfterLoss_ShopIsGone_TapWhereItWasTakesNothing()
    {
        // No car: the first enemy soldier walks through.
        using var s = new LevelSession(1, money: 500);
        var buyAt = s.Player.FindButton("BuyBase1")!.GetScreenCenter();
        s.Player.Tap("FightButton");
        Assert.True(s.Game.Host.RunUntil(() => s.State.GameMode == GameMode.lose, 120 * 60), "the level was not lost");
        s.Step(2);

        Assert.False(s.Player.IsShowing("BuyBase1"));
        s.Game.Host.QuickTap(buyAt);
        s.Step(5);
        Assert.Equal(500, s.State.PlayerResourceValue);
        Assert.Empty(s.LiveCars());
        Assert.Equal(500, s.SaveNow().PlayerResourceValue);
    }

    [Fact]
    public void MineDraggedAfterWin_StaysOnItsButton()
    {
        // Level 7 shows the item buttons; a level-7 car on every lane wins it quickly.
        using var s = new LevelSession(7, money: 500, bases: [(0, 7, 0), (1, 7, 0), (2, 7, 0), (3, 7, 0)]);
        WinByFighting(s);
        s.Step(2);
        int mines = s.State.MinesCount;

        var start = s.Player.FindButton("MineButton")!.GetScreenCenter();
        s.Game.Host.PointerDown(start);
        s.Step();
        s.Game.Host.PointerMove(start + new Vector2(15f, 5f));
        s.Step();
        s.Game.Host.PointerMove(s.Screen(1, 1));
        s.Step();
        s.Game.Host.PointerUp(s.Screen(1, 1));
        s.Step(3);

        Assert.Equal(0, s.Game.World.Filter<BombComponent>().End().Count);
        Assert.Equal(mines, s.State.MinesCount);
        Assert.True(s.Cell(1, 1).CanBuild);
        Assert.False(s.Player.IsShowing("MineButton"));
    }
}
