using System.Numerics;
using LaneMerge.Engine.Ui;

namespace LaneMerge.Game.Input;

/// <summary>The pointer of the current frame as the interface sees it.</summary>
public sealed record PointerEventData(UiEventSystem? EventSystem, Vector2 Position);
