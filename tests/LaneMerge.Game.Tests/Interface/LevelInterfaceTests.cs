/*
 * Plays shipped levels through LevelSession and checks the win panel's figures, the credits and
 * the settings against presses made on screen. Sound history serves as evidence: Clicks counts the
 * click clips played since ClearSounds, so a test clears it just before the press it wants to
 * judge. Frames are stepped after a press to let panels open or close before the next one.
 */
using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Tests.Interface;

/// <summary>The level interface pressed where it shows on screen, on the shipped level scenes.</summary>
public sealed class LevelInterfaceTests
{
    private const int Second = 60;

    private static int Clicks(LevelSession s) => s.Game.App.GetService<AudioSystem>().PlayedClipNames().Count(n => n == "click");

    private static void ClearSounds(LevelSession s) => s.Game.App.GetService<AudioSystem>().ClearHistory();

    private static void OpenSettings(LevelSession s)
    {
        s.Player.Tap("SettingsButton");
        s.Step(30);
    }

    [Fact]
    public void WinBeforeEveryEnemyCame_TheWinPanelShowsTheBonusLine()
    {
        using var s = new LevelSession(1, bases: [(0, 3, 0), (0, 3, 1)]);
        s.Player.Tap("FightButton");
        s.StepUntil(() => s.Player.IsShowing("NextButton"), 120 * Second);

        var level = s.Game.World.GetPool<LaneMerge.Game.Frame.Components.Level>().Get(s.State.LevelControllerEntity);
        // Guards the premise: if no enemy were left to come, the match would have no bonus line
        // and the checks below would fail for a misleading reason.
        Assert.True(level.AllUnitsCounter >= 1, "every enemy had come: no bonus to show");
        var line = s.Game.Scene.Objects.Single(o => o.Name == "BonusText");
        Assert.True(line.ActiveInHierarchy, "the bonus line is hidden");
        // The figure is read from the level's own component, so the test follows the balance data
        // instead of a fixed number.
        Assert.Equal("+ " + level.CurrencyDropFromUnitPerLvl, line.GetPart<LaneMerge.Engine.Ui.Text>()!.Value);
        Assert.Equal(InterfaceBuilder.BonusCaption, s.Game.Scene.Objects.Single(o => o.Name == "BonusCaption").GetPart<LaneMerge.Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void AWin_TheRewardAndBonusCountUpFromZeroToTheirFigures()
    {
        using var s = new LevelSession(1, bases: [(0, 3, 0), (0, 3, 1)]);
        s.Player.Tap("FightButton");
        // Waits for the panel itself, not its button, so the figures are sampled near the start of
        // their count.
        s.StepUntil(() => s.Game.Scene.Objects.Single(o => o.Name == "WinHolder").ActiveInHierarchy, 120 * Second);

        var counts = new[] { "RewardTextShown", "BonusTextShown" }.Select(n => s.Game.Scene.Objects.Single(o => o.Name == n).GetPart<CountUpMB>()!).ToArray();
        // The final figure is parsed from the source text, so "+ 120" gives 120. A text that
        // cannot be read gives -1, which the next check rejects.
        var targets = counts.Select(c => CountUpMB.TryRead(c.Source!.Value, "+ ", out int v) ? v : -1).ToArray();
        Assert.All(targets, t => Assert.True(t > 0));
        s.Step(2);
        // Two frames in, the shown value must still be below its target; a figure that appeared
        // complete at once would fail here.
        Assert.All(counts.Zip(targets), p => Assert.InRange(p.First.ShownValue, 0, p.Second - 1));

        s.Step((int)(CountUpMB.Seconds * Second) + 2);
        Assert.All(counts.Zip(targets), p => Assert.Equal("+ " + p.Second, p.First.Shown!.Value));
    }

    [Theory]
    [InlineData(true)]  // a touch on the battlefield around the credits
    [InlineData(false)] // their close button
    public void Credits_ClosedOnce_OneClickAndNoStrayClickOrDragAfterwards(bool byFieldTouch)
    {
        using var s = new LevelSession(2, bases: [(0, 1, 0)]);
        var car = s.CarOn(0, 0)!;
        // The car's resting place, compared after the credits close to show that the closing touch
        // did not drag it.
        var home = car.Transform.Position;
        OpenSettings(s);
        s.Player.Tap("CreditsButton");
        s.Step(2);
        Assert.True(s.Game.Scene.Objects.Single(o => o.Name == "CreditsPanel").ActiveSelf);

        // Drops the clicks made while opening the panels, so the count below covers only the
        // closing press.
        ClearSounds(s);
        if (byFieldTouch)
        {
            // The ground left of the credits card: the grid itself lies under the card.
            s.Game.Host.Tap(new System.Numerics.Vector2(50f, 900f));
        }
        else
        {
            s.Player.Tap("CreditsCloseButton");
        }

        s.Step(2);
        Assert.False(s.Game.Scene.Objects.Single(o => o.Name == "CreditsPanel").ActiveSelf);
        Assert.Equal(1, Clicks(s));
        Assert.Equal(home, car.Transform.Position);
        Assert.False(s.Game.Log.Contains("Touch End: "));

        // With the settings closed too, the next touch on the field is only a touch on the field.
        s.Player.Tap("SettingsCloseButton");
        s.Step(30);
        // Closing the settings clicks too, so the history is cleared again before the field is
        // touched.
        ClearSounds(s);
        s.Game.Host.Tap(s.Screen(1, 0));
        s.Step(2);
        Assert.Equal(0, Clicks(s));
    }

    [Theory]
    [InlineData(true)]  // the mouse on the Fight button beside the panel
    [InlineData(false)] // the Space key, which presses the showing Fight button
    public void SettingsOpen_FightDoesNotStartTheMatch_UntilTheyAreClosed(bool byMouse)
    {
        using var s = new LevelSession(2, bases: [(0, 1, 0)]);
        var fight = s.Player.FindButton("FightButton")!;
        OpenSettings(s);

        if (byMouse)
        {
            // The tap goes through whatever lies over that screen point, while Click below calls
            // the button directly. The second case therefore cannot rely on the panel covering the
            // button.
            s.Game.Host.Tap(fight.GetScreenCenter());
        }
        else
        {
            fight.Click();
        }

        s.Step(5);
        Assert.Equal(GameMode.beforePlay, s.State.GameMode);

        // Nothing around the open panel takes a press: the shop neither.
        int money = s.State.PlayerResourceValue;
        s.Player.Tap("BuyBase1");
        s.Step(3);
        Assert.Equal(money, s.State.PlayerResourceValue);
        Assert.Equal(0, s.LevelOn(1, 0));

        s.Player.Tap("SettingsCloseButton");
        s.Step(30);
        // The same button must work once the settings are closed, with time running at normal
        // speed, which shows that the block was lifted.
        s.Player.Tap("FightButton");
        s.Step(5);
        Assert.Equal(GameMode.play, s.State.GameMode);
        Assert.Equal(1f, s.Game.App.Time.TimeScale);
    }
}
