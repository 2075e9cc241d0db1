using System.Numerics;

namespace LaneMerge.Game.Tutorial;

/// <summary>Where the tutorial's hand pointer moves, and how.</summary>
public struct PointerBlinkEvent
{
    public Vector3 StartRect;
    public Vector3 EndRect;
    public bool isMergeTutorial;
    public int TapSpeed;
}
