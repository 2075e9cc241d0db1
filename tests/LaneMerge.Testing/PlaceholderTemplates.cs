using LaneMerge.Engine.Scenes;

namespace LaneMerge.Testing;

/// <summary>Stand-in pool templates (a named empty object) for tests and benchmarks that need the pools, not the figures.</summary>
public static class PlaceholderTemplates
{
    public static Template For(string name) => new(name, scene => scene.CreateObject(name));
}
