/*
 * Runs the end of a match on a small board with just the systems that decide it: bases riding to
 * the far end, lines closing, win and lose checks, and the time scale. Tests add an event or check
 * to an entity, step frames, then read components, money, panels and queued analytics events.
 * Closing the last line raises a WinCheck, which after about a second switches the mode to win and
 * leads to payment, save and report; a LoseCheck acts without that delay. Match comes first, since
 * it supplies the mode, level entity and turret.
 */
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Outcome;
using LaneMerge.Game.Sdk;
using LaneMerge.Game.Tests.Input;
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;

namespace LaneMerge.Game.Tests.Outcome;

public sealed class OutcomeTests
{
    /// <summary>
    /// No damage system is listed, so a DamageEvent stays on its entity for the tests to read and
    /// nothing dies from it. The win check stands before the lose check, which matters when both
    /// fall in one frame.
    /// </summary>
    private static BoardFixture Match()
    {
        var board = new BoardFixture(
            beforePlay: [],
            play:
            [
                new("BaseRideOnLineSystem", () => new BaseRideOnLineSystem()),
                new("LineCloseSystem", () => new LineCloseSystem()),
                new("WinCheckSystem", () => new WinCheckSystem()),
                new("LoseCheckSystem", () => new LoseCheckSystem()),
                new("TimeScaleSystem", () => new TimeScaleSystem()),
            ],
            win: [new("WinSystem", () => new WinSystem())],
            lose: [new("LoseSystem", () => new LoseSystem())]);
        board.State.GameMode = GameMode.play;
        board.State.LevelControllerEntity = board.World.NewEntity();
        // These 40 come back later as the payment for the last line and as the "+ 40" on the win
        // panel.
        board.World.GetPool<Level>().Add(board.State.LevelControllerEntity).CurrencyDropFromUnitPerLvl = 40;
        board.AddTurret();
        return board;
    }

    /// <summary>
    /// Call this before the win is handled. The bonus line is an object of its own under the panel,
    /// so it can be hidden while the panel stays.
    /// </summary>
    private static WinPanelBehaviourMB WinPanelOf(BoardFixture board)
    {
        var scene = board.Game.Scene;
        var panel = scene.CreateObject("WinPanel").AddPart<WinPanelBehaviourMB>();
        var bonus = scene.CreateObject("Bonus", panel.Transform);
        panel._bonusPanel = bonus.Transform;
        panel._bonusValue = scene.CreateObject("BonusValue", bonus.Transform).AddPart<Text>();
        // The assignment inside the argument makes the new entity the state's interface entity,
        // and the panel is then stored in that entity's component.
        board.World.GetPool<InterfaceComponent>().GetOrAdd(board.State.InterfaceEntity = board.World.NewEntity()).WinPanelBehaviour = panel;
        return panel;
    }

    /// <summary>
    /// Reads the queue of this board's own app and keeps its order, which the win-and-lose test
    /// compares. The list is a snapshot, so call again after further steps.
    /// </summary>
    private static List<TambloAnalicsEvent> LevelEnds(BoardFixture board) =>
        TambloIntegration.For(board.Game.App).Queue.m_eventQueue.Where(e => e?.m_eventName == "level_end").Select(e => e!).ToList();

    /// <summary>
    /// Gives null when the event has no parameters or none of that name, so a missing one fails the
    /// comparison instead of throwing.
    /// </summary>
    private static string? Param(TambloAnalicsEvent e, string name) =>
        e.m_eventParameters?.FirstOrDefault(p => p?.m_paramName == name)?.ValueText();

