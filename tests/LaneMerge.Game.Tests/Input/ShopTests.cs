/*
 * Covers buying bases from the in-game panel and the cooldown of mine and barricade items.
 * Fixtures start with no systems before play, so the spawn and refresh events that the panel
 * raises stay in the world and can be counted. The helpers at the end build a bare panel or item
 * and call Init, which performs the first refresh; state and config values must therefore be set
 * before an item is created.
 */
using ItemTypes = LaneMerge.Game.Input.ItemType.ItemTypes;
using SpawnTypes = LaneMerge.Game.Spawning.SpawnTypes;

namespace LaneMerge.Game.Tests.Input;

public sealed class ShopTests
{
    /// <summary>
    /// The channels differ from one another, so a mixed-up channel shows in the colour checks.
    /// </summary>
    private static readonly UiColor Disabled = new(0.8f, 0.6f, 0.4f, 1f);
    private static readonly UiColor Normal = new(0.1f, 0.2f, 0.3f, 1f);

    /// <summary>
    /// A base of level n costs 2^(n-1) level 1 bases, each 10 dearer than the one before. Level 3
    /// at 50 costs 50 + 60 + 70 + 80 = 260, and the price rises by the sum of the steps, 10 + 20 +
    /// 30 = 60, to 110. Level 4 takes eight bases: 680, and a rise of 280 to 330. Level 1 simply
    /// adds 10.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 50, 60)]
    [InlineData(50, 2, 110, 60)]
    [InlineData(50, 3, 260, 110)]
    [InlineData(50, 4, 680, 330)]
    [InlineData(100, 1, 100, 110)]
    [InlineData(100, 2, 210, 110)]
    [InlineData(100, 3, 460, 160)]
    public void Spawn_Level_CostsItsLevelOneBasesAndRaisesPrice(int price, int level, int cost, int newPrice)
    {
        using var board = new BoardFixture(beforePlay: []);
        var panel = Panel(board);
        board.State.CurrentPrice1LvlCar = price;
        board.State.PlayerResourceValue = 1000;
        // Setting up the panel may already have raised refresh events, so the purchase is measured
        // as a difference.
        int uiBefore = board.Count<UpdateUIEvent>();

        panel.Spawn(level);

        Assert.Equal(1000 - cost, board.State.PlayerResourceValue);
        Assert.Equal(newPrice, board.State.CurrentPrice1LvlCar);
        var spawn = Assert.Single(board.All<SpawnEvent>());
        Assert.Equal(SpawnTypes.FriendlyBaseOfUnits_new, spawn.SpawnType);
        Assert.Equal(level, spawn.ObjectSpawnLvl);
        Assert.Equal(uiBefore + 1, board.Count<UpdateUIEvent>());
    }

    /// <summary>
    /// Money equal to the price is enough and leaves 0; one less buys nothing and takes nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(99, 99, false)]
    public void Spawn_LevelOneAtOrBelowPrice_BuysOnlyWhenAffordable(int money, int left, bool bought)
    {
        using var board = new BoardFixture(beforePlay: []);
        var panel = Panel(board);
        board.State.CurrentPrice1LvlCar = 100;
        board.State.PlayerResourceValue = money;
        panel.Spawn(1);
        Assert.Equal(left, board.State.PlayerResourceValue);
        Assert.Equal(bought ? 1 : 0, board.Count<SpawnEvent>());
    }

    [Fact]
    public void Cheat_AddsThousand()
    {
        using var board = new BoardFixture(beforePlay: []);
        var panel = Panel(board);
        board.State.PlayerResourceValue = 5;
        panel.Cheat();
        Assert.Equal(1005, board.State.PlayerResourceValue);
    }

    /// <summary>
    /// Both conditions must hold: 500 money does not help when the amount is 0.
    /// </summary>
    [Theory]
    [InlineData(30, 3, true)] // equal to the cost still looks available
    [InlineData(29, 3, false)]
    [InlineData(500, 0, false)]
    public void UpdateItem_MoneyAndAmount_SetTexts(int money, int mines, bool available)
    {
        using var board = new BoardFixture(beforePlay: []);
        board.State.GameConfig.MinesCost = 30;
        board.State.GameConfig.MinesCooldown = 2f;
        board.State.PlayerResourceValue = money;
        board.State.MinesCount = mines;
        var item = Item(board, ItemTypes.Mine);

        Assert.Equal(mines.ToString(System.Globalization.CultureInfo.InvariantCulture), item.AmountText!.Value);
        Assert.Equal("30", item.CostText!.Value);
        // An unavailable item shows the disabled colour with all four channels halved, alpha
        // included: 0.8, 0.6, 0.4, 1 becomes 0.4, 0.3, 0.2, 0.5.
        var dim = new UiColor(Disabled.R * 0.5f, Disabled.G * 0.5f, Disabled.B * 0.5f, 0.5f);
        Assert.Equal(available ? Normal : dim, item.BGimage!.Color);
    }

