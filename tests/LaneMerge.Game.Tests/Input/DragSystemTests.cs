/*
 * Plays pick-up, carry and drop gestures on a small board and checks what they leave behind. A
 * test places bases in a BoardFixture, queues pointer input through Game.Host and calls Step so
 * that the systems act on it; DragCells runs a whole press, move and release between two cells.
 * The outcome is kept in three places that must agree: the grid cells, the scene object with its x
 * and z, and the entity's components together with the shared drag state. An entity of 0 in a cell
 * means empty, while -1 in CurrentBeingDraggedEntity means nothing is carried.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Input;

public sealed class DragSystemTests
{
    /// <summary>
    /// Guards the aiming that the gesture tests rely on: Screen turns a cell into a screen point,
    /// and the camera ray through that point must hit the same cell. If this fails, failures in the
    /// drag tests say little about dragging.
    /// </summary>
    [Fact]
    public void Camera_ScreenPointOfCell_RaysBackOntoThatCell()
    {
        using var board = new BoardFixture();
        var ray = board.Camera.ScreenPointToRay(board.Screen(2, 1));
        Assert.True(board.Game.Scene.GetService<PhysicsWorld>().Raycast(ray, 200f, board.State.GridCellMask, out var hit));
        Assert.Equal("Cell2_1", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void PickUpAndMove_ToEmptyPlayableCell_MovesBaseAndFreesSource()
    {
        using var board = new BoardFixture();
        var (e, mb) = board.PlaceBase(0, 0);

        // Host calls only queue the input; the pick-up happens in the Step that follows.
        board.Game.Host.PointerDown(board.Screen(0, 0));
        board.Step();
        Assert.True(board.Has<BeingDraggedComponent>(e));
        Assert.Equal(e, board.State.CurrentBeingDraggedEntity);
        Assert.True(board.State.ActivePools.GridCellOverlay!.ActiveSelf);
        // The blink event sits on the grid entity for the whole gesture, with Stop telling its
        // state: false while a base is carried, true after the drop.
        Assert.False(board.Get<GridBlinkEvent>(board.State.GridEntity).Stop);

        board.Game.Host.PointerMove(board.Screen(1, 1));
        board.Step();

        // The model follows the finger; the trigger volume stays over the source cell.
        var collider = mb.SceneObject.GetPart<SphereCollider>()!;
        // The collider moves with the carried object, so its Center must hold the opposite offset
        // for the world position to stay over the source cell. The drop has to set Center back to
        // zero, or the volume would stay displaced from the base.
        Assert.Equal(BoardFixture.CellPosition(0, 0).X, collider.WorldCenter.X, 3);
        Assert.Equal(BoardFixture.CellPosition(0, 0).Z, collider.WorldCenter.Z, 3);

        board.Game.Host.PointerUp(board.Screen(1, 1));
        board.Step();

        Assert.Equal(BoardFixture.CellPosition(1, 1), mb.Transform.Position);
        Assert.Equal((1, 1), (mb.x, mb.z));
        Assert.Equal(Vector3.Zero, collider.Center);
        // A move has to update both cells: the target takes the entity and stops being buildable,
        // the source goes back to 0 and becomes buildable again.
        Assert.Equal(e, board.Cell(1, 1)._placedBaseEntity);
        Assert.False(board.Cell(1, 1).CanBuild);
        Assert.Equal(0, board.Cell(0, 0)._placedBaseEntity);
        Assert.True(board.Cell(0, 0).CanBuild);
        Assert.False(board.Has<BeingDraggedComponent>(e));
        // The input system alone leaves an ended touch on its entity, so a missing component shows
        // that the drop was consumed.
        Assert.False(board.Has<TouchComponent>(board.State.InputEntity));
        Assert.True(board.Get<GridBlinkEvent>(board.State.GridEntity).Stop);
        Assert.False(board.State.ActivePools.GridCellOverlay!.ActiveSelf);
        Assert.Equal(-1, board.State.CurrentBeingDraggedEntity);
        Assert.True(board.Game.Log.Contains("Touch End: Cell1_1"));
    }

    [Fact]
    public void Tap_OnBase_CancelsOnItsOwnCell()
    {
        using var board = new BoardFixture();
        var (e, mb) = board.PlaceBase(1, 0);
        // Press and release without a move still pick the base up. The release then finds the
        // base's own cell under the finger, which counts as a cancel, so both log lines appear and
        // the cell stays occupied.
        board.Game.Host.Tap(board.Screen(1, 0));
        board.Step(3);

        Assert.True(board.Game.Log.Contains("Touch End: Cell1_0"));
        Assert.True(board.Game.Log.Contains("Cancelled Drag"));
        Assert.Equal(BoardFixture.CellPosition(1, 0), mb.Transform.Position);
        Assert.Equal(e, board.Cell(1, 0)._placedBaseEntity);
        Assert.False(board.Cell(1, 0).CanBuild);
        Assert.False(board.Has<BeingDraggedComponent>(e));
        Assert.Null(board.Drag._currentBaseOfUnitMB);
    }

    [Fact]
    public void Tap_OnEmptyCell_OnlyVibrates()
    {
        using var board = new BoardFixture();
        board.Game.Host.Tap(board.Screen(2, 1));
        board.Step(3);

        var vibrations = board.All<VibrationEvent>();
        // Without a base under the finger no drag begins, so the later release has nothing to
        // cancel and the single vibration is the whole effect.
        Assert.Single(vibrations);
        Assert.Equal(VibrationEvent.VibrationType.MediumImpact, vibrations[0].Vibration);
        Assert.Equal(0, board.Count<BeingDraggedComponent>());
        Assert.False(board.Game.Log.Contains("Cancelled Drag"));
    }

    [Theory]
    [InlineData(0, 3)] // a row beyond the playable ones
    [InlineData(2, 2)]
    public void Drop_OnNonPlayableRow_Cancels(int x, int z)
    {
        using var board = new BoardFixture();
        var (e, mb) = board.PlaceBase(0, 0);
        // Rows 0 and 1 accept drops in the other tests; rows 2 and 3 have cells that can be hit
        // but refuse the base, which returns to its source with both cells unchanged.
        board.DragCells(0, 0, x, z);

        Assert.True(board.Game.Log.Contains("Cancelled Drag"));
        Assert.Equal(BoardFixture.CellPosition(0, 0), mb.Transform.Position);
        Assert.Equal(e, board.Cell(0, 0)._placedBaseEntity);
        Assert.Equal(0, board.Cell(x, z)._placedBaseEntity);
    }

    [Fact]
    public void Drop_OnEmptyCellThatCannotBeBuilt_StillMoves()
    {
        using var board = new BoardFixture();
        var (e, _) = board.PlaceBase(0, 0);
        // CanBuild is switched off on a cell that holds no base. It does not block a drop, so a
        // dragged base may enter a cell that is marked as not buildable.
        board.Cell(2, 1).CanBuild = false;
        board.DragCells(0, 0, 2, 1);
        Assert.Equal(e, board.Cell(2, 1)._placedBaseEntity);
    }

    [Fact]
    public void Drop_OnSameLevel_MergesIntoNextLevelRequest()
    {
        using var board = new BoardFixture();
        var (a, _) = board.PlaceBase(0, 0, level: 3);
        var (b, target) = board.PlaceBase(1, 1, level: 3);
        board.DragCells(0, 0, 1, 1);

        // Damage and spawn are not in this fixture's groups, so the requests stay visible.
        Assert.Equal(200f, board.Get<DamageEvent>(a).Damage);
        Assert.Equal(a, board.Get<DamageEvent>(a).EntityTarget);
        Assert.Equal(200f, board.Get<DamageEvent>(b).Damage);
        // After a merge the drag state's current entity is the spawn request, no longer the
        // carried base.
        int request = board.Drag._currentBaseEntity;
        ref var spawn = ref board.Get<SpawnEvent>(request);
        Assert.Equal(SpawnTypes.FriendlyBaseOfUnits_merged, spawn.SpawnType);
        // Two level 3 bases ask for one of level 4, placed at the cell and transform of the base
        // that was dropped on. The source cell is freed at once, without waiting for the spawn.
        Assert.Equal(4, spawn.ObjectSpawnLvl);
        Assert.Equal(new Vector2Int(1, 1), spawn.GridPosition);
        Assert.Same(target.Transform, spawn.SpawnPositionTransform);
        Assert.Equal(0, board.Cell(0, 0)._placedBaseEntity);
        Assert.True(board.Cell(0, 0).CanBuild);
        Assert.Contains(board.All<VibrationEvent>(), v => v.Vibration == VibrationEvent.VibrationType.HeavyImpact);
    }

    /// <summary>
    /// Two reasons to swap instead of merging: the levels differ (2 on 3), or they match but no
    /// higher level exists (7 on 7).
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(7, 7)] // the highest level cannot merge
    public void Drop_OnOtherBase_Swaps(int carriedLevel, int targetLevel)
    {
        using var board = new BoardFixture();
        // Ties the 7 in the test data to the number of base pools. If a level is added, this line
        // fails first and shows that the data needs the new top level.
        Assert.Equal(7, board.State.AllPools.FriendlyBaseOfUnitsPool.Count);
        var (a, first) = board.PlaceBase(0, 0, level: carriedLevel);
        var (b, second) = board.PlaceBase(2, 1, level: targetLevel);
        board.DragCells(0, 0, 2, 1);

        Assert.Equal(BoardFixture.CellPosition(2, 1), first.Transform.Position);
        Assert.Equal(BoardFixture.CellPosition(0, 0), second.Transform.Position);
        Assert.Equal((2, 1), (first.x, first.z));
        Assert.Equal((0, 0), (second.x, second.z));
        Assert.Equal(b, board.Cell(0, 0)._placedBaseEntity);
        Assert.Equal(a, board.Cell(2, 1)._placedBaseEntity);
        // Without a spawn request the drop cannot have been a merge, which matters most for the 7
        // on 7 case.
        Assert.Equal(0, board.Count<SpawnEvent>());
        Assert.False(board.Has<BeingDraggedComponent>(a));
    }

    [Fact]
    public void Drop_OnFrozenBase_Cancels()
    {
        using var board = new BoardFixture();
        var (_, first) = board.PlaceBase(0, 0);
        var (b, second) = board.PlaceBase(1, 0);
        // Both bases have the same default level, so the frozen marker is what turns this drop
        // from a merge into a cancel.
        board.World.GetPool<IsFrozen>().Add(b);
        board.DragCells(0, 0, 1, 0);

        Assert.True(board.Game.Log.Contains("Cancelled Drag"));
        Assert.Equal(BoardFixture.CellPosition(0, 0), first.Transform.Position);
        Assert.Equal(BoardFixture.CellPosition(1, 0), second.Transform.Position);
    }

    [Fact]
    public void Tap_OnFrozenDamagedBase_RepairsOnePointPerTapWithoutDrag()
    {
        using var board = new BoardFixture();
        var (e, _) = board.PlaceBase(0, 0);
        board.World.GetPool<IsFrozen>().Add(e);
        // The held marker is put on by hand, so it says nothing about a drag here. Whether one
        // began is read from the drag state and CurrentBeingDraggedEntity, which must both stay
        // empty.
        board.World.GetPool<BeingDraggedComponent>().Add(e);
        board.Get<Health>(e).CurrentAmount = 50f;

        board.Game.Host.PointerDown(board.Screen(0, 0));
        board.Step();
        // Repair is expressed as negative damage: -1 would bring 50 up to 51. No system in this
        // fixture applies it, so the health stays at 50 and the request stays visible.
        Assert.Equal(-1f, board.Get<DamageEvent>(e).Damage);
        Assert.Null(board.Drag._currentBaseOfUnitMB);
        Assert.Equal(-1, board.State.CurrentBeingDraggedEntity);
        Assert.Equal(1, board.Count<DamageEvent>());

        board.Game.Host.PointerUp(board.Screen(0, 0));
        board.Step();
        Assert.False(board.Game.Log.Contains("Cancelled Drag"));

        // Full health: no repair request.
        board.World.GetPool<DamageEvent>().Del(e);
        board.Get<Health>(e).CurrentAmount = 100f;
        board.Game.Host.Tap(board.Screen(0, 0));
        board.Step(3);
        Assert.Equal(0, board.Count<DamageEvent>());
    }

    [Fact]
    public void MoveAndSwap_AcrossClosedLine_KeepClosedLineMarkerInStep()
    {
        using var board = new BoardFixture();
        // Closes the whole column x = 2, whichever row a base lands in; columns 0 and 1 stay open.
        for (int z = 0; z < BoardFixture.Rows; z++)
        {
            board.Cell(2, z).ClosedLine = true;
        }

        var (a, _) = board.PlaceBase(0, 0);
        board.DragCells(0, 0, 2, 0);
        Assert.True(board.Has<OnClosedLine>(a));

        // Swapped out of the closed line it loses the marker; the other base takes it.
        var (b, _) = board.PlaceBase(1, 1, level: 2);
        board.DragCells(1, 1, 2, 0);
        Assert.True(board.Has<OnClosedLine>(b));
        Assert.False(board.Has<OnClosedLine>(a));
    }

    [Fact]
    public void ForceStopDrag_DuringCarry_PutsBaseBackHoldsNothingAndIgnoresDrop()
    {
        using var board = new BoardFixture();
        var (e, mb) = board.PlaceBase(0, 0);
        board.Game.Host.PointerDown(board.Screen(0, 0));
        board.Step();
        board.Game.Host.PointerMove(board.Screen(1, 1));
        board.Step();

        // Called between frames with the finger still down and the base hovering over (1, 1). The
        // release that follows must not land it there.
        DragSystem.ForceStopDrag(board.State);
        board.Game.Host.PointerUp(board.Screen(1, 1));
        board.Step();

        Assert.Equal(BoardFixture.CellPosition(0, 0), mb.Transform.Position);
        Assert.Equal(Vector3.Zero, mb.SceneObject.GetPart<SphereCollider>()!.Center);
        Assert.False(board.Has<BeingDraggedComponent>(e));
        Assert.Equal(-1, board.State.CurrentBeingDraggedEntity);
        Assert.False(board.State.ActivePools.GridCellOverlay!.ActiveSelf);
        Assert.True(board.Get<GridBlinkEvent>(board.State.GridEntity).Stop);
        Assert.Equal(e, board.Cell(0, 0)._placedBaseEntity);
        Assert.Equal(0, board.Cell(1, 1)._placedBaseEntity);
        // Unlike a normal drop, the release finds no carried base, so the touch is not consumed
        // and no end of touch is logged.
        Assert.True(board.Has<TouchComponent>(board.State.InputEntity));
        Assert.False(board.Game.Log.Contains("Touch End: "));
    }

    [Fact]
    public void ForceCancelDrag_OfCarriedBase_PutsItBackKeepingHeldMarker()
    {
        using var board = new BoardFixture();
        var (e, mb) = board.PlaceBase(0, 0);
        board.Game.Host.PointerDown(board.Screen(0, 0));
        board.Step();
        board.Game.Host.PointerMove(board.Screen(1, 1));
        board.Step();

        DragSystem.ForceCancelDrag(board.State, e);

        Assert.Equal(BoardFixture.CellPosition(0, 0), mb.Transform.Position);
        Assert.Equal(Vector3.Zero, mb.SceneObject.GetPart<SphereCollider>()!.Center);
        // This is the difference from ForceStopDrag: the base goes back and the drag state is
        // cleared, but the held marker stays on the entity.
        Assert.True(board.Has<BeingDraggedComponent>(e));
        Assert.Null(board.Drag._currentBaseOfUnitMB);
        Assert.Equal(-1, board.State.CurrentBeingDraggedEntity);
        Assert.False(board.State.ActivePools.GridCellOverlay!.ActiveSelf);
        Assert.False(board.Cell(0, 0).CanBuild);
    }

    [Fact]
    public void ForceCancelDrag_OfOtherBase_RemovesItsHeldMarker()
    {
        using var board = new BoardFixture();
        var (a, _) = board.PlaceBase(0, 0);
        var (b, _) = board.PlaceBase(1, 0);

        // Before any pick-up there is no drag to cancel.
        board.World.GetPool<BeingDraggedComponent>().Add(b);
        DragSystem.ForceCancelDrag(board.State, b);
        Assert.True(board.Has<BeingDraggedComponent>(b));

        // A tap picks up the other base and cancels on its own cell. That leaves the drag state in
        // use but with no base carried, and now the same call does remove the marker.
        board.Game.Host.Tap(board.Screen(0, 0));
        board.Step(3);
        DragSystem.ForceCancelDrag(board.State, b);
        Assert.False(board.Has<BeingDraggedComponent>(b));
        // The call also writes the entity it was given into the drag state, replacing the tapped
        // base.
        Assert.Equal(b, board.Drag._currentBaseEntity);
        Assert.False(board.Has<BeingDraggedComponent>(a));
    }
}
