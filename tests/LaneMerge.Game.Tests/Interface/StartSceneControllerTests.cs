/*
 * Steps the loading scene frame by frame and checks its animated dots and its timed move to the
 * level. Loading builds a two-scene list, starts scene 0 and hands back the host, which the test
 * must dispose, with the controller made by the scene callback.
 */
namespace LaneMerge.Game.Tests.Interface;

public sealed class StartSceneControllerTests
{
    private static (HeadlessHost Host, StartSceneController Controller) Loading(string text, float checkTime)
    {
        var host = new HeadlessHost();
        StartSceneController? controller = null;
        host.Application.Scenes.SetBuildList(
        [
            new SceneDefinition("Loading", scene =>
            {
                // The callback runs inside LoadSceneNow, so the controller is set by the time
                // Loading returns it.
                controller = scene.CreateObject("StartSceneController").AddPart<StartSceneController>();
                controller.points = scene.CreateObject("Points").AddPart<Text>();
                controller.points.Value = text;
                controller._checkTime = checkTime;
            }),
            new SceneDefinition("Level1", _ => { }),
        ]);
        host.Application.Scenes.LoadSceneNow(0);
        return (host, controller!);
    }

    [Fact]
    public void Dots_OverOneCycle_GrowToThreeThenEmptyAndStartAgain()
    {
        // A check time of 100 s is 6000 frames, so the 100 frames stepped here never reach the
        // scene load.
        var (host, controller) = Loading(string.Empty, 100f);
        using var _ = host;
        var seen = new List<string>();
        for (int frame = 0; frame < 100; frame++)
        {
            host.Step();
            // Only changes are recorded, so the expected list fixes the order of the texts and not
            // how many frames each one lasts.
            if (seen.Count == 0 || seen[^1] != controller.points!.Value)
            {
                seen.Add(controller.points!.Value);
            }
        }

        Assert.Equal([".", "..", "...", string.Empty, "."], seen);
    }

    [Fact]
    public void Dots_UnknownText_NeverChanges()
    {
        var (host, controller) = Loading("Loading", 100f);
        using var _ = host;

        host.Step(200);

        Assert.Equal("Loading", controller.points!.Value);
    }

    [Fact]
    public void Load_AfterCheckTime_OpensTheSavedLevelInTheFirstFrameBeyondIt()
    {
        var (host, _) = Loading(string.Empty, 3f);
        using var h = host;

        // 3 s is 180 frames; the load is asked for in the frame that passes it and happens at its end.
        host.Step(180);
        Assert.Equal(0, host.Scene.BuildIndex);
        host.Step(1);
        Assert.Equal(1, host.Scene.BuildIndex);
    }
}
