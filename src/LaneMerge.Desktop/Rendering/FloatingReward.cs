using System.Numerics;

namespace LaneMerge.Desktop.Rendering;

/// <summary>A "+N" that rises from where currency was earned: a world point, or a screen point when <see cref="OnScreen"/>.</summary>
public record struct FloatingReward(Vector3 Where, bool OnScreen, int Amount, float Age);