    [Fact]
    public void CoolDown_LastMineTaken_ShrinksFillThenRefills()
    {
        using var board = new BoardFixture(beforePlay: []);
        board.State.GameConfig.MinesCooldown = 1f;
        board.State.GameConfig.MaximumMines = 3;
        board.State.MinesCount = 3;
        var item = Item(board, ItemTypes.Mine);
        Assert.Equal(0f, item.currentCoolDown);

        // Changing the count does not notify the item; the cooldown starts when UpdateItem sees 0.
        board.State.MinesCount = 0;
        item.UpdateItem();

        // A routine's first step runs when it starts, with the last frame's time.
        Assert.InRange(item.currentCoolDown, 0.98f, 1f);
        board.Step(30);
        // Thirty frames are about half of the one second cooldown, so the fill is near 0.5. The
        // count is still 0, because mines come back together at the end and not one by one.
        Assert.InRange(item.FillImage!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0, board.State.MinesCount);

        // 62 frames in total, slightly more than the one second needed, so that rounding of frame
        // times cannot leave the cooldown unfinished.
        board.Step(32);
        Assert.Equal(3, board.State.MinesCount);
        Assert.Equal(3, item.Amount);
        Assert.Equal(0f, item.currentCoolDown);
        Assert.Equal(0f, item.FillImage.FillAmount);
        Assert.Equal("3", item.AmountText!.Value);
    }

    [Fact]
    public void CoolDown_Paused_DoesNotAdvance_SecondRoutineDoublesSpeed()
    {
        using var board = new BoardFixture(beforePlay: []);
        board.State.GameConfig.BarricadesCoolDown = 1f;
        // Set before the item is created, so that Init already starts the cooldown.
        board.State.BarricadesCount = 0;
        var item = Item(board, ItemTypes.Barricade);

        board.Game.App.Time.TimeScale = 0f;
        board.Step();
        float left = item.currentCoolDown;
        board.Step(30);
        Assert.Equal(left, item.currentCoolDown);

        board.Game.App.Time.TimeScale = 1f;
        item.SceneObject.SetActive(false);
        item.SceneObject.SetActive(true); // enabling again adds a routine; the first one was stopped by the deactivation
        // Adds a second routine beside the one that enabling started. Both reduce the same
        // currentCoolDown, so about 59 frames of waiting pass in about 30.
        item.CheckCoolDown();

        // One routine would need about 59 frames for what is left.
        board.Step(31);
        Assert.Equal(board.State.GameConfig.MaximumBarricades, board.State.BarricadesCount);
    }

    [Fact]
    public void UpdateItem_UnknownType_LogsAndKeepsNumbers()
    {
        using var board = new BoardFixture(beforePlay: []);
        // Init is held back so that Cost and Amount can be set first; the refresh inside Init must
        // then leave 7 and 2 as they are.
        var item = Item(board, ItemTypes.Base, init: false);
        item.Cost = 7;
        item.Amount = 2;
        item.Init(board.World, board.State);
        Assert.True(board.Game.Log.Contains("Type not specified!"));
        Assert.Equal((7, 2), (item.Cost, item.Amount));
    }

    [Fact]
    public void Attach_InGamePanel_BuyButtonsBuyTheirLevelAndItemsWearTheirParts()
    {
        using var board = new BoardFixture(beforePlay: []);
        var scene = board.Game.Scene;
        var layout = LaneMerge.Game.Interface.InterfaceBuilder.BuildInGamePanel(scene, scene.CreateObject("ShopCanvas"));
        // Attach puts the behaviours on the finished layout, so it must run before the panel is
        // looked up and initialised.
        ShopAttachment.Attach(layout);
        var panel = layout.Panel.GetPart<InGamePanelBehaviourMB>()!;
        panel.Init(board.World, board.State);
        Assert.Same(layout.MoneyText, panel.ResourceText);
        Assert.Equal(ItemTypes.Mine, layout.MineButton.Root.GetPart<ItemType>()!.Type);
        Assert.Same(layout.BarricadeButton.Amount, layout.BarricadeButton.Root.GetPart<ItemType>()!.AmountText);

        board.State.PlayerResourceValue = 1000;
        // Buttons count from 0 and levels from 1, so index 2 buys level 3. The money set above has
        // to cover that price.
        layout.BuyBaseButtons[2].Button.OnClick.Invoke();
        Assert.Equal(3, Assert.Single(board.All<SpawnEvent>()).ObjectSpawnLvl);
    }

    private static InGamePanelBehaviourMB Panel(BoardFixture board)
    {
        var panel = board.Game.Scene.CreateObject("InGamePanel").AddPart<InGamePanelBehaviourMB>();
        panel.Init(board.World, board.State);
        return panel;
    }

    private static ItemType Item(BoardFixture board, ItemTypes type, bool init = true)
    {
        var scene = board.Game.Scene;
        var obj = scene.CreateObject(type + "Button");
        var item = obj.AddPart<ItemType>();
        item.Type = type;
        item.FillImage = scene.CreateObject("Fill", obj.Transform).AddPart<Image>();
        item.BGimage = obj.AddPart<Image>();
        item.CostText = scene.CreateObject("Price", obj.Transform).AddPart<Text>();
        item.AmountText = scene.CreateObject("Amount", obj.Transform).AddPart<Text>();
        item.DisabledColor = Disabled;
        item.BgColor = Normal;
        // Init writes to the images and texts, so it comes after they are assigned. Passing false
        // lets a test change the item before its first refresh.
        if (init)
        {
            item.Init(board.World, board.State);
        }

        return item;
    }
}
