using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Game.Autoplay;

/// <summary>One pointer event of a gesture, at a screen point (bottom-left origin).</summary>
public readonly record struct PointerStep(PointerEventKind Kind, Vector2 Point);
