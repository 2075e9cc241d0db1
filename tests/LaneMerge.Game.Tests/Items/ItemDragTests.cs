/*
 * Checks what happens to a carried mine or barricade by sending pointer events to a running game
 * and reading the world afterwards. The helpers TakeItem, MoveTo and Lift play one gesture in that
 * order, and each ends with a frame step, so the game has handled the input before the next
 * assertion. While an item is carried, a DragItemComponent sits on the interface entity; after the
 * lift it is gone, and the item is either placed and counted off or destroyed. xUnit builds a new
 * instance, and with it a new game, for each test case.
 */
using System.Numerics;
using LaneMerge.Game.Templates;
using ItemTypes = LaneMerge.Game.Input.ItemType.ItemTypes;

namespace LaneMerge.Game.Tests.Items;

/// <summary>
/// Level 7 (four lanes, both item buttons showing) played through the screen: a finger goes down on an item
/// button, moves a little on it, moves over the board and lifts. A base stands on column 0, row 0. The scene
/// gets a floor on the ground layer for the carried item to hover over.
/// </summary>
public sealed class ItemDragTests : IDisposable
{
    /// <summary>
    /// In SavedBaseOfUnitData x is the column, z the row and y the level, so this is one level 1
    /// base. It takes cell (0, 0) and leaves (1, 0) free for a drop.
    /// </summary>
    private const string Save =
        """{"SceneNumber":7,"TutorialStage":20,"PlayerResourceValue":100,"LevelProgressIndex":7,"CurrentMaxBaseLVL":1,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0}]}""";

    private readonly GameTestHost _game = new(saveFileText: Save, level: 7, table: SystemTable.Game);
    private readonly PlayerScript _player;

    public ItemDragTests()
    {
        _player = new PlayerScript(_game);
        // The grid, canvas and buttons are looked up in the running scene, so a few frames pass
        // before a test body asks for them.
        _game.Step(3);
    }

    private GameState State => _game.State;

    private CanvasBehaviourMB Canvas => _game.Scene.FindObjectOfType<CanvasBehaviourMB>()!;

    /// <summary>
    /// Looked up again on each use, so no reference into the pool is held across a frame.
    /// </summary>
    private ref Grid Grid => ref _game.World.GetPool<Grid>().Get(State.GridEntity);

    private GridCellMB Cell(int x, int z) => Grid.GameGrid![x, z].GetPart<GridCellMB>()!;

    private bool HasDrag => _game.World.GetPool<DragItemComponent>().Has(State.InterfaceEntity);

    /// <summary>
    /// Read this only while HasDrag is true, that is between a successful TakeItem and the Lift.
    /// </summary>
    private ref DragItemComponent Drag => ref _game.World.GetPool<DragItemComponent>().Get(State.InterfaceEntity);

    private static string ButtonName(ItemTypes type) => type == ItemTypes.Mine ? "MineButton" : "BarricadeButton";

    private static string ItemName(ItemTypes type) => type == ItemTypes.Mine ? ItemTemplates.BombName : ItemTemplates.BarricadeName;

    /// <summary>
    /// False for a button that is not found as well as for a hidden one, so it can be asked at any
    /// moment.
    /// </summary>
    private bool Shown(ItemTypes type) => _player.FindButton(ButtonName(type)) is { SceneObject.ActiveInHierarchy: true };

    private int Count(ItemTypes type) => type == ItemTypes.Mine ? State.MinesCount : State.BarricadesCount;

