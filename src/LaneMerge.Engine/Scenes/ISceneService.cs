namespace LaneMerge.Engine.Scenes;

/// <summary>A per-scene service that wants to know its scene when created.</summary>
public interface ISceneService
{
    void Attach(Scene scene);
}
