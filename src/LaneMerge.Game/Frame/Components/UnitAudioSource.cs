using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Frame.Components;

/// <summary>Audio sources of a unit (engine audio source parts); looked up, never attached.</summary>
public struct UnitAudioSource
{
    public Part? ConstantSource;
    public Part? EventSource;
}
