using System.Numerics;

namespace LaneMerge.Engine.Input;

/// <summary>One finger on the screen; positions are pixels with the origin at the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
