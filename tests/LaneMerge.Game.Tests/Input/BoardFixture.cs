using System.Numerics;

namespace LaneMerge.Game.Tests.Input;

/// <summary>
/// A level scene with only the systems under test, a hand-made board of cells with colliders (columns of
/// 2 units, rows of 2 units, the first <see cref="BuildRows"/> rows playable), a camera looking straight
/// down and bases placed on cells the way spawning places them.
/// </summary>
public sealed class BoardFixture : IWorldFixture, IDisposable
{
    public const int Lines = 3;
    public const int Rows = 4;
    public const int BuildRows = 2;
    public const float Space = 2f;

    /// <summary>
    /// Stays -1 until AddTurret runs; a second call replaces it with the newer entity.
    /// </summary>
    private int _turretEntity = -1;

    /// <summary>
    /// Each argument fills one phase of the table. A null beforePlay means input followed by drag,
    /// while the other phases are empty when null; passing an empty list for beforePlay leaves out
    /// input and drag too.
    /// </summary>
    public BoardFixture(IEnumerable<SystemEntry>? beforePlay = null, IEnumerable<SystemEntry>? play = null, IEnumerable<SystemEntry>? win = null, IEnumerable<SystemEntry>? lose = null)
    {
        // The with expression makes a changed copy, so the shared SystemTable.Game stays as it is
        // for other tests.
        var table = SystemTable.Game with
        {
            Init = [new("InputInit", () => new InputInit()), new("InitPools", () => new InitPools())],
            BeforePlay = [.. beforePlay ?? [new("InputSystem", () => new InputSystem()), new("DragSystem", () => new DragSystem())]],
            Play = [.. play ?? []],
            Win = [.. win ?? []],
            Lose = [.. lose ?? []],
        };
        Game = new GameTestHost(table: table);
        Game.Step();

        // The level's own interface would take every press; these tests touch the board only.
        Game.Scene.FindWithTag(LaneMerge.Game.Interface.InterfaceBuilder.CanvasTag)?.SetActive(false);
        // Must agree with BuildRows, which also decides the fill value that BuildGrid gives each
        // cell.
        State.GameConfig.MaximumBuildingLines = BuildRows;
        State.GameConfig.AdditionalPricePerBuying = 10;
        State.GridCellMask = Layers.GridCellMask;
        BuildGrid();
        BuildCamera();
    }

    public GameTestHost Game { get; }

    public GameState State => Game.State;

    public EcsWorld World => Game.World;

    /// <summary>
    /// Returned by reference, so a write through it changes the stored component and not a copy.
    /// </summary>
    public ref Grid Grid => ref World.GetPool<Grid>().Get(State.GridEntity);

    public Camera Camera { get; private set; } = null!;

    public DragState Drag => Game.App.GetService<DragState>();

    /// <summary>
    /// Takes column then row; anything outside 0 to 2 and 0 to 3 throws from the array.
    /// </summary>
    public GridCellMB Cell(int x, int z) => Grid.GameGrid![x, z].GetPart<GridCellMB>()!;

    /// <summary>
    /// Cell centres lie on multiples of Space: cell (2, 1) is at (4, 0, 2).
    /// </summary>
    public static Vector3 CellPosition(int x, int z) => new(x * Space, 0f, z * Space);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>The turret holder entity, made by <see cref="AddTurret"/>.</summary>
    public int TurretEntity() => _turretEntity;

    public void AddTurret()
    {
        _turretEntity = World.NewEntity();
        World.GetPool<TurretComponent>().Add(_turretEntity);
    }

    /// <summary>A base standing on a cell (or, for an enemy, at a column of the far row).</summary>
    public (int Entity, BaseOfUnitMB Mb) PlaceBase(int x, int z, int level = 1, BaseOfUnitTypes side = BaseOfUnitTypes.FriendlyBaseOfUnits, float health = 100f, float speed = 1f)
    {
        var obj = Game.Scene.CreateObject($"Base{x}_{z}");
        obj.Layer = side == BaseOfUnitTypes.FriendlyBaseOfUnits ? Layers.FriendlyBases : Layers.EnemyBases;
        obj.Transform.Position = CellPosition(x, z);
        obj.AddPart(new SphereCollider { Radius = 0.4f, IsTrigger = true });
        var mb = obj.AddPart<BaseOfUnitMB>();
        mb.x = x;
        mb.z = z;
        int e = BasePlacement.Bind(State, mb, side, new BaseOfUnitParameterConfig { BaseOfUnitLvl = level, Health = health, Speed = speed });
        if (side == BaseOfUnitTypes.FriendlyBaseOfUnits && z < Rows)
        {
            Cell(x, z)._placedBaseEntity = e;
            Cell(x, z).CanBuild = false;
        }

        return (e, mb);
    }

    /// <summary>A unit on a line, registered in its side's line list.</summary>
    public (int Entity, UnitMB Mb) PlaceUnit(UnitTypes side, int line, float z)
    {
        var obj = Game.Scene.CreateObject($"Unit{line}_{z}");
        // Here z is a world position, not a row: row 2 is z = 4. The line is still a column
        // number.
        obj.Transform.Position = new Vector3(line * Space, 0f, z);
        var mb = obj.AddPart<UnitMB>();
        mb.UnitType = side;
        mb.UnitParameterConfig = new UnitParameterConfig { Health = 10f, UnitLvl = 1 };
        int e = World.NewEntity();
        mb._entity = e;
        ref var u = ref World.GetPool<Unit>().Add(e);
        u.UnitMB = mb;
        u.UnitType = side;
        u.XLineNumber = line;
        World.GetPool<View>().Add(e).Transform = obj.Transform;
        // The lists have keys 0 to 2 only, so another line number throws here.
        var lists = side == UnitTypes.FriendlyUnit ? Grid.FriendlyUnitOnLine! : Grid.EnemyUnitOnLine!;
        lists[line].Add(mb);
        return (e, mb);
    }

    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 Screen(int x, int z) => Screen(CellPosition(x, z));

    /// <summary>Press on one cell, move over a second, release there; one frame per step.</summary>
    public void DragCells(int fromX, int fromZ, int toX, int toZ)
    {
        // Each pointer event gets a frame of its own, so the systems see the press, the move and
        // the release one after another.
        Game.Host.PointerDown(Screen(fromX, fromZ));
        Step();
        Game.Host.PointerMove(Screen(toX, toZ));
        Step();
        Game.Host.PointerUp(Screen(toX, toZ));
        Step();
    }

    public void Dispose() => Game.Dispose();

    private void BuildGrid()
    {
        TestGrid.Build(Game.Scene, State, Lines, Rows, Space, colliders: true, enemyRowsFrom: BuildRows);
        Grid.LastFriendlyUnitDestinationZPosition = (Rows - 1) * Space;
    }

    private void BuildCamera()
    {
        var obj = Game.Scene.CreateObject("TestCamera");
        // Above the middle of the board: columns span x 0 to 4 and rows z 0 to 6, which gives (2,
        // 20, 3).
        obj.Transform.Position = new Vector3(Space, 20f, Space * 1.5f);
        // A quarter turn about X takes +Z to -Y and +Y to +Z, so the view points down and higher
        // rows appear higher on the screen.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Camera = obj.AddPart<Camera>();
        State.CameraEntity = World.NewEntity();
        ref var c = ref World.GetPool<CameraComponent>().Add(State.CameraEntity);
        c.Camera = Camera;
        c.Transform = obj.Transform;
    }
}
