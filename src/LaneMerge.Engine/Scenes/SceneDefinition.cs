namespace LaneMerge.Engine.Scenes;

/// <summary>An entry of the build list: a name and the code that lays the scene out.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
