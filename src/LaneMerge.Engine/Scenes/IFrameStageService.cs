namespace LaneMerge.Engine.Scenes;

/// <summary>A per-scene service that takes part in the frame at one or more stages.</summary>
public interface IFrameStageService
{
    void OnFrameStage(FrameStage stage);
}
