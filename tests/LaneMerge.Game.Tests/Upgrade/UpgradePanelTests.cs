/*
 * Checks the panel that presents a newly reached car level, together with the 3D preview stage
 * behind it. Launch boots a level 2 save whose highest known level and restored cars decide
 * whether the panel opens. Panel and Stage fetch the two halves from the scene and throw if one is
 * missing, and ShownLevels turns the active preview copies into level numbers. The tests cover the
 * idle stage, opening on a restored or bought car, and the time stop while the panel is open in a
 * match.
 */
using System.Collections.Immutable;
using System.Globalization;

namespace LaneMerge.Game.Tests.Upgrade;

public sealed class UpgradePanelTests
{
    /// <summary>
    /// The bases text is only the inside of the array, because the brackets are added here; several
    /// cars would need commas between them.
    /// </summary>
    private static GameTestHost Launch(int maxLevel, string bases, int money = 0) =>
        new(saveFileText: $$"""{"SceneNumber":2,"LevelProgressIndex":2,"PlayerResourceValue":{{money}},"CurrentMaxBaseLVL":{{maxLevel}},"SavedBaseOfUnitData":[{{bases}}]}""", level: 2);

    private static SceneObject Panel(GameTestHost game) => game.Scene.FindWithTag(InterfaceBuilder.CanvasTag)?.GetPart<CanvasBehaviourMB>()?.UpgradePanel ?? throw new InvalidOperationException("no upgrade panel");

    private static Canvas3D_MB Stage(GameTestHost game) => game.Scene.FindObjectOfType<Canvas3D_MB>() ?? throw new InvalidOperationException("no preview stage");

    /// <summary>
    /// Copies stand in level order, so the child at index i belongs to level i + 1: with only the
    /// third child active the result is [3].
    /// </summary>
    private static int[] ShownLevels(Transform holder) =>
        Enumerable.Range(0, holder.Children.Count).Where(i => holder.Children[i].SceneObject.ActiveSelf).Select(i => i + 1).ToArray();

    [Fact]
    public void Start_PreviewStage_HoldsOneHiddenInertCopyPerLevelOutOfTheBattleView()
    {
        using var game = Launch(0, string.Empty);
        game.Step();
        var stage = Stage(game);
        int levels = game.State.AllPools.FriendlyBaseOfUnitsPool.Count;
        Assert.Equal(levels, stage.BaseTransform!.Children.Count);
        Assert.Equal(levels, stage.UnitTransform!.Children.Count);
        Assert.Equal(levels, stage.Animators.Count);
        Assert.All(stage.Animators, a => Assert.Same(stage.UnitTransform, a.Transform.Parent));
        // Each copy must be hidden and have its colliders and behaviours disabled, so that a
        // preview figure cannot act as a real car or soldier.
        foreach (var copy in stage.BaseTransform.Children.Concat(stage.UnitTransform.Children))
        {
            Assert.False(copy.SceneObject.ActiveSelf);
            Assert.All(copy.SceneObject.Parts.OfType<LaneMerge.Engine.Physics.Collider>(), c => Assert.False(c.Enabled));
            Assert.All(copy.SceneObject.Parts.OfType<Behaviour>(), b => Assert.False(b.Enabled));
        }

        var camera = Camera.FindMain(game.Scene)!;
        // The stage lies farther from the main camera than its far clip distance, so the battle
        // view cannot draw it.
        Assert.True(System.Numerics.Vector3.Distance(camera.Transform.Position, stage.Transform.Position) > camera.FarClip);
    }

