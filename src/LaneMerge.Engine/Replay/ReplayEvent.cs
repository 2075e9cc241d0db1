using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Engine.Replay;

/// <summary>One recorded event. Which fields mean something depends on <see cref="Kind"/>.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="Pointer">For a pointer event, what the pointer did.</param>
/// <param name="Position">For a pointer event, where.</param>
/// <param name="Seconds">For a frame, its real length.</param>
/// <param name="Value">Screen width, clock seconds, key code, or the index of touches or checkpoint values.</param>
/// <param name="Value2">Screen height.</param>
public readonly record struct ReplayEvent(ReplayEventKind Kind, PointerEventKind Pointer, Vector2 Position, float Seconds, long Value, int Value2);
