using System.Globalization;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Templates;

namespace LaneMerge.Desktop.Tests;

/// <summary>The renderer marks battle objects from what their templates say, never from their names or the game's state.</summary>
public sealed class BattleMarksTests
{
    /// <summary>Every shipped pool entry: side and role of its copies, the level on their badge, whether it is a merge burst.</summary>
    public static TheoryData<string, MarkKind, int, bool> ShippedTemplates()
    {
        var data = new TheoryData<string, MarkKind, int, bool>();
        void Levels(string format, int count, MarkKind kind)
        {
            for (int level = 1; level <= count; level++)
            {
                data.Add(string.Format(CultureInfo.InvariantCulture, format, level), kind, level, false);
            }
        }

        Levels("FriendlyBaseOfUnitLvl{0}Pool", PoolLayout.FriendlyBaseLevels, MarkKind.FriendlyBase);
        Levels("EnemyBaseOfUnitLvl{0}Pool", PoolLayout.EnemyBaseLevels, MarkKind.EnemyBase);
        Levels("FriendlyUnitLvl{0}Pool", PoolLayout.FriendlyUnitLevels, MarkKind.FriendlyUnit);
        Levels("EnemyUnitLvl{0}Pool", PoolLayout.EnemyUnitLevels, MarkKind.EnemyUnit);
        Levels("FriendlyBaseProjectileLvl{0}Pool", PoolLayout.FriendlyBaseProjectileLevels, MarkKind.Projectile);
        data.Add("EnemyBaseRocketProjectilePool", MarkKind.Projectile, 0, false);
        data.Add("GridCellPool", MarkKind.None, 0, false);
        data.Add("MergeEffectPool", MarkKind.None, 0, true);
        data.Add("ExplosionEffectPool", MarkKind.None, 0, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void Mark_OfACopy_IsWhatItsTemplateSays_UnderAnyName(string entry, MarkKind kind, int level, bool mergeBurst)
    {
        using var host = new HeadlessHost();
        host.Application.Scenes.SetBuildList([new SceneDefinition("Battle", _ => { })]);
        host.Application.Scenes.LoadSceneNow(0);
        var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out var error) ?? throw new InvalidOperationException(error);
        var template = new GameTemplates(content).For(entry)!;
        var renamed = new Template("Renamed", scene =>
        {
            var copy = template.Instantiate(scene);
            copy.Name = "Renamed";
            return copy;
        });
        var marks = new BattleMarks(host.Application);
        marks.BeginFrame();

        foreach (var t in new[] { template, renamed })
        {
            var copy = t.Instantiate(host.Scene);
            var pieces = new List<MeshRenderer>();
            copy.GetPartsInChildren(pieces);
            var root = BattleMarks.RootOf(pieces.Count > 0 ? pieces[^1].SceneObject : copy);
            var mark = root is null ? null : marks.Visit(root);

            Assert.Equal((kind, level, mergeBurst), (mark?.Kind ?? MarkKind.None, mark?.Level ?? 0, BattleMarks.IsMergeBurst(copy)));
            Assert.True(mark is null || ReferenceEquals(copy, mark.Root), "the mark belongs to the copy's root");
        }
    }

    [Theory]
    [InlineData(0, "Meadow")]
    [InlineData(1, "Meadow")]
    [InlineData(5, "Meadow")]
    [InlineData(6, "Desert")]
    [InlineData(11, "Snow")]
    [InlineData(25, "Dusk")]
    [InlineData(26, "Meadow")]
    public void Biome_FollowsTheLevelProgress_EveryFiveLevelsAndCycles(int progress, string expected)
    {
        using var host = new HeadlessHost();
        Assert.Null(LaneMerge.Game.GameBoot.Boot(host.Application, null, 1));
        host.Step();

        GameState.Get(host.Application)!.LevelProgressIndex = progress;

        Assert.Equal(expected, BiomeLook.For(host.Application.GetService<Backdrop>().Biome).Name);
    }
}