    /// <summary>
    /// With a price of 100 and a rise of 20, level 1 pays back 100. Level 3 pays 520, which equals
    /// 100 + 120 + 140 + 160, four purchases in a row.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(3, 520)]
    public void Ride_ReachingFieldEnd_PaysBackAndDestroysItself(int level, int payback)
    {
        using var board = Match();
        board.State.CurrentPrice1LvlCar = 100;
        board.State.GameConfig.AdditionalPricePerBuying = 20;
        board.State.PlayerResourceValue = 0;
        var (e, mb) = board.PlaceBase(1, 0, level: level, speed: 1f);
        board.World.GetPool<BaseRideOnLine>().Add(e);
        // The base is made the one being dragged, so the test can see that riding lets go of it.
        board.Drag._currentBaseOfUnitMB = mb;
        board.Drag._initialPosition = mb.Transform.Position;

        // Speed 1 on a field 6 long: six units a second, so the end (z 6) comes after 60 frames.
        board.Step(30);
        Assert.Null(board.Drag._currentBaseOfUnitMB);
        // 30 frames at 0.1 units each give 3.0, half the way, and nothing has been paid yet.
        Assert.InRange(mb.Transform.Position.Z, 2.9f, 3.1f);
        Assert.Equal(0, board.State.PlayerResourceValue);

        // No damage system here, so the base stays at the end: look at the first paying frame only.
        Assert.True(board.Game.Host.RunUntil(() => board.State.PlayerResourceValue != 0, 40));
        Assert.Equal(payback, board.State.PlayerResourceValue);
        // The base is its own target: the event sits on it and names it.
        Assert.Equal(200f, board.Get<DamageEvent>(e).Damage);
        Assert.Equal(e, board.Get<DamageEvent>(e).EntityTarget);
        Assert.Contains(board.All<CreateEffectEvent>(), c => c.EffectType == EffectType.ExplosionBaseOfUnitRideEffect);
    }

    [Fact]
    public void Ride_OnClosedLine_Halts()
    {
        using var board = Match();
        var (e, mb) = board.PlaceBase(1, 0);
        board.World.GetPool<BaseRideOnLine>().Add(e);
        board.Step(10);
        float z = mb.Transform.Position.Z;
        Assert.True(z > 0f);

        // From here the exact z must hold, so the marker has to stop the ride completely, not slow
        // it. The missing DamageEvent shows that the end was not reached.
        board.World.GetPool<OnClosedLine>().Add(e);
        board.Step(120);
        Assert.Equal(z, mb.Transform.Position.Z);
        Assert.False(board.Has<DamageEvent>(e));
    }

    [Fact]
    public void LineClose_OneOfThree_StopsLineWithoutWinCheck()
    {
        using var board = Match();
        var (enemy, _) = board.PlaceBase(1, BoardFixture.Rows - 1, side: BaseOfUnitTypes.EnemyBaseOfUnits, health: 30f);
        var (friendly, _) = board.PlaceBase(1, 0);
        var (other, _) = board.PlaceBase(0, 0);
        var (unit, _) = board.PlaceUnit(UnitTypes.FriendlyUnit, 1, 3f);
        var (foe, _) = board.PlaceUnit(UnitTypes.EnemyUnit, 1, 4f);

        // Add hands back the stored component by reference, so the line number can be set in the
        // same statement.
        board.World.GetPool<LineCloseEvent>().Add(board.World.NewEntity()).XLineNumber = 1;
        board.Step();

        // 31 is the enemy base's health of 30 plus 1, enough to finish it in one hit.
        Assert.Equal(31f, board.Get<DamageEvent>(enemy).Damage);
        Assert.True(board.Has<OnClosedLine>(friendly));
        Assert.False(board.Has<OnClosedLine>(other));
        Assert.True(board.Has<OnClosedLine>(unit));
        Assert.Equal(AnimationType.Idle, board.Get<AnimationSwitchEvent>(unit).AnimationSwitcher);
        // The enemy unit on the same line is not marked, unlike the friendly base and unit.
        Assert.False(board.Has<OnClosedLine>(foe));
        for (int z = 0; z < BoardFixture.Rows; z++)
        {
            Assert.True(board.Cell(1, z).ClosedLine);
            Assert.Equal(0f, board.Cell(1, z).Material!.GetFloat("_Fil"));
        }

        Assert.False(board.Cell(0, 3).ClosedLine);
        Assert.Equal(0, board.Count<WinCheck>());
        Assert.Equal(0, board.Count<LineCloseEvent>());
    }

