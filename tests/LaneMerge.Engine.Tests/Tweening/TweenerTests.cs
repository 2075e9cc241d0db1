/*
 * Runs tweens through a real interface scene and checks their timing, end values, callbacks and
 * removal. Each test creates tweens with ui.Tweens, steps the host in frames of 1/60 s and reads
 * the tweened value or transform back, so durations translate directly into frames: 0.5 s is 30.
 * The allocation test alone calls Advance itself, to measure that method without the rest of the
 * frame.
 */
using System.Numerics;
using LaneMerge.Engine.Tests.Ui;
using LaneMerge.Engine.Tweening;

namespace LaneMerge.Engine.Tests.Tweening;

public sealed class TweenerTests
{
    [Fact]
    public void Move_OneSecond_ReachesTargetExactlyAtFrameSixty()
    {
        using var ui = new UiScene();
        var obj = ui.Scene.CreateObject("Panel");
        // These components have no exact float form, so the exact comparison at frame 60 shows
        // that the end value is the target itself and not a sum of small steps.
        var target = new Vector3(3.3f, -7.1f, 0.7f);
        var tween = ui.Tweens.Move(obj.Transform, target, 1f).SetEase(Ease.InOutSine);

        ui.Host.Step(59);
        Assert.NotEqual(target, obj.Transform.Position);
        Assert.False(tween.IsComplete);

        ui.Host.Step();
        Assert.Equal(target, obj.Transform.Position);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void TimeScaleZero_UnscaledTweenRuns_ScaledTweenWaits()
    {
        using var ui = new UiScene();
        var scaled = ui.Scene.CreateObject("Scaled");
        var unscaled = ui.Scene.CreateObject("Unscaled");
        ui.Tweens.Move(scaled.Transform, Vector3.One, 0.5f);
        ui.Tweens.Move(unscaled.Transform, Vector3.One, 0.5f).SetIgnoreTimeScale();
        ui.Host.Application.Time.TimeScale = 0f;

        ui.Host.Step(30);

        // With time stopped, the scaled tween has used none of its half second, so it needs its
        // full 30 frames once the scale is back at 1.
        Assert.Equal(Vector3.Zero, scaled.Transform.Position);
        Assert.Equal(Vector3.One, unscaled.Transform.Position);
        ui.Host.Application.Time.TimeScale = 1f;
        ui.Host.Step(30);
        Assert.Equal(Vector3.One, scaled.Transform.Position);
    }

    [Fact]
    public void OnComplete_TweenEnds_RunsOnce()
    {
        using var ui = new UiScene();
        float value = 0f;
        int completions = 0;
        ui.Tweens.To(() => value, v => value = v, 10f, 0.25f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // The tween lasts 15 frames; the other 45 would expose a callback that repeats or a
        // finished tween that stays listed.
        ui.Host.Step(60);

        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, ui.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Kill_Midway_StopsThereOrJumpsToEnd(bool complete, int expectedCompletions)
    {
        using var ui = new UiScene();
        float value = 0f;
        int completions = 0;
        var tween = ui.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        ui.Host.Step(30);
        // About 5 after half the duration. The 60 frames after the kill must not move the value
        // from here, or from 10 when the kill completes the tween.
        float midway = value;

        tween.Kill(complete);
        ui.Host.Step(60);

        Assert.Equal(complete ? 10f : midway, value);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delay_WaitsBeforeStartingFromTheValueAtThatTime()
    {
        using var ui = new UiScene();
        float value = 0f;
        ui.Tweens.To(() => value, v => value = v, 10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        ui.Host.Step(20);
        Assert.Equal(0f, value);
        // Changed during the delay, so a start value captured when the tween was created would be
        // wrong from here on.
        value = 5f;
        ui.Host.Step(25);
        // Frame 45 is 15 frames past the 30-frame delay, half of the tween: midway from 5 to 10 is
        // 7.5.
        Assert.Equal(7.5f, value, 1);
        ui.Host.Step(15);
        Assert.Equal(10f, value);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void Move_TargetGoneMidway_TweenDiesQuietly(string how)
    {
        using var ui = new UiScene();
        var obj = ui.Scene.CreateObject("Unit");
        int completions = 0;
        var tween = ui.Tweens.Move(obj.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        ui.Host.Step(10);

        if (how == "destroyed")
        {
            ui.Scene.Destroy(obj);
        }
        else
        {
            obj.SetActive(false);
        }

        ui.Host.Step(60);

        // Losing the target ends the tween without OnComplete, whether the object was destroyed or
        // only switched off, and it must also leave the active list.
        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, ui.Tweens.ActiveCount);
    }

    [Fact]
    public void AnchorPosY_SlidesPanelVertically_KeepsX()
    {
        using var ui = new UiScene();
        var panel = ui.AddImage("Settings", new Vector2(120, -1500), new Vector2(800, 1000)).RectTransform;

        ui.Tweens.AnchorPosY(panel, 0f, 0.3f).SetIgnoreTimeScale();
        ui.Host.Application.Time.TimeScale = 0f;
        // 0.3 s is 18 frames, and they count although the time scale is 0, because the tween
        // ignores it.
        ui.Host.Step(18);

        Assert.Equal(new Vector2(120, 0), panel.AnchoredPosition);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    public void Loops_Finite_EndOnTheLastCycleValue(LoopType type, int loops, float end)
    {
        using var ui = new UiScene();
        float value = 0f;
        int completions = 0;
        ui.Tweens.To(() => value, v => value = v, 10f, 0.5f).SetLoops(loops, type).OnComplete(() => completions++);

        // Each cycle takes 30 frames, so one frame short of the total the callback must not have
        // run. An even number of Yoyo cycles ends back at the start value, an odd number at the
        // target.
        ui.Host.Step((30 * loops) - 1);
        Assert.Equal(0, completions);
        ui.Host.Step();

        Assert.Equal(end, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Advance_RunningTweens_AllocatesNothing()
    {
        using var ui = new UiScene();
        float value = 0f;
        for (int i = 0; i < 50; i++)
        {
            var obj = ui.Scene.CreateObject("O" + i);
            // The remainder spreads the 50 tweens over twelve eases. Lasting 100 s, none of them
            // can finish during the roughly 1.6 s simulated here.
            ui.Tweens.Move(obj.Transform, Vector3.One, 100f).SetEase((Ease)(i % 12));
        }

        var panel = ui.AddImage("P", Vector2.Zero, new Vector2(10, 10)).RectTransform;
        ui.Tweens.AnchorPosY(panel, 500f, 100f);
        ui.Tweens.To(() => value, v => value = v, 1f, 100f).SetIgnoreTimeScale();
        // One pass before measuring takes the one-time costs, such as first-run work, out of the
        // count.
        ui.Tweens.Advance(0.016f, 0.016f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ui.Tweens.Advance(0.016f, 0.016f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
