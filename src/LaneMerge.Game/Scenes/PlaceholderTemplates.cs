using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Scenes;

/// <summary>Stand-in pool templates (a named empty object) until the battle's real templates exist.</summary>
public static class PlaceholderTemplates
{
    public static Template For(string name) => new(name, scene => scene.CreateObject(name));
}