    [Fact]
    public void LineClose_LastTwoInOneFrame_EndTurretsPayAndRaiseOneWinCheck()
    {
        using var board = Match();
        board.State.PlayerResourceValue = 10;
        var (enemy, _) = board.PlaceBase(2, BoardFixture.Rows - 1, side: BaseOfUnitTypes.EnemyBaseOfUnits, health: 30f);
        // A hit of 5 is already waiting when the lines close, and it must not be replaced by the
        // 31 that this health would otherwise bring. The ref local makes both assignments reach
        // the pool.
        ref var pending = ref board.World.GetPool<DamageEvent>().Add(enemy);
        pending.EntityTarget = enemy;
        pending.Damage = 5f;

        board.World.GetPool<LineCloseEvent>().Add(board.World.NewEntity()).XLineNumber = 0;
        board.Step();
        // The first closed line of three pays nothing.
        Assert.Equal(10, board.State.PlayerResourceValue);

        // Both remaining lines close in one frame. Money goes from 10 to 50, so the 40 is paid
        // once and not per line, and a single WinCheck results.
        board.World.GetPool<LineCloseEvent>().Add(board.World.NewEntity()).XLineNumber = 1;
        board.World.GetPool<LineCloseEvent>().Add(board.World.NewEntity()).XLineNumber = 2;
        board.Step();

        Assert.Equal(5f, board.Get<DamageEvent>(enemy).Damage);
        Assert.Equal(50, board.State.PlayerResourceValue);
        Assert.Equal(1, board.Count<WinCheck>());
        Assert.True(board.Has<GameEnded>(board.TurretEntity()));
        Assert.True(board.Count<UpdateUIEvent>() >= 1);
    }

    [Fact]
    public void WinCheck_AfterOneSecond_WinsInSixtySecondFramePaysAndSaves()
    {
        using var board = Match();
        var panel = WinPanelOf(board);
        board.State.SceneNumber = 1;
        board.State.LevelProgressIndex = 7;
        board.State.PlayerResourceValue = 100;
        // Scene 1 takes its reward from index 0 of the level list.
        int reward = board.State.LevelsConfig.LevelParameterConfig[0].CurrencyValuePerLevel;
        // With no units left to come the bonus line has to be hidden, which is asserted below.
        board.Get<Level>(board.State.LevelControllerEntity).AllUnitsCounter = 0;
        var (friend, friendMb) = board.PlaceUnit(UnitTypes.FriendlyUnit, 0, 2f);
        var (foe, _) = board.PlaceUnit(UnitTypes.EnemyUnit, 1, 5f);

        board.World.GetPool<WinCheck>().Add(board.World.NewEntity());
        // One second is 60 frames here, but the check still waits after 61 and completes in the
        // 62nd. Changing the frame rate or the delay moves this boundary.
        board.Step(61);
        Assert.Equal(GameMode.play, board.State.GameMode);
        Assert.Equal(1, board.Count<WinCheck>());

        board.Step();
        Assert.Equal(GameMode.win, board.State.GameMode);
        Assert.Equal(0, board.Count<WinCheck>());
        // None is left over, because the win is handled in the same frame in which the check runs
        // out.
        Assert.Equal(0, board.Count<WinEvent>());
        Assert.Equal(AnimationType.Win, board.Get<AnimationSwitchEvent>(friend).AnimationSwitcher);
        Assert.Equal(AnimationType.Defeat, board.Get<AnimationSwitchEvent>(foe).AnimationSwitcher);
        Assert.True(System.Numerics.Vector3.Distance(-System.Numerics.Vector3.UnitZ, friendMb.Transform.Forward) < 1e-4f);
        Assert.Single(board.All<VibrationEvent>(), v => v.Vibration == VibrationEvent.VibrationType.MediumImpact);

        Assert.Equal(100 + reward, board.State.PlayerResourceValue);
        Assert.False(panel._bonusPanel!.SceneObject.ActiveSelf);
        Assert.True(board.Game.Log.Contains("Save"));
        // The two Replace calls leave one space after the colon, so the search matches whether the
        // JSON is written compact or indented.
        Assert.Contains($"\"PlayerResourceValue\": {100 + reward}", board.Game.ReadSaveFile().Replace("\":", "\": ").Replace("  ", " "));
        var end = Assert.Single(LevelEnds(board));
        // The reported level is LevelProgressIndex, 7, and not SceneNumber, 1.
        Assert.Equal("7", Param(end, "level_id"));
        Assert.Equal("win", Param(end, "result"));
        Assert.Equal("Win", Param(end, "reason"));
    }

    [Fact]
    public void WinCheck_WhilePaused_NeverWins()
    {
        using var board = Match();
        board.World.GetPool<WinCheck>().Add(board.World.NewEntity());
        // The delay counts scaled time, so it stands still at scale 0; 200 frames are over three
        // times the 62 needed otherwise.
        board.Game.App.Time.TimeScale = 0f;
        board.Step(200);
        Assert.Equal(GameMode.play, board.State.GameMode);
    }

