/*
 * Checks a turret rocket from launch to landing: the curve it flies, the cell it hits, and the
 * freeze and damage it leaves there. A test opens a TurretFixture with saved bases, gets the
 * rocket's entity from StepUntilLaunch, then steps until that entity has lost its
 * RocketProjectileComponent, which is how landing is recognised. The freeze can be read in the
 * landing frame, but health changes one frame later, hence the extra step before health is
 * compared. Player moves go through PlayerScript or raw pointer calls.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Turrets;

public sealed class RocketProjectileSystemTests
{
    /// <summary>
    /// In a saved base x is the column, y the level and z the row, so this is a level-1 base on
    /// cell (1, 0).
    /// </summary>
    private const string OneBase = """{"x":1,"y":1,"z":0}""";
    // Two levels, so a drop of one on the other swaps them instead of merging.
    private const string TwoBases = """{"x":1,"y":1,"z":0},{"x":2,"y":2,"z":0}""";

    [Fact]
    public void Rocket_FliesItsCurveForFiveSeconds_ThenFreezesAndHurtsTheUnhurtBase()
    {
        using var f = new TurretFixture(OneBase);
        int b = f.BaseOn(1, 0);
        int r = f.StepUntilLaunch();
        // This is a copy of the struct: its start, middle and end points stay readable after the
        // component is gone, but flight progress shows only after fetching it again, as done 150
        // frames later.
        var rocket = f.Get<RocketProjectileComponent>(r);

        // From a muzzle (the recoil has since moved it a little).
        Assert.Contains(f.Turrets, t => Vector3.Distance(t.ShootingPoint!.Position, rocket.StartPos) < 0.3f);
        Assert.Equal(f.CellPosition(1, 0), rocket.EndPos);
        // The middle point keeps the muzzle's x, sits at height 5 and lies halfway along z: a
        // start at z 10 and an end at z 2 would give 2 + 8 * 0.5 = 6.
        Assert.Equal(new Vector3(rocket.StartPos.X, 5f, rocket.EndPos.Z + ((rocket.StartPos.Z - rocket.EndPos.Z) * 0.5f)), rocket.MidPos);
        Assert.Equal(new Vector2Int(1, 0), rocket.GridCell);
        Assert.True(f.Has<UnitBaseTargetedComponent>(b));
        Assert.False(f.Has<IsFrozen>(b));

        f.Step(150);
        rocket = f.Get<RocketProjectileComponent>(r);
        Assert.False(rocket.onStart);
        var expected = Bezier.GetPoint(rocket.StartPos, rocket.MidPos, rocket.EndPos, rocket.Duration / rocket.Time);
        Assert.True(Vector3.Distance(expected, rocket.ProjectileTransform!.Position) < 1e-3f);
        Assert.True(rocket.ProjectileTransform.Position.Y > 2f, "a rocket halfway should be high over the field");
        var rocketObject = rocket.ProjectileTransform.SceneObject;

        // StepUntil counts only its own frames, so the 150 already flown are added. Five seconds
        // at 60 frames make 300, with one frame either way for summed float time.
        int flown = 150 + f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(r));
        Assert.InRange(flown, 299, 301);
        Assert.False(rocketObject.ActiveSelf);
        Assert.Contains(f.Game.Scene.FindObjectsOfType<ParticleSystem>(), p => p.SceneObject.Name == "FrostExplosionEffectPool" && p.Transform.Position == rocket.EndPos);

        // Frozen at landing; the damage waits for next frame's damage step.
        var mb = f.Mb(b);
        Assert.True(f.Has<IsFrozen>(b));
        Assert.True(f.Has<BeingDraggedComponent>(b));
        Assert.False(f.Has<UnitBaseTargetedComponent>(b));
        Assert.Equal(15f, f.Get<DamageEvent>(b).Damage);
        Assert.True(mb.Crystal!.ActiveSelf);
        Assert.True(mb.ParticleSystem!.IsPlaying);

        f.Step();
        Assert.Equal(f.Get<Health>(b).MaxAmount - 15f, f.Get<Health>(b).CurrentAmount);
    }

    [Fact]
    public void SecondRocket_OnTheStillFrozenBase_DealsNoDamage()
    {
        using var f = new TurretFixture(OneBase);
        int b = f.BaseOn(1, 0);
        int first = f.StepUntilLaunch();
        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(first));
        // Lets the first hit's damage come off, so that the health stored next is the value after
        // it and the later comparison shows the second rocket alone.
        f.Step();
        float hurt = f.Get<Health>(b).CurrentAmount;

        int second = f.StepUntilLaunch();
        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(second));
        Assert.False(f.Has<DamageEvent>(b));
        f.Step();
        Assert.Equal(hurt, f.Get<Health>(b).CurrentAmount);
        Assert.True(f.Has<IsFrozen>(b));
        Assert.Single(f.Entities<BeingDraggedComponent>());
    }

    [Theory]
    [InlineData(false)] // moved to an empty cell: the rocket hits nothing
    [InlineData(true)] // swapped: the base now on the cell is the one frozen
    public void Rocket_LandsOnItsCell_NotOnTheBaseItAimedAt(bool swap)
    {
        using var f = new TurretFixture(TwoBases, shots: 1);
        int r = f.StepUntilLaunch();
        var cell = f.Get<RocketProjectileComponent>(r).GridCell;
        int aimed = f.BaseOn(cell.x, cell.y);
        int other = f.Entities<BaseOfUnit>().Single(e => e != aimed && f.Get<BaseOfUnit>(e).BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits);
        // Both bases stand in row 0, so row 1 of the same column is free: a rocket aimed at (1, 0)
        // makes the drag end on (1, 1).
        var to = swap ? f.Mb(other).Transform.Position : f.CellPosition(cell.x, 1);

        new PlayerScript(f.Game).Drag(f.CellPosition(cell.x, cell.y), to);
        f.Step(2);
        // The base must have left the cell while the rocket is still flying, or the landing would
        // say nothing about cell against base.
        Assert.NotEqual(aimed, f.BaseOn(cell.x, cell.y));

        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(r));
        Assert.False(f.Has<IsFrozen>(aimed));
        Assert.False(f.Mb(aimed).Crystal!.ActiveSelf);
        Assert.Equal(swap, f.Has<IsFrozen>(other));
        Assert.Contains(f.Game.Scene.FindObjectsOfType<ParticleSystem>(), p => p.SceneObject.Name == "FrostExplosionEffectPool");
    }

    [Fact]
    public void Rocket_OnAHeldBase_PutsItBackStopsTheBlinkAndFreezesIt()
    {
        using var f = new TurretFixture(OneBase, shots: 1);
        int b = f.BaseOn(1, 0);
        var mb = f.Mb(b);
        var script = new PlayerScript(f.Game);
        int r = f.StepUntilLaunch();

        // The finger goes down and moves but is not lifted, so the base is still in the player's
        // hand when the rocket lands.
        f.Game.Host.PointerDown(script.ToScreen(f.CellPosition(1, 0)));
        f.Step();
        f.Game.Host.PointerMove(script.ToScreen(f.CellPosition(3, 1)));
        f.Step();
        var drag = f.Game.App.GetService<DragState>();
        Assert.Same(mb, drag._currentBaseOfUnitMB);
        Assert.NotEqual(f.CellPosition(1, 0), mb.Transform.Position);

        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(r));
        Assert.Null(drag._currentBaseOfUnitMB);
        Assert.Equal(f.CellPosition(1, 0), mb.Transform.Position);
        Assert.Equal(Vector3.Zero, mb.Collider!.Center);
        Assert.True(f.Get<GridBlinkEvent>(f.State.GridEntity).Stop);
        Assert.False(f.State.ActivePools.GridCellOverlay!.ActiveSelf);
        // Nothing being dragged is -1 here, whereas an empty cell holds 0, as the check on (3, 1)
        // below shows.
        Assert.Equal(-1, f.State.CurrentBeingDraggedEntity);
        Assert.True(f.Has<IsFrozen>(b));
        Assert.True(f.Has<DamageEvent>(b));

        // Lifting the finger later changes nothing: the drop is ignored.
        f.Game.Host.PointerUp(script.ToScreen(f.CellPosition(3, 1)));
        f.Step(3);
        Assert.Equal(b, f.BaseOn(1, 0));
        Assert.Equal(0, f.BaseOn(3, 1));
        Assert.Equal(f.CellPosition(1, 0), mb.Transform.Position);
        Assert.True(f.Has<IsFrozen>(b));
    }

    [Fact]
    public void FrozenBase_TappedBackToFullHealth_Thaws()
    {
        using var f = new TurretFixture(OneBase, shots: 1);
        int b = f.BaseOn(1, 0);
        var mb = f.Mb(b);
        var script = new PlayerScript(f.Game);
        int r = f.StepUntilLaunch();
        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(r));
        f.Step();

        var at = script.ToScreen(f.CellPosition(1, 0));
        // The landing took 15 health and 15 taps must restore it. Checking the freeze before each
        // tap shows that fourteen are not enough.
        for (int tap = 1; tap <= 15; tap++)
        {
            Assert.True(f.Has<IsFrozen>(b), $"thawed before tap {tap}");
            f.Game.Host.Tap(at);
            f.Step(3);
        }

        Assert.Equal(f.Get<Health>(b).MaxAmount, f.Get<Health>(b).CurrentAmount);
        Assert.False(f.Has<IsFrozen>(b));
        Assert.False(f.Has<BeingDraggedComponent>(b));
        Assert.False(mb.Crystal!.ActiveSelf);
        Assert.False(mb.ParticleSystem!.IsPlaying);
    }

    [Fact]
    public void TurretTutorialStage_FreezesAtTargeting_AndTheLandingMovesItOn()
    {
        using var f = new TurretFixture(OneBase, shots: 1);
        f.State.TutorialEntity = f.World.NewEntity();
        f.World.GetPool<TutorialComponent>().Add(f.State.TutorialEntity);
        f.State.TutorialStage = (int)TutorialStage.LVL2_Merge_2_Done;
        int b = f.BaseOn(1, 0);

        int r = f.StepUntilLaunch();
        // At an ordinary launch the base is only marked as targeted; in this tutorial stage it is
        // frozen at once, while the stage number waits for the landing.
        Assert.True(f.Has<IsFrozen>(b));
        Assert.Equal((int)TutorialStage.LVL2_Merge_2_Done, f.State.TutorialStage);

        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(r));
        Assert.Equal((int)TutorialStage.Frozen_Start, f.State.TutorialStage);
    }

    [Fact]
    public void WeakBase_KilledByTheRocket_IsNeverAimedAtAgain()
    {
        using var f = new TurretFixture(OneBase);
        int b = f.BaseOn(1, 0);
        // The ref local writes into the pool; a plain variable would change a copy. With 10
        // health, the rocket's 15 damage kills in one hit.
        ref var health = ref f.Get<Health>(b);
        health.MaxAmount = 10f;
        health.CurrentAmount = 10f;
        int r = f.StepUntilLaunch();
        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(r));
        f.Step();
        Assert.True(f.Has<Dead>(b));

        // Its object is back in its pool: no ice block may be left on it, and no rocket is sent at its cell.
        f.Step(60 * 3);
        Assert.Empty(f.Entities<RocketProjectileComponent>());
        // Three shots less the one fired leaves 2: the turns during those 180 frames found no live
        // base and spent nothing.
        Assert.Equal(2, f.Get<TurretComponent>(f.TurretEntity).ShootsCount);
    }
}
