/*
 * Covers the input script from text to effect: parsing lines into steps, then playing the steps
 * against a headless game. ScriptPlayer.BeforeFrame has to be called before each host step,
 * because it feeds the input which that step then handles. It returns a screenshot path on the
 * frame that asks for one and null otherwise. The player tests use more frames than the script
 * needs and check Finished at the end.
 */
using System.Numerics;
using LaneMerge.Desktop.Input;
using LaneMerge.Engine.Hosting;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Interface;

namespace LaneMerge.Desktop.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void Parse_StepsCommentsAndBlankLines_InOrder()
    {
        // Covers a comment after a step, leading spaces, an upper-case verb and a path containing
        // a space, which must stay in one piece.
        var steps = InputScript.Parse(["# buy and fight", "", "wait 30", "tap BuyBase1  # first car", "  TAP FightButton", "screenshot out/a b.png"], out string? error);

        Assert.Null(error);
        Assert.Equal(
            [new ScriptStep(ScriptStepKind.Wait, "", 30), new ScriptStep(ScriptStepKind.Tap, "BuyBase1", 0), new ScriptStep(ScriptStepKind.Tap, "FightButton", 0), new ScriptStep(ScriptStepKind.Screenshot, "out/a b.png", 0)],
            steps!);
    }

    [Theory]
    [InlineData("wait", 1)]
    [InlineData("wait -2", 1)]
    [InlineData("wait soon", 1)]
    [InlineData("tap", 1)]
    [InlineData("jump FightButton", 1)]
    [InlineData("wait 1\n# fine\nscreenshot", 3)]
    [InlineData("drag 0 0 1", 1)]
    [InlineData("drag 0 0 one 1", 1)]
    public void Parse_BadLine_NamesItsNumber(string text, int line)
    {
        var steps = InputScript.Parse(text.Split('\n'), out string? error);

        Assert.Null(steps);
        Assert.StartsWith($"script line {line}:", error);
    }

    [Fact]
    public void Player_TapAfterWait_ClicksThroughThePointerAndSkipsHiddenButtons()
    {
        using var host = new HeadlessHost();
        int clicks = 0, hiddenClicks = 0;
        // The scene holds one visible button and one inactive one, each with its own counter, so a
        // click on the wrong one would show.
        host.Application.Scenes.SetBuildList([new SceneDefinition("Ui", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddPart<RectTransform>();
            canvas.AddPart<Canvas>();
            UiKit.Button(s, canvas, "Go", "GO", UiKit.Center, Vector2.Zero, new Vector2(300f, 200f), UiColor.White).OnClick.AddListener(() => clicks++);
            var hidden = UiKit.Button(s, canvas, "Hidden", "NO", UiKit.Top, new Vector2(0f, -200f), new Vector2(300f, 200f), UiColor.White);
            hidden.OnClick.AddListener(() => hiddenClicks++);
            hidden.SceneObject.SetActive(false);
        })]);
        host.Application.Scenes.LoadSceneNow(0);
        host.Step();
        var player = new ScriptPlayer(host.Application, InputScript.Parse(["wait 3", "tap Hidden", "tap Go", "screenshot x.png"], out _)!);

        var shots = new List<string?>();
        for (int frame = 0; frame < 8; frame++)
        {
            shots.Add(player.BeforeFrame());
            host.Step();
            // Four frames have run by now, and the wait with the tap on the hidden button must
            // still have held back the click on Go.
            if (frame == 3)
            {
                Assert.Equal(0, clicks);
            }
        }

        Assert.Equal((1, 0), (clicks, hiddenClicks));
        // A tap on a button that is not showing is logged and skipped, and the script carries on
        // with the next step.
        Assert.True(host.Log.Contains("Script: no button 'Hidden' showing"));
        Assert.Equal(["x.png"], shots.Where(s => s is not null));
        Assert.True(player.Finished);
    }

    [Fact]
    public void Player_DragBetweenCells_MergesTwoEqualCarsLikeAFinger()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(
            Path.Combine(host.DataDirectory, LaneMerge.Game.Frame.JsonSaver.FileName),
            LaneMerge.Game.Frame.JsonSaver.Serialize(new LaneMerge.Game.Frame.SavedData { SceneNumber = 2, LevelProgressIndex = 2, TutorialStage = 20, CurrentMaxBaseLVL = 2, SavedBaseOfUnitData = [new(0, 1, 0), new(0, 1, 1)] }));
        host.Application.Prefs.SetInt(LaneMerge.Game.Frame.JsonSaver.VersionKey, LaneMerge.Game.Frame.SavedData.Version);
        Assert.Null(LaneMerge.Game.GameBoot.Boot(host.Application, null, 2));
        host.Step(3);
        // The four numbers are the source cell and then the target cell, each as XLine and ZLine:
        // from (0, 1) to (0, 0).
        var player = new ScriptPlayer(host.Application, InputScript.Parse(["drag 0 1 0 0"], out _)!);

        for (int frame = 0; frame < 20; frame++)
        {
            player.BeforeFrame();
            host.Step();
        }

        var cells = host.Scene.FindObjectsOfType<LaneMerge.Game.Battlefield.GridCellMB>();
        var state = LaneMerge.Game.Frame.GameState.Get(host.Application)!;
        Assert.True(player.Finished);
        // Two bases became one: the source cell holds entity 0, meaning empty, and the car on the
        // target cell went from level 1 to 2.
        Assert.Equal(1, state.BasesCount);
        Assert.Equal(0, cells.Single(c => c.XLine == 0 && c.ZLine == 1)._placedBaseEntity);
        Assert.Equal(2, state.World.GetPool<LaneMerge.Game.Frame.Components.BaseOfUnit>().Get(cells.Single(c => c.XLine == 0 && c.ZLine == 0)._placedBaseEntity).BaseOfUnitLvl);
    }
}