    [Fact]
    public void Win_WithEnemiesStillToCome_ShowsBonusLine()
    {
        using var board = Match();
        var panel = WinPanelOf(board);
        board.State.SceneNumber = 1;
        // Units still to come turn the bonus line on. It shows the level's drop of 40 as it is,
        // not multiplied by three.
        board.Get<Level>(board.State.LevelControllerEntity).AllUnitsCounter = 3;
        board.World.GetPool<WinCheck>().Add(board.World.NewEntity());
        board.Step(62);
        Assert.Equal("+ 40", panel._bonusValue!.Value);
        Assert.True(panel._bonusPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LoseChecks_TwoInOneFrame_EachHandledOnce()
    {
        using var board = Match();
        var canvas = board.Game.Scene.CreateObject("Canvas").AddPart<CanvasBehaviourMB>();
        canvas.LosePanel = board.Game.Scene.CreateObject("LosePanel");
        // Hidden at first, so finding it active later proves that the loss opened it.
        canvas.LosePanel.SetActive(false);
        board.World.GetPool<InterfaceComponent>().GetOrAdd(board.State.InterfaceEntity = board.World.NewEntity()).CanvasBehaviour = canvas;
        canvas.Init(board.World, board.State);
        board.State.PlayerResourceValue = 77;
        var (friend, _) = board.PlaceUnit(UnitTypes.FriendlyUnit, 0, 2f);
        var (foe, _) = board.PlaceUnit(UnitTypes.EnemyUnit, 1, 0f);
        var (baseEntity, _) = board.PlaceBase(2, 0);
        // One step handles both checks. Each brings its own vibration and level_end event, while
        // the mode and the GameEnded marks end up as they would after one.
        board.World.GetPool<LoseCheck>().Add(board.World.NewEntity());
        board.World.GetPool<LoseCheck>().Add(board.World.NewEntity());
        board.Step();

        Assert.Equal(GameMode.lose, board.State.GameMode);
        Assert.Equal(AnimationType.Defeat, board.Get<AnimationSwitchEvent>(friend).AnimationSwitcher);
        Assert.Equal(AnimationType.Win, board.Get<AnimationSwitchEvent>(foe).AnimationSwitcher);
        Assert.True(board.Has<GameEnded>(friend) && board.Has<GameEnded>(foe) && board.Has<GameEnded>(baseEntity));
        Assert.True(board.Has<GameEnded>(board.TurretEntity()));
        Assert.Equal(2, board.All<VibrationEvent>().Count);
        Assert.True(canvas.LosePanel.ActiveSelf);
        Assert.Equal(2, LevelEnds(board).Count);
        Assert.All(LevelEnds(board), e => Assert.Equal("Lose", Param(e, "reason")));
        // A loss leaves the money untouched.
        Assert.Equal(77, board.State.PlayerResourceValue);
        Assert.False(File.Exists(board.Game.SaveFilePath) && board.Game.Log.Contains("Save"));
    }

    [Fact]
    public void WinAndLose_InSameFrame_BothReported()
    {
        using var board = Match();
        board.State.SceneNumber = 1;
        board.World.GetPool<WinCheck>().Add(board.World.NewEntity());
        // The win is due in frame 62, so a LoseCheck added after 61 frames meets it there. The win
        // is reported first and the loss sets the mode last.
        board.Step(61);
        board.World.GetPool<LoseCheck>().Add(board.World.NewEntity());
        board.Step();

        Assert.Equal(GameMode.lose, board.State.GameMode);
        var reasons = LevelEnds(board).Select(e => Param(e, "reason")).ToList();
        Assert.Equal(["Win", "Lose"], reasons);
    }

    [Fact]
    public void TimeScale_SeveralRequests_LastStays_NotBeforePlay()
    {
        using var board = Match();
        board.State.GameMode = GameMode.beforePlay;
        // Before play this request is not handled: the scale stays 1 and the request waits. Once
        // play begins, 0 and 0.5 are taken in one frame, the later one stays and both are removed.
        board.World.GetPool<TimeScaleEvent>().Add(board.World.NewEntity()).TimeScale = 0f;
        board.Step();
        Assert.Equal(1f, board.Game.App.Time.TimeScale);

        board.World.GetPool<TimeScaleEvent>().Add(board.World.NewEntity()).TimeScale = 0.5f;
        board.State.GameMode = GameMode.play;
        board.Step();
        Assert.Equal(0.5f, board.Game.App.Time.TimeScale);
        Assert.Equal(0, board.Count<TimeScaleEvent>());
    }
}
