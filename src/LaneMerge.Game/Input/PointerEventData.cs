using System.Numerics;

namespace LaneMerge.Game.Input;

/// <summary>The pointer of the current frame as the interface sees it; one instance is refreshed every frame.</summary>
public sealed record PointerEventData(UiEventSystem? EventSystem, Vector2 Position)
{
    public Vector2 Position { get; set; } = Position;
}
