/*
 * Places mines, barricades and units by hand on a small board and checks what the item systems do
 * to them over counted frames. The constructor puts the templates and lifetime into the shared
 * state and turns the match on; the Place helpers then create object and entity together. Only the
 * item systems run, so the damage, animation and vibration requests they raise remain for the
 * tests to read or delete. Frame counts assume 60 frames a second.
 */
using System.Numerics;
using LaneMerge.Game.Templates;
using LaneMerge.Game.Tests.Input;
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;
using ExplosionType = LaneMerge.Game.Combat.ExplosionParticleComponent.ItemTypes;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Tests.Items;

/// <summary>
/// Placed mines and barricades on the hand-made board (cells 2 apart, unit colliders of radius 0.3) with the
/// play group's item rows running; the match is on unless a test says otherwise.
/// </summary>
public sealed class ItemCombatTests : IDisposable
{
    private const float UnitRadius = 0.3f;
    /// <summary>
    /// With UnitRadius added, a mine reaches units whose centre is within 1.25 of a cell's centre.
    /// The distances in the mine tests are chosen around that limit.
    /// </summary>
    private const float MineRadius = 0.95f;

    private readonly BoardFixture _board = new(
        beforePlay: [],
        play: SystemTable.Game.Only("BarricadeSystem", "AtBarricadeSystem", "ExplosionParticleSystem", "BombOverlapSystem").Play);

    public ItemCombatTests()
    {
        // The hand-made board has no level builder to put the real item templates in.
        _board.State.InterfaceConfig.Bomb = ItemTemplates.Bomb();
        _board.State.InterfaceConfig.Barricade = ItemTemplates.Barricade();
        _board.State.InterfaceConfig.ExplosionParticle = ItemTemplates.ExplosionParticle();
        // Half a second is 30 frames; the barricade tests count their steps against it.
        _board.State.InterfaceConfig.BarricadeLifeTime = 0.5f;
        _board.State.GameMode = GameMode.play;
    }

    public void Dispose() => _board.Dispose();

    [Fact]
    public void Barricade_UnitRunsIntoIt_StandsShootingSlowlyUntilItExpires()
    {
        var (barricadeEntity, barricade) = PlaceBarricade(1, 1);
        // The unit stands 0.4 short of the barricade's centre, close enough to be held in the
        // first frame.
        int unit = PlaceUnit(UnitTypes.FriendlyUnit, 1, (1 * BoardFixture.Space) - 0.4f);

        _board.Step();
        Assert.True(_board.Get<AtBarricadeComponent>(unit).Init);
        Assert.False(_board.Has<IsMoving>(unit));
        Assert.Equal(AnimationType.StayShoot, _board.Get<AnimationSwitchEvent>(unit).AnimationSwitcher);
        Assert.Equal(10, _board.Get<TransitionToShootingEvent>(unit).Multiply);

        // Taken requests come back every frame; the animation is asked for once.
        _board.World.GetPool<TransitionToShootingEvent>().Del(unit);
        _board.World.GetPool<AnimationSwitchEvent>().Del(unit);
        _board.Step();
        Assert.Equal(10, _board.Get<TransitionToShootingEvent>(unit).Multiply);
        Assert.False(_board.Has<AnimationSwitchEvent>(unit));

        // This makes 22 frames, about 0.37 s, so the barricade still stands. The 10 steps further
        // down bring it to 32, about 0.53 s, past the 0.5 s lifetime.
        _board.Step(20);
        Assert.True(_board.Has<BarricadeComponent>(barricadeEntity));
        Assert.True(_board.Has<AtBarricadeComponent>(unit));

        // Read before the barricade expires, because its object is destroyed by the time the blast
        // is compared with it.
        var position = barricade.Transform.Position;
        _board.Step(10);
        Assert.False(_board.Has<AtBarricadeComponent>(unit));
        Assert.True(_board.Has<IsMoving>(unit));
        Assert.Equal(AnimationType.DefaultRun, _board.Get<AnimationSwitchEvent>(unit).AnimationSwitcher);
        Assert.True(barricade.IsDestroyed);
        Assert.Equal(0, _board.Count<BarricadeComponent>());
        var blast = Assert.Single(_board.All<ExplosionParticleComponent>());
        Assert.Equal(ExplosionType.Barricade, blast.ItemType);
        Assert.Equal(position, blast.Position);
        Assert.Equal(VibrationType.MediumImpact, Assert.Single(_board.All<VibrationEvent>()).Vibration);
        // An expired barricade does not give its cell back for building.
        Assert.False(_board.Cell(1, 1).CanBuild);
    }

