/*
 * Checks that the shipped templates build into objects carrying what the game relies on: parts,
 * layers, named child points, material properties and the config of the right level. Apart from
 * the last test, which starts whole levels, each test calls Shipped for a headless host with an
 * empty scene and the real content, then Build to instantiate entries by pool name in that scene.
 * Objects are mostly inspected as built, without a frame being run; only the effect and level
 * tests step their host. Each test disposes its own host, so no scene objects pass from one to the
 * next.
 */
using LaneMerge.Game.Templates;
using LaneMerge.Game.Tests.Battlefield;
using Xunit;

namespace LaneMerge.Game.Tests.Content;

public sealed class TemplateLintTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. Content that fails to load stops
    /// the test here with the loader's problem, before a template is asked for.
    /// </summary>
    private static (HeadlessHost Host, GameContent Content, GameTemplates Templates) Shipped()
    {
        var host = new HeadlessHost();
        // Templates are instantiated into host.Scene, so one scene has to be loaded first; its
        // set-up action is empty to leave only the objects a test builds.
        host.Application.Scenes.SetBuildList([new SceneDefinition("Lint", _ => { })]);
        host.Application.Scenes.LoadSceneNow(0);
        var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out var problem);
        Assert.Null(problem);
        return (host, content!, new GameTemplates(content!));
    }

    /// <summary>
    /// A missing template fails with the entry's name in the message, which tells apart the many
    /// entries that the loops below pass in.
    /// </summary>
    private static SceneObject Build(HeadlessHost host, GameTemplates templates, string entry)
    {
        var template = templates.For(entry);
        Assert.True(template is not null, $"no template for {entry}");
        return template!.Instantiate(host.Scene);
    }

    [Fact]
    public void GameTemplates_EveryCatalogueName_HasATemplateThatBuildsUnderItsName()
    {
        var (host, _, templates) = Shipped();
        // In the line above, the underscore is a discard; here it declares a real local of that
        // name, which disposes the host when the test ends.
        using var _ = host;
        foreach (var name in PoolLayout.TemplateNames)
        {
            Assert.Equal(name, Build(host, templates, name).Name);
        }
    }

    [Fact]
    public void EnemyUnits_EveryKind_ReachTheContactSphereOfEveryCarOnTheirLine()
    {
        var (host, _, templates) = Shipped();
        using var _ = host;

        // A unit and a car on one line meet at the same spot on the ground; only the heights of their spheres differ.
        for (int enemy = 1; enemy <= PoolLayout.EnemyUnitLevels; enemy++)
        {
            var unit = Build(host, templates, $"EnemyUnitLvl{enemy}Pool").GetPart<SphereCollider>()!;
            for (int car = 1; car <= PoolLayout.FriendlyBaseLevels; car++)
            {
                var body = Build(host, templates, $"FriendlyBaseOfUnitLvl{car}Pool").GetPart<SphereCollider>()!;
                // With both objects on the same spot, the distance between the sphere centres is
                // just the difference in height, and the spheres touch while it is no more than
                // the two radii together. For example, centres at 0.5 and 1.2 with radii of 0.4
                // are 0.7 apart, within the reach of 0.8.
                float gap = MathF.Abs(unit.Center.Y - body.Center.Y);
                Assert.True(gap <= unit.Radius + body.Radius, $"{UnitTemplates.KindOf(enemy)} {enemy} passes over a level-{car} car ({gap:0.00} apart, reach {unit.Radius + body.Radius:0.00})");
            }
        }
    }

    [Fact]
    public void GridCell_Template_IsBuildableBoxOnCellLayerWithFillAndBlink()
    {
        var (host, _, templates) = Shipped();
        using var _ = host;
        var cell = Build(host, templates, "GridCellPool");

        Assert.Equal(Layers.GridCells, cell.Layer);
        Assert.NotNull(cell.GetPart<BoxCollider>());
        // A cell must be buildable as it comes from the template, before anything has been placed
        // on it or painted it.
        Assert.True(cell.GetPart<GridCellMB>()!.CanBuild);
        var material = cell.GetPartInChildren<MeshRenderer>()!.Material;
        Assert.Equal("cell", material.Look);
        Assert.True(material.HasFloat("_Fil") && material.HasFloat("_Bli"));
    }

    /// <summary>
    /// The {0} in the name is replaced by each level from 1 up to the count in the row. Those
    /// counts are literals, so a level added to the game is covered only once its row is raised.
    /// </summary>
    [Theory]
    [InlineData("FriendlyBaseOfUnitLvl{0}Pool", 7, BaseOfUnitTypes.FriendlyBaseOfUnits, Layers.FriendlyBases)]
    [InlineData("EnemyBaseOfUnitLvl{0}Pool", 3, BaseOfUnitTypes.EnemyBaseOfUnits, Layers.EnemyBases)]
    public void BaseTemplates_EveryLevel_CarryConfigOfThatLevelPointsFrostCrystalAndTrigger(string format, int levels, BaseOfUnitTypes side, int layer)
    {
        var (host, _, templates) = Shipped();
        using var _ = host;
        for (int level = 1; level <= levels; level++)
        {
            var obj = Build(host, templates, string.Format(format, level));
            var mb = obj.GetPart<BaseOfUnitMB>()!;
            Assert.Equal(level, mb.BaseOfUnitParameterConfig!.BaseOfUnitLvl);
            Assert.Equal(side, mb.BaseOfUnitType);
            // Compared by reference: the part must point at the child of this very instance, not
            // at another transform in the same place.
            Assert.Same(obj.FindChild("ShootingPoint")!.Transform, mb.ShootingPoint);
            Assert.Same(obj.FindChild("SpawnUnitPoint")!.Transform, mb.SpawnUnitPoint);
            Assert.True(mb.MeshRenderer!.Material.HasFloat("_HP"));
            // Frost must wait to be played and the crystal must start hidden, so a freshly built
            // base shows neither.
            Assert.False(mb.ParticleSystem!.PlayOnAwake);
            Assert.False(mb.Crystal!.ActiveSelf);
            Assert.Equal("Crystal", mb.Crystal.Name);
            var collider = obj.GetPart<SphereCollider>()!;
            Assert.True(collider.IsTrigger);
            Assert.Equal(layer, obj.Layer);
        }
    }

    [Theory]
    [InlineData("FriendlyUnitLvl{0}Pool", 7, UnitTypes.FriendlyUnit, Layers.FriendlyUnits)]
    [InlineData("EnemyUnitLvl{0}Pool", 9, UnitTypes.EnemyUnit, Layers.EnemyUnits)]
    public void UnitTemplates_EveryLevel_CarryConfigOfThatLevelMuzzleAnimatorTriggerAndDamageFlash(string format, int levels, UnitTypes side, int layer)
    {
        var (host, _, templates) = Shipped();
        using var _ = host;
        for (int level = 1; level <= levels; level++)
        {
            var obj = Build(host, templates, string.Format(format, level));
            var mb = obj.GetPart<UnitMB>()!;
            Assert.Equal(level, mb.UnitParameterConfig!.UnitLvl);
            Assert.Equal(side, mb.UnitType);
            Assert.Same(obj.FindChild("ShootingPoint")!.Transform, mb.ShootingPoint);
            Assert.NotNull(obj.GetPart<Animator>());
            Assert.True(obj.GetPart<SphereCollider>()!.IsTrigger);
            Assert.Equal(layer, obj.Layer);
            var renderers = new List<MeshRenderer>();
            obj.GetPartsInChildren(renderers);
            // Also keeps the next check from passing on an empty list, since Assert.All accepts a
            // collection with no items.
            Assert.True(renderers.Count >= 3, $"{obj.Name} is not made of several parts");
            // One renderer without the property is enough to fail, so the whole body has to
            // support it and not just its main part.
            Assert.All(renderers, r => Assert.True(r.Material.HasFloat("_Dmg")));
        }
    }

    [Fact]
    public void EnemyUnitTemplates_FiveKinds_HaveDistinctSilhouettes()
    {
        var (host, _, templates) = Shipped();
        using var _ = host;
        var silhouettes = new HashSet<string>();
        foreach (int level in new[] { 1, 3, 5, 7, 9 })
        {
            var renderers = new List<MeshRenderer>();
            Build(host, templates, $"EnemyUnitLvl{level}Pool").GetPartsInChildren(renderers);
            // The signature is each renderer's object name and mesh name, in order. Colour and
            // size are left out, so two kinds that differ only in those give the same string and
            // the set ends up with fewer than five.
            silhouettes.Add(string.Join(",", renderers.Select(r => r.SceneObject.Name + ":" + r.Mesh.Name)));
        }

        Assert.Equal(5, silhouettes.Count);
        Assert.Equal(EnemyKind.Tank, UnitTemplates.KindOf(9));
    }

    [Fact]
    public void ProjectileTemplates_EveryPool_FriendlyBaseShellOfItsLevelOnProjectileLayer()
    {
        var (host, _, templates) = Shipped();
        using var _ = host;
        for (int k = 1; k <= PoolLayout.FriendlyBaseProjectileLevels; k++)
        {
            var obj = Build(host, templates, $"FriendlyBaseProjectileLvl{k}Pool");
            var mb = obj.GetPart<ProjectileMB>()!;
            Assert.Equal(ProjectileTypes.FriendlyBaseOfUnitProjectile, mb.ProjectileType);
            // The shell's config level has to equal the number in its pool name, counted from 1.
            Assert.Equal(k, mb.ProjectileParameterConfig!.ProjectileLvl);
            Assert.NotNull(mb.TrailParticle);
            Assert.True(obj.GetPart<SphereCollider>()!.IsTrigger);
            Assert.Equal(Layers.Projectiles, obj.Layer);
        }
    }

    [Theory]
    [InlineData("ExplosionEffectPool")]
    [InlineData("FrostExplosionEffectPool")]
    [InlineData("TargetEffectPool")]
    [InlineData("MergeEffectPool")]
    [InlineData("UnitShootEffectPool")]
    public void EffectTemplates_Played_SwitchThemselvesOffWhenParticlesAreGone(string entry)
    {
        var (host, _, templates) = Shipped();
        using var _ = host;
        var obj = Build(host, templates, entry);
        var particles = obj.GetPart<ParticleSystem>()!;

        host.Step();
        // After one frame the effect may still be playing or may have emitted all it has, so
        // either state counts as started.
        Assert.True(particles.IsPlaying || particles.ParticleCount > 0);
        // Nothing in the test switches the object off, so this passes only if the effect does it
        // by itself within the limit of 600.
        Assert.True(host.RunUntil(() => !obj.ActiveSelf, 600), $"{entry} still active");

        // Taken again from its pool, it plays anew.
        obj.SetActive(true);
        // The same object is used again, not a new one, so this shows that a finished effect can
        // restart once it is reactivated.
        host.Step();
        Assert.True(particles.IsAlive);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void LevelScene_ShippedLevel_BuildsAndStartsWithTheRealTemplatesWithoutErrors(int level)
    {
        using var game = new GameTestHost(level: level);
        game.Step(3);
        // Errors are looked for in the log because a logged error does not by itself fail the
        // test.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        // Playable cells are lanes times building lines, so dividing by the building lines gives
        // back the grid width: 8 cells over 2 building lines mean 4 lanes. The level number counts
        // from 1 and the config list from 0.
        Assert.Equal(game.Content.LevelsConfig.LevelParameterConfig[level - 1].GameGridSize.x, game.State.PlayableGridCells.Count / game.State.GameConfig.MaximumBuildingLines);
    }
}
