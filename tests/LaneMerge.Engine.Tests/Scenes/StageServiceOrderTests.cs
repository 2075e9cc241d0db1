/*
 * Pins down that a scene runs its stage services in one declared order, whatever order they were
 * first requested in, by comparing the runtime types in StageServices with a fixed list.
 */
using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Tweening;

namespace LaneMerge.Engine.Tests.Scenes;

public sealed class StageServiceOrderTests
{
    private sealed class CustomStageService : IFrameStageService
    {
        public void OnFrameStage(FrameStage stage)
        {
        }
    }

    [Fact]
    public void StageServices_RunInDeclaredOrder_WhicheverWasRequestedFirst()
    {
        using var s = new SceneHost();
        var scene = s.Scene;

        // Asked for in the reverse of the order they must run in, with a game service in between.
        scene.GetService<SceneAudio>();
        // CustomStageService ignores the stages it is given and serves only as a type to find in
        // the list. Requested second, it must still come last, after the five engine services.
        scene.GetService<CustomStageService>();
        scene.GetService<SceneAnimation>();
        scene.GetService<Tweener>();
        scene.GetService<PhysicsWorld>();
        scene.GetService<UiEventSystem>();

        var order = scene.StageServices.Select(x => x.GetType()).ToList();
        Assert.Equal(
            [typeof(UiEventSystem), typeof(PhysicsWorld), typeof(Tweener), typeof(SceneAnimation), typeof(SceneAudio), typeof(CustomStageService)],
            order);
    }
}
