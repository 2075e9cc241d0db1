using System.Numerics;

namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>What the hand was seen doing: gliding from one point to another, or pulsing on one point.</summary>
public readonly record struct HandMotion(bool IsDrag, Vector2 From, Vector2 To, int PulseFrames);
