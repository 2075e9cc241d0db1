using System.Numerics;

namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// After the lessons, an open lane with no car that no purchase can cover is only ever closed by a car dragged
/// there: the hand shows that drag, and a player who follows it ends the level.
/// </summary>
public sealed class MoveHintTests
{
    private const string Move = TutorialSystem.MoveToEmptyLaneHint;

    // Level 8 has four lanes; lane 2 starts empty in every board here.
    private static readonly (int X, int Level, int Z)[] TwoInLaneZero = [(0, 3, 0), (0, 3, 1), (1, 3, 0), (3, 3, 0)];

    private static LevelSession Fighting(int money, (int X, int Level, int Z)[] bases)
    {
        var s = new LevelSession(8, money: money, bases: bases);
        Assert.Null(new HandFollower(s.Game).Hint);
        s.Player.Tap("FightButton");
        s.Step(5);
        Assert.Equal(GameMode.play, s.State.GameMode);
        return s;
    }

    private static int LaneUnder(LevelSession s, Vector2 screen) =>
        s.State.PlayableGridCells.MinBy(c => Vector2.Distance(s.Player.ToScreen(c.Transform.Position), screen))!.XLine;

    [Fact]
    public void NoCoinsForTheEmptyLane_TheHandDragsACarThere_AndFollowingItEndsTheLevel()
    {
        using var s = Fighting(money: 0, TwoInLaneZero);
        var hand = new HandFollower(s.Game);
        Assert.Equal(Move, hand.Hint);

        // Nothing is held: time runs and the buttons a player had stay as they were.
        Assert.Equal(1f, s.Game.App.Time.TimeScale);
        Assert.True(s.Player.IsShowing(PausePanelBehaviourMB.PauseButtonName));

        var motion = hand.Watch();
        Assert.True(motion.IsDrag);
        Assert.Equal(0, LaneUnder(s, motion.From));
        Assert.Equal(2, LaneUnder(s, motion.To));

        hand.Follow(motion);
        Assert.Equal((1, 0), LaneWatch.Cars(s.State, 2));
        Assert.Null(hand.Hint);
        Assert.False(hand.HandShowing);

        s.StepUntil(() => s.State.GameMode != GameMode.play, 240 * 60);
        Assert.Equal(GameMode.win, s.State.GameMode);
        Assert.Null(hand.Hint);
    }

    // Lane 1's front cell is free: the first car bought lands there, only the second in lane 2.
    private static readonly (int X, int Level, int Z)[] FreeCellBefore = [(0, 3, 0), (0, 3, 1), (1, 3, 1), (3, 3, 0)];

    [Theory]
    [InlineData("coins for a car that lands elsewhere", 50)]
    [InlineData("coins for two cars but not at the raised price", 100)]
    public void CoinsThatCannotBuyIntoTheLane_StillShowTheMove(string why, int money)
    {
        using var s = Fighting(money, FreeCellBefore);
        var hand = new HandFollower(s.Game);
        Assert.True(hand.Hint == Move, why);
        var motion = hand.Watch();
        Assert.Equal((0, 2), (LaneUnder(s, motion.From), LaneUnder(s, motion.To)));
    }

    public static TheoryData<string, int, (int X, int Level, int Z)[]> NoHintBoards() => new()
    {
        // The buy button covers the lane: the next car lands in it.
        { "coins for a car that lands there", 5_000, TwoInLaneZero },
        { "coins for the cars until one lands there", 5_000, FreeCellBefore },

        // One car a lane: moving any of them opens another lane.
        { "no lane can spare a car", 0, [(0, 3, 0), (1, 3, 0), (3, 3, 0)] },
    };

    [Theory]
    [MemberData(nameof(NoHintBoards))]
    public void WhereAPurchaseOrNothingCoversTheLane_NoHintShows(string why, int money, (int X, int Level, int Z)[] bases)
    {
        using var s = Fighting(money, bases);
        s.Step(30);
        Assert.True(new HandFollower(s.Game).Hint is null, why);
    }

    [Fact]
    public void ThePausePanelHidesTheHint_ResumeBringsItBack()
    {
        using var s = Fighting(money: 0, TwoInLaneZero);
        var hand = new HandFollower(s.Game);
        s.Player.Tap(PausePanelBehaviourMB.PauseButtonName);
        s.Step(3);
        Assert.Null(hand.Hint);

        s.Player.Tap(PausePanelBehaviourMB.ResumeButtonName);
        s.Step(3);
        Assert.Equal(Move, hand.Hint);
        Assert.True(hand.Watch().IsDrag);
    }

    [Fact]
    public void TheHintGoesWhenTheMatchIsDecided()
    {
        using var s = Fighting(money: 0, TwoInLaneZero);
        var hand = new HandFollower(s.Game);
        Assert.Equal(Move, hand.Hint);

        // The enemy's last bunker falls with the lane still empty.
        foreach (int e in s.State.EnemyBaseEntities.ToList())
        {
            ref var shot = ref s.Game.World.GetPool<DamageEvent>().Add(s.Game.World.NewEntity());
            shot.EntityTarget = e;
            shot.Damage = 1_000_000f;
        }

        s.StepUntil(() => hand.Hint is null, 120);
        Assert.False(hand.HandShowing);
    }
}
