using LaneMerge.Game.Battlefield;

namespace LaneMerge.Game.Tests.Input;

/// <summary>The buy button offers a car only when a purchase can land: money, room and a free friendly cell.</summary>
public sealed class BuyButtonTests
{
    [Theory]
    [InlineData(GridColors.Friendly, true)]
    [InlineData(GridColors.Enemys, false)] // a free cell the enemy painted takes a dragged car, not a bought one
    public void LastFreeCell_ItsColour_DecidesWhetherTheButtonOffersACar(GridColors colour, bool offered)
    {
        // Level 2 has six build cells: five cars, one free cell.
        using var s = new LevelSession(2, money: 500, bases: [(0, 1, 0), (1, 1, 0), (2, 1, 0), (0, 1, 1), (1, 1, 1)], maxCarLevel: 1);
        var free = s.Cell(2, 1);
        Assert.True(free.CanBuild);
        free.GridColor = colour;
        s.Game.World.GetPool<UpdateUIEvent>().Add(s.Game.World.NewEntity());
        s.Game.Step(2);

        Assert.Equal(offered, s.Player.IsShowing("BuyBase1"));
        s.Player.Tap("BuyBase1");
        s.Game.Step(5);
        Assert.Equal(offered ? 6 : 5, s.State.BasesCount);
        Assert.Equal(offered ? 500 - 50 : 500, s.State.PlayerResourceValue);
    }
}