    /// <summary>
    /// A car opens the panel only when its level is above the saved highest one: a level 3 car does
    /// so over a highest level of 2, but not over 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)] // the first car of a fresh game
    [InlineData(2, 3, 3)]
    [InlineData(3, 3, 0)] // a level already reached shows nothing
    [InlineData(3, 1, 0)]
    public void RestoredBase_NewOrKnownHighestLevel_ShowsThatLevelsCarAndSoldierOnly(int maxLevel, int baseLevel, int shown)
    {
        using var game = Launch(maxLevel, $$"""{"x":0,"y":{{baseLevel}},"z":0}""");
        game.Step(2);
        var stage = Stage(game);
        Assert.Equal(shown > 0, Panel(game).ActiveSelf);
        int[] expected = shown > 0 ? [shown] : [];
        Assert.Equal(expected, ShownLevels(stage.BaseTransform!));
        Assert.Equal(expected, ShownLevels(stage.UnitTransform!));
        if (shown > 0)
        {
            // Levels count from 1 and the parameter list from 0, so level 3 reads its health and
            // damage from index 2.
            var stats = game.State.AllPools.UnitsParameterPool[shown - 1];
            Assert.Equal(stats.Health.ToString(CultureInfo.InvariantCulture), game.Scene.Find("HealthText")!.GetPart<Text>()!.Value);
            Assert.Equal(stats.Damage.ToString(CultureInfo.InvariantCulture), game.Scene.Find("DamageText")!.GetPart<Text>()!.Value);
            Assert.True(stage.Animators[shown - 1].GetBool("Win"));

            // What the host draws into the preview rectangle is named in the interface model.
            Assert.Equal($"car:{shown}", game.Scene.Find(InterfaceBuilder.PreviewAreaName)!.GetPart<Image>()!.Sprite);
        }
    }

    /// <summary>
    /// The first purchase raises the highest level from 0 to 1 and opens the panel. It has to be
    /// closed before the second purchase, or an open panel would prove nothing.
    /// </summary>
    [Fact]
    public void Buying_SecondCarOfTheSameLevel_DoesNotReopenThePanel()
    {
        using var game = Launch(0, string.Empty, money: 1000);
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("BuyBase1");
        game.Step(3);
        Assert.True(Panel(game).ActiveSelf);
        player.Tap("UpgradeCloseButton");
        game.Step(3);
        Assert.False(Panel(game).ActiveSelf);
        Assert.Empty(ShownLevels(Stage(game).UnitTransform!));

        player.Tap("BuyBase1");
        game.Step(3);
        Assert.False(Panel(game).ActiveSelf);
    }

    [Fact]
    public void PanelInMatch_TimeStopsUnitAnimatesInRealTime_CloseResumesAndHandsAnimatorBack()
    {
        // The restored level 1 car is below the saved highest level of 2, so the panel stays
        // closed and the match starts at normal time scale.
        using var game = Launch(2, """{"x":0,"y":1,"z":0}""", money: 1000);
        var player = new PlayerScript(game);
        game.Step();
        game.State.GameMode = GameMode.play;
        game.Step();
        Assert.Equal(1f, game.App.Time.TimeScale);

        // A new car level in the match: the panel opens and the next play frame stops the game.
        game.State.CurrentMaxBaseLVL = 0;
        player.Tap("BuyBase1");
        game.Step(4);
        Assert.True(Panel(game).ActiveSelf);
        Assert.Equal(0f, game.App.Time.TimeScale);
        // Index 0 is the level 1 soldier, matching the car just bought.
        var animator = Stage(game).Animators[0];
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);
        float before = animator.StateTime;
        game.Step(30);
        Assert.Equal("Win", animator.CurrentStateName);
        // Thirty frames are half a second of real time. The time scale is 0, so only an animator
        // on unscaled time can advance, and the 0.4 second limit leaves some slack.
        Assert.True(animator.StateTime > before + 0.4f, $"the preview moved {animator.StateTime - before}s in half a real second");

        player.Tap("UpgradeCloseButton");
        game.Step(3);
        Assert.False(Panel(game).ActiveSelf);
        Assert.Equal(1f, game.App.Time.TimeScale);
        Assert.False(animator.SceneObject.ActiveSelf);
        Assert.Equal(AnimatorUpdateMode.Normal, animator.UpdateMode);
        // Closing must also remove the component that drives the animator in real time, not just
        // reset its update mode.
        Assert.Equal(0, game.World.Filter<AnimatorUnscaledTimePlayerComponent>().End().Count);
    }
}