    private int Placed(ItemTypes type) => type == ItemTypes.Mine
        ? _game.World.Filter<BombComponent>().End().Count
        : _game.World.Filter<BarricadeComponent>().End().Count;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(ItemTypes.Mine)]
    [InlineData(ItemTypes.Barricade)]
    public void Drag_FromButtonToFreeCell_PlacesItemAndUsesOne(ItemTypes type)
    {
        var cell = Cell(1, 0);
        // Noted to show that placing an item lowers its count by one and leaves the money alone.
        int money = State.PlayerResourceValue;
        int before = Count(type);

        TakeItem(type);
        Assert.True(HasDrag);
        Assert.Equal(type, Drag.Type);
        var item = Drag.ItemGO!;
        Assert.Equal(ItemName(type), item.Name);
        // The collider is off while the item hangs on the finger and on again once it is placed.
        Assert.False(item.GetPartInChildren<Collider>()!.Enabled);
        Assert.False(Shown(type));

        MoveTo(cell.Transform.Position);
        AssertNear(new Vector3(cell.Transform.Position.X, 0.1f, cell.Transform.Position.Z), item.Transform.Position);

        Lift(cell.Transform.Position);
        Assert.False(HasDrag);
        // The resting height of 0.055 is added to the cell's own position, whereas the hover
        // height of 0.1 above was an absolute one.
        AssertNear(cell.Transform.Position + new Vector3(0f, 0.055f, 0f), item.Transform.Position);
        Assert.False(cell.CanBuild);
        Assert.True(item.GetPartInChildren<Collider>()!.Enabled);
        Assert.Equal(before - 1, Count(type));
        Assert.Equal(1, Placed(type));
        Assert.Equal(money, State.PlayerResourceValue);

        // The button is back, showing the new count.
        _game.Step();
        Assert.True(Shown(type));
        var button = _player.FindButton(ButtonName(type))!;
        Assert.Equal((before - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), button.SceneObject.FindChild("Amount")!.GetPart<LaneMerge.Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void DropMine_OnFreeCell_RecordsCellAheadAndHalfCellRadius()
    {
        TakeItem(ItemTypes.Mine);
        MoveTo(Cell(2, 1).Transform.Position);
        Lift(Cell(2, 1).Transform.Position);

        var bomb = _game.World.GetPool<BombComponent>().Get(_game.World.Filter<BombComponent>().End().First());
        Assert.Same(Cell(2, 1).Transform, bomb.CurrentGridCellTransform);
        // The next cell lies one row further in the same column, so (2, 1) leads to (2, 2).
        Assert.Same(Cell(2, 2).Transform, bomb.NextGridCellTransform);
        Assert.Equal(0.5f * State.GameConfig.GridCellSize.X, bomb.Radius, 4);
        Assert.False(bomb.Explosion);
    }

    public static TheoryData<string> Elsewhere => new() { "base", "enemy row", "off grid" };

    [Theory]
    [MemberData(nameof(Elsewhere))]
    public void Drop_ElsewhereThanFreeCell_ThrowsItemAwayAndKeepsCount(string where)
    {
        // The enemy row is the last one, Size.y - 1. The point off the grid starts at column 0 and
        // goes one grid spacing towards negative x, where no cell lies.
        var target = where switch
        {
            "base" => Cell(0, 0).Transform.Position,
            "enemy row" => Cell(1, Grid.Size.y - 1).Transform.Position,
            _ => Cell(0, 1).Transform.Position - new Vector3(State.GameConfig.GameGridSpaceSize, 0f, 0f),
        };
        int before = State.MinesCount;
        // Off the grid CellAt returns null and both readings become false; for the two real cells
        // the comparison shows that a thrown-away item leaves CanBuild as it was.
        bool couldBuild = CellAt(target)?.CanBuild ?? false;

        TakeItem(ItemTypes.Mine);
        var item = Drag.ItemGO!;
        MoveTo(target);
        Lift(target);

        Assert.False(HasDrag);
        Assert.True(item.IsDestroyed);
        Assert.Equal(before, State.MinesCount);
        Assert.Equal(0, Placed(ItemTypes.Mine));
        Assert.True(Shown(ItemTypes.Mine));
        Assert.Equal(couldBuild, CellAt(target)?.CanBuild ?? false);
    }

    public static TheoryData<string> Refusals => new() { "money equals cost", "none left", "base carried" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void StartDrag_ItemNotAvailable_TakesNothing(string why)
    {
        switch (why)
        {
            case "money equals cost":
                // Money equal to the cost is refused, so it has to exceed the cost, even though a
                // drop charges nothing.
                State.PlayerResourceValue = State.GameConfig.MinesCost;
                break;
            case "none left":
                State.MinesCount = 0;
                break;
            default:
                State.CurrentBeingDraggedEntity = 1;
                break;
        }

        // The state was changed directly, so the button is told to refresh before the finger goes
        // down.
        Canvas.MinesMB!.UpdateItem();
        TakeItem(ItemTypes.Mine);
        MoveTo(Cell(1, 0).Transform.Position);

        Assert.False(HasDrag);
        Assert.Null(_game.Scene.Find(ItemTemplates.BombName));
        // A refused pick-up leaves the button in view; a successful one hides it.
        Assert.True(Shown(ItemTypes.Mine));
    }

    [Fact]
    public void StartDrag_WhileOneIsCarried_TakesNoSecondItem()
    {
        TakeItem(ItemTypes.Mine);
        var first = Drag.ItemGO;

        // Still over the buttons: the barricade button is right above the hidden mine button.
        var barricade = _player.FindButton("BarricadeButton")!.GetScreenCenter();
        // The finger has not been lifted, so these moves still belong to the first gesture.
        _game.Host.PointerMove(barricade);
        _game.Step();
        _game.Host.PointerMove(barricade + new Vector2(12f, 0f));
        _game.Step();

        Assert.Same(first, Drag.ItemGO);
        Assert.Equal(ItemTypes.Mine, Drag.Type);
    }

    private GridCellMB? CellAt(Vector3 world)
    {
        var cells = Grid.GameGrid!;
        foreach (var c in cells)
        {
            // Matches by position within 0.01, so a point has to lie practically on a cell to find
            // it.
            if (Vector3.Distance(c.Transform.Position, world) < 0.01f)
            {
                return c.GetPart<GridCellMB>();
            }
        }

        return null;
    }

    private void TakeItem(ItemTypes type)
    {
        var start = _player.FindButton(ButtonName(type))!.GetScreenCenter();
        _game.Host.PointerDown(start);
        _game.Step();
        // Press and move fall in separate frames, so the game sees the press first. The shift is
        // about 15.8 pixels long, measured from the button's centre.
        _game.Host.PointerMove(start + new Vector2(15f, 5f));
        _game.Step();
    }

    private void MoveTo(Vector3 world)
    {
        _game.Host.PointerMove(_player.ToScreen(world));
        _game.Step();
    }

    private void Lift(Vector3 world)
    {
        // Callers pass the point of their last MoveTo, so the finger lifts where the item already
        // hovers.
        _game.Host.PointerUp(_player.ToScreen(world));
        _game.Step();
    }

    /// <summary>
    /// Compares the straight-line distance, so the three axes share one tolerance of 0.02.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, was {actual}");
}
