/*
 * Checks what a UI refresh makes of the state: prices, money, which buttons show, which can be
 * pressed, and how the tutorial overrides them. Level builds a fixture from a save, adds free
 * cells and refreshes once. Tests that need more state change it afterwards and refresh again,
 * since the elements are compared only after a refresh.
 */
namespace LaneMerge.Game.Tests.Interface;

public sealed class UpdateUIElementsSystemTests
{
    /// <summary>
    /// Cells are added after the scene has started, so the refresh that follows is the first to
    /// count them. With freeCells at 0 the board has nowhere to build.
    /// </summary>
    private static InterfaceFixture Level(int level, int money, int maxBaseLevel = 4, int freeCells = 1)
    {
        var f = new InterfaceFixture(new SavedData { SceneNumber = 1, LevelProgressIndex = level, CurrentMaxBaseLVL = maxBaseLevel, CurrentPrice1LvlCar = 50, PlayerResourceValue = money });
        for (int i = 0; i < freeCells; i++)
        {
            f.State.PlayableGridCells.Add(f.Host.Scene.CreateObject("Cell").AddPart<GridCellMB>());
        }

        f.Refresh();
        return f;
    }

    [Fact]
    public void Refresh_PricesAndMoney_DoubleTheCarsWithTheRisingPrice()
    {
        using var f = Level(level: 5, money: 260);

        Assert.Equal("260", f.Canvas.InGameLayout.MoneyText.Value);
        // A car of level n costs as much as the 2^(n-1) first-level cars merged into it, bought in
        // a row while the price rises by 10. Two cost 50 + 60 = 110, four cost 50 + 60 + 70 + 80 =
        // 260, and eight cost 50 up to 120, in total 680.
        Assert.Equal(["50", "110", "260", "680"], f.Canvas.CarBuyButtonsMB.Select(b => b.Price.Value));

        // Exactly affordable is enough.
        Assert.Equal([true, true, true, false], f.Canvas.CarBuyButtonsMB.Select(b => b.Button.Interactable));
        Assert.Equal("+ 100", f.Object("RewardText").GetPart<LaneMerge.Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void Refresh_NoBuildableCell_LocksEveryBuyButtonEvenWithMoney()
    {
        // 10,000 covers even the dearest car at 680, so only the lack of a cell can lock the
        // buttons.
        using var f = Level(level: 5, money: 10_000, freeCells: 0);

        Assert.All(f.Canvas.CarBuyButtonsMB, b => Assert.False(b.Button.Interactable));
    }

    /// <summary>
    /// At level 4 only the first car shows, even with a max base of 4. From level 5, the configured
    /// CarsBuyButtonsLevel, the max base decides how many show. The mine appears in the level 6 row
    /// and the barricade in the level 7 row.
    /// </summary>
    [Theory]
    [InlineData(4, 4, new[] { true, false, false, false }, false, false)]
    [InlineData(5, 1, new[] { true, false, false, false }, false, false)]
    [InlineData(5, 2, new[] { true, true, false, false }, false, false)]
    [InlineData(6, 4, new[] { true, true, true, true }, true, false)]
    [InlineData(7, 3, new[] { true, true, true, false }, true, true)]
    public void Refresh_LevelAndMaxBase_ShowsTheButtonsThePlayerHasReached(int level, int maxBase, bool[] cars, bool mine, bool barricade)
    {
        using var f = Level(level, money: 0, maxBaseLevel: maxBase);

        Assert.Equal(cars, f.Canvas.CarBuyButtonsMB.Select(b => b.Root.ActiveSelf));
        Assert.Equal(mine, f.Object("MineButton").ActiveSelf);
        Assert.Equal(barricade, f.Object("BarricadeButton").ActiveSelf);
    }

    /// <summary>
    /// The first car costs 50, so 100 affords it and 10 does not. Only the first row has both the
    /// right stage and the money to advance; the button stays locked in all rows but the finished
    /// merge.
    /// </summary>
    [Theory]
    [InlineData((int)TutorialStage.LVL2_Click_Play_Done_1, 100, (int)TutorialStage.LVL2_Buy_Car_3, false)]
    [InlineData((int)TutorialStage.LVL2_Click_Play_Done_1, 10, (int)TutorialStage.LVL2_Click_Play_Done_1, false)]
    [InlineData((int)TutorialStage.LVL2_Merge_2, 100, (int)TutorialStage.LVL2_Merge_2, false)]
    [InlineData((int)TutorialStage.LVL2_Merge_2_Done, 100, (int)TutorialStage.LVL2_Merge_2_Done, true)]
    public void Refresh_TutorialActive_AdvancesOnMoneyAndLocksTheFirstBuyButton(int stage, int money, int stageAfter, bool firstInteractable)
    {
        // Level has already refreshed without a tutorial entity, so the stage set below is first
        // seen by the second refresh.
        using var f = Level(level: 2, money: money);
        int tutorial = f.World.NewEntity();
        f.World.GetPool<TutorialComponent>().Add(tutorial);
        f.State.TutorialEntity = tutorial;
        f.State.TutorialStage = stage;

        f.Refresh();

        Assert.Equal(stageAfter, f.State.TutorialStage);
        Assert.Equal(firstInteractable, f.Canvas.CarBuyButtonsMB[0].Button.Interactable);
    }

    [Fact]
    public void Refresh_TutorialOver_FirstBuyButtonFollowsTheMoney()
    {
        using var f = Level(level: 2, money: 100);
        f.State.TutorialStage = 0;

        f.Refresh();

        Assert.True(f.Canvas.CarBuyButtonsMB[0].Button.Interactable);
    }
}
