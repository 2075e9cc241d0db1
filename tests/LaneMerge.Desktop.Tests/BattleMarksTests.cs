/*
 * Checks that what the renderer reads from battle objects depends on the marks their templates
 * carry. The first test makes a copy of each pool entry under its own name and under a neutral
 * one, and expects the same mark from both. The second plays the same level twice, once with
 * renamed copies, and compares the rewards and pointer hits frame by frame. Both rely on the
 * Renamed wrapper, and both open a frame on BattleMarks before visiting objects. A last, separate
 * test covers the choice of biome from level progress.
 */
using System.Globalization;
using System.Numerics;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Desktop.Ui;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Scenes;
using LaneMerge.Game.Templates;

namespace LaneMerge.Desktop.Tests;

/// <summary>The renderer marks battle objects from what their templates say, never from their names or the game's state.</summary>
public sealed class BattleMarksTests
{
    /// <summary>Every shipped pool entry: side and role of its copies, the level on their badge, whether it is a merge burst.</summary>
    public static TheoryData<string, MarkKind, int, bool> ShippedTemplates()
    {
        var data = new TheoryData<string, MarkKind, int, bool>();
        // Adds one row per level from 1 to count; the number put into the entry's name is also the
        // level expected on the badge.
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
        // Level 0 stands for no badge level, which is also what the test reads when a copy has no
        // mark at all.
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
        var renamed = Renamed(template)!;
        var marks = new BattleMarks(host.Application);
        marks.BeginFrame();

        foreach (var t in new[] { template, renamed })
        {
            var copy = t.Instantiate(host.Scene);
            var pieces = new List<MeshRenderer>();
            copy.GetPartsInChildren(pieces);
            // Starts from the last mesh piece found and climbs to the root, since a drawn piece
            // has to lead back to its battle object. A copy without meshes starts from itself.
            var root = BattleMarks.RootOf(pieces.Count > 0 ? pieces[^1].SceneObject : copy);
            var mark = root is null ? null : marks.Visit(root);

            // A missing mark and a mark of kind None count as the same here, so the rows for the
            // grid cell and the effects hold either way.
            Assert.Equal((kind, level, mergeBurst), (mark?.Kind ?? MarkKind.None, mark?.Level ?? 0, BattleMarks.IsMergeBurst(copy)));
            Assert.True(mark is null || ReferenceEquals(copy, mark.Root), "the mark belongs to the copy's root");
        }
    }

    [Fact]
    public void RewardsAndTheCarUnderThePointer_AreTheSame_UnderAnyNames()
    {
        var named = PlayLevel2(rename: false);
        var renamed = PlayLevel2(rename: true);

        // These three checks keep the comparison below from passing on empty or one-sided lists:
        // some reward must have risen off screen, and the pointer must have met cells both with
        // and without a car.
        Assert.Contains(named.Rewards, r => !r.OnScreen && r.Amount > 0);
        Assert.Contains(named.Hovers, h => h.Car > 0);
        Assert.Contains(named.Hovers, h => h.Car == 0);
        // Equality is exact, down to frame numbers and positions, so both runs must play out
        // identically.
        Assert.Equal(named.Rewards, renamed.Rewards);
        Assert.Equal(named.Hovers, renamed.Hovers);
    }