    [Fact]
    public void Barricade_FirstOfTwoExpires_ReleasesUnitsHeldAtTheOther()
    {
        var (first, _) = PlaceBarricade(0, 1);
        var (second, _) = PlaceBarricade(2, 1);
        // Leaves the first barricade 0.1 s, or 6 frames. After the 11 frames below it is gone,
        // while the second has used only about 0.18 s of its 0.5 s.
        _board.Get<BarricadeComponent>(first).Timer = 0.4f;
        int unit = PlaceUnit(UnitTypes.EnemyUnit, 2, (1 * BoardFixture.Space) + 0.4f);

        _board.Step();
        Assert.True(_board.Has<AtBarricadeComponent>(unit));

        _board.Step(10);
        Assert.False(_board.Has<BarricadeComponent>(first));
        Assert.True(_board.Has<BarricadeComponent>(second));
        // The unit is let go although its own barricade still stands: one expiry releases held
        // units across the board.
        Assert.False(_board.Has<AtBarricadeComponent>(unit));
        Assert.True(_board.Has<IsMoving>(unit));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Mine_EnemyOnItsCell_KillsEnemiesThereAndAheadAndExplodes(int row, bool cellFreed)
    {
        var (_, mine) = PlaceMine(1, row);
        var cell = _board.Cell(1, row);
        // The cell starts out as taken by the enemy, so the row 0 case can show it being handed
        // back to the friendly side, and the row 1 case can show it left untouched.
        cell.GridColor = GridColors.Enemys;
        cell.Material!.SetFloat("_Fil", 1f);
        float z = row * BoardFixture.Space;
        float next = z + BoardFixture.Space;
        int onCell = PlaceUnit(UnitTypes.EnemyUnit, 1, z + 0.6f);
        // Measured from the next cell's centre, 1.1 lies within the 1.25 reach and 1.4 outside it,
        // so the blast takes this unit and spares the one after it.
        int ahead = PlaceUnit(UnitTypes.EnemyUnit, 1, next + 1.1f);
        int beyond = PlaceUnit(UnitTypes.EnemyUnit, 1, next + 1.4f);
        int friend = PlaceUnit(UnitTypes.FriendlyUnit, 1, z);

        // A shot's pending hit is not enough to save the unit.
        ref var shot = ref _board.World.GetPool<DamageEvent>().Add(onCell);
        // The hit of 1 is already pending when the mine goes off, and the mine must raise it to 10
        // on the same component.
        shot.EntityTarget = onCell;
        shot.Damage = 1f;

        _board.Step();

        Assert.Equal(10f, _board.Get<DamageEvent>(onCell).Damage);
        Assert.Equal(ahead, _board.Get<DamageEvent>(ahead).EntityTarget);
        Assert.Equal(10f, _board.Get<DamageEvent>(ahead).Damage);
        Assert.False(_board.Has<DamageEvent>(beyond));
        Assert.False(_board.Has<DamageEvent>(friend));
        Assert.True(mine.IsDestroyed);
        Assert.Equal(0, _board.Count<BombComponent>());
        var blasts = _board.All<ExplosionParticleComponent>();
        Assert.All(blasts, b => Assert.Equal(ExplosionType.Bomb, b.ItemType));
        // One blast is shown on the mine's own cell and one on the cell ahead, in that order.
        Assert.Equal([BoardFixture.CellPosition(1, row), BoardFixture.CellPosition(1, row + 1)], blasts.Select(b => b.Position));
        Assert.Equal(VibrationType.MediumImpact, Assert.Single(_board.All<VibrationEvent>()).Vibration);
        Assert.Equal(cellFreed, cell.CanBuild);
        Assert.Equal(cellFreed ? GridColors.Friendly : GridColors.Enemys, cell.GridColor);
        Assert.Equal(cellFreed ? 0f : 1f, cell.Material.GetFloat("_Fil"));
    }

    /// <summary>
    /// The names select the setup inside the test; "no one" falls to the default arm and places no
    /// unit.
    /// </summary>
    public static TheoryData<string> Quiet => new() { "no one", "enemy only ahead", "friend on the cell", "enemy falling back" };

    [Theory]
    [MemberData(nameof(Quiet))]
    public void Mine_NoLivingEnemyInTrigger_Waits(string who)
    {
        var (bomb, mine) = PlaceMine(1, 0);
        int unit = who switch
        {
            "enemy only ahead" => PlaceUnit(UnitTypes.EnemyUnit, 1, BoardFixture.Space),
            "friend on the cell" => PlaceUnit(UnitTypes.FriendlyUnit, 1, 0f),
            "enemy falling back" => PlaceUnit(UnitTypes.EnemyUnit, 1, 0f),
            _ => -1,
        };
        if (who == "enemy falling back")
        {
            // The unit stands right on the mine, so the Dead mark alone must keep it from setting
            // the mine off.
            _board.World.GetPool<Dead>().Add(unit);
        }

        _board.Step(3);

        Assert.True(_board.Has<BombComponent>(bomb));
        Assert.False(mine.IsDestroyed);
        Assert.Equal(0, _board.Count<DamageEvent>());
        Assert.Equal(0, _board.Count<ExplosionParticleComponent>());
    }

    [Fact]
    public void Items_BeforeTheMatch_WaitForPlay()
    {
        _board.State.GameMode = GameMode.beforePlay;
        var (barricade, _) = PlaceBarricade(0, 1);
        var (bomb, _) = PlaceMine(1, 0);
        int enemy = PlaceUnit(UnitTypes.EnemyUnit, 1, 0.2f);

        // 60 frames is twice the barricade's lifetime, so a timer still at 0 shows that it does
        // not count before the match.
        _board.Step(60);

        Assert.Equal(0f, _board.Get<BarricadeComponent>(barricade).Timer);
        Assert.True(_board.Has<BombComponent>(bomb));
        Assert.False(_board.Has<DamageEvent>(enemy));

        _board.State.GameMode = GameMode.play;
        // One frame of play is enough for the waiting mine to find the enemy 0.2 from its centre.
        _board.Step();
        Assert.False(_board.Has<BombComponent>(bomb));
        Assert.True(_board.Get<BarricadeComponent>(barricade).Timer > 0f);
    }

    [Theory]
    [InlineData(ExplosionType.Bomb, "Bomb")]
    [InlineData(ExplosionType.Barricade, "Barricade")]
    public void Explosion_Raised_ShowsWhereAskedAndEndsAfterFiveSeconds(ExplosionType type, string logged)
    {
        var at = new Vector3(2f, 0f, 3f);
        ExplosionParticleSystem.Raise(_board.World, type, at);

        _board.Step();
        var shown = Assert.Single(_board.All<ExplosionParticleComponent>());
        Assert.True(shown.Init);
        var effect = shown.ParticleGO!;
        Assert.Equal(ItemTemplates.ExplosionParticleName, effect.Name);
        Assert.Equal(at, effect.Transform.Position);
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        Assert.Single(_board.Game.Log.Entries, e => e.Message == logged);

        // With the first step this makes 299 frames, just under 5 s; two more make 301 and pass
        // it.
        _board.Step((5 * 60) - 2);
        Assert.False(effect.IsDestroyed);
        _board.Step(2);
        Assert.True(effect.IsDestroyed);
        Assert.Equal(0, _board.Count<ExplosionParticleComponent>());
    }

    /// <summary>
    /// Marks the cell as not buildable, as a placed item's cell is expected to be, so a later
    /// CanBuild check shows whether the system freed it.
    /// </summary>
    private (int Entity, SceneObject Obj) PlaceBarricade(int x, int z)
    {
        var obj = _board.Game.Scene.Instantiate(_board.State.InterfaceConfig.Barricade!);
        obj.Transform.Position = BoardFixture.CellPosition(x, z) + new Vector3(0f, 0.055f, 0f);
        _board.Cell(x, z).CanBuild = false;
        int e = _board.World.NewEntity();
        _board.World.GetPool<BarricadeComponent>().Add(e).SceneObject = obj;
        return (e, obj);
    }

    private (int Entity, SceneObject Obj) PlaceMine(int x, int z)
    {
        var obj = _board.Game.Scene.Instantiate(_board.State.InterfaceConfig.Bomb!);
        obj.Transform.Position = BoardFixture.CellPosition(x, z) + new Vector3(0f, 0.055f, 0f);
        _board.Cell(x, z).CanBuild = false;
        int e = _board.World.NewEntity();
        // The ref points into the pool's storage, so the assignments fill the stored component and
        // not a copy.
        ref var b = ref _board.World.GetPool<BombComponent>().Add(e);
        b.Transform = obj.Transform;
        b.CurrentGridCellTransform = _board.Cell(x, z).Transform;
        // The mine also needs the cell ahead, so z + 1 must still be on the board.
        b.NextGridCellTransform = _board.Cell(x, z + 1).Transform;
        b.Radius = MineRadius;
        return (e, obj);
    }

    // A walking unit with its trigger, set up the way spawning sets it up.
    private int PlaceUnit(UnitTypes side, int line, float z)
    {
        var (e, mb) = _board.PlaceUnit(side, line, z);
        mb.SceneObject.Layer = side == UnitTypes.EnemyUnit ? Layers.EnemyUnits : Layers.FriendlyUnits;
        mb.SceneObject.AddPart(new SphereCollider { Radius = UnitRadius, IsTrigger = true });
        mb.Init(_board.World, _board.State, e);
        // Units start out moving, so a test can see a barricade take IsMoving away and give it
        // back.
        _board.World.GetPool<IsMoving>().Add(e);
        return e;
    }
}
