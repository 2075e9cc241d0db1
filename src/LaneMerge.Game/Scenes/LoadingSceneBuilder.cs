using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Scenes;

/// <summary>Lays out the loading scene (build index 0).</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "Loading";

    public static void Build(Scene scene) => scene.CreateObject("StartSceneController").AddPart<LevelLoaderMB>();
}