    /// <summary>
    /// Passes null through, so an entry without a template stays without one. The renaming happens
    /// at each instantiation and reaches the root and its direct children; deeper objects keep
    /// their names.
    /// </summary>
    private static Template? Renamed(Template? template) => template is null ? null : new Template("Renamed", scene =>
    {
        var copy = template.Instantiate(scene);
        copy.Name = "Renamed";
        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            copy.Transform.GetChild(i).SceneObject.Name = "Renamed";
        }

        return copy;
    });

    /// <summary>
    /// Level 2 with a level-3 car, fought for 20 seconds with the marks read each frame as a drawn frame reads them:
    /// the rewards that rose, and what the pointer finds over each playable cell every second.
    /// </summary>
    private static (List<(int Frame, bool OnScreen, int Amount, Vector3 Where)> Rewards, List<(int Frame, int X, int Z, int Car)> Hovers) PlayLevel2(bool rename)
    {
        using var host = new HeadlessHost();
        // Stage 20 is TutorialStage.End, so no lesson locks the buttons or stops time during the
        // fight.
        var save = new SavedData
        {
            SceneNumber = 2,
            LevelProgressIndex = 2,
            PlayerResourceValue = 0,
            CurrentPrice1LvlCar = 50,
            CurrentMaxBaseLVL = 7,
            TutorialStage = 20,
            SavedBaseOfUnitData = [new Vector3Int(0, 3, 0)],
        };
        // The save and its version must both be in place before the boot below, which starts level
        // 2 from them.
        File.WriteAllText(Path.Combine(host.DataDirectory, JsonSaver.FileName), JsonSaver.Serialize(save));
        host.Application.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);
        Assert.Null(GameBoot.Boot(host.Application, null, 2, content =>
        {
            var templates = new GameTemplates(content);
            // Entries are still looked up by their real names; only the copies made from them are
            // renamed.
            return new LevelSceneBuilder(content, rename ? entry => Renamed(templates.For(entry)) : templates.For);
        }));

        var marks = new BattleMarks(host.Application);
        var view = host.Application.GetService<MatchView>();
        var rewards = new List<(int, bool, int, Vector3)>();
        var hovers = new List<(int, int, int, int)>();
        // Frames 0 to 59 pass before the fight button is pressed at frame 60, leaving 1200 frames,
        // or 20 seconds at 60 a second.
        for (int frame = 0; frame < 21 * 60; frame++)
        {
            if (frame == 60)
            {
                Assert.True(ButtonPresser.PressFirst(host.Application, ["FightButton"]));
            }

            host.Step();
            var scene = host.Scene;
            // The order matters: begin, prepare, visit every live marked object, end, and only
            // then read the rewards.
            marks.BeginFrame();
            marks.Prepare(scene);
            foreach (var o in scene.Objects)
            {
                if (o.ActiveInHierarchy && !o.IsDestroyed && o.GetPart<RenderMark>() is { IsBattleObject: true })
                {
                    marks.Visit(o);
                }
            }

            marks.EndFrame();
            // Age zero picks a reward in the frame it rises, so one that stays listed while it
            // ages is not counted again.
            rewards.AddRange(marks.Rewards.Where(r => r.Age == 0f).Select(r => (frame, r.OnScreen, r.Amount, r.Where)));
            // Samples at frames 30, 90, 150 and so on; the first falls before the fight starts.
            if (frame % 60 == 30 && Camera.FindMain(scene) is { } cam)
            {
                foreach (var cell in view.Cells)
                {
                    // Projects the cell's centre to the screen and casts a ray back through that
                    // point, so the pointer may find this cell or nothing, but not a neighbour.
                    // Level 0 is stored when no car is found.
                    var at = cam.WorldToScreenPoint(cell.Transform.Position);
                    var hit = PointerFeedback.CellWithCar(view, scene, cam.ScreenPointToRay(new Vector2(at.X, at.Y)));
                    Assert.True(hit is null || ReferenceEquals(hit, cell), "the pointer finds the cell it is over");
                    hovers.Add((frame, cell.X, cell.Z, hit?.Car?.Level ?? 0));
                }
            }
        }

        return (rewards, hovers);
    }

    /// <summary>
    /// The bands start at progress 1: 5 is still Meadow and 6 is Desert. After 25 the cycle starts
    /// over, so 26 is Meadow again, and 0 falls in with the first band.
    /// </summary>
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

        // Set after the boot and the step, with no further step before the check, so the biome has
        // to follow the current progress and not a value kept from the start.
        GameState.Get(host.Application)!.LevelProgressIndex = progress;

        Assert.Equal(expected, BiomeLook.For(host.Application.GetService<Backdrop>().Biome).Name);
    }
}
