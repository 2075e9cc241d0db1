using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Game.Input;

/// <summary>The current touch; Direction is the offset from InitialPosition while moving, else zero.</summary>
public struct TouchComponent
{
    public Vector2 Direction;
    public Vector2 Position;
    public Vector2 InitialPosition;

    // A cancelled touch is stored as Ended.
    public TouchPhase Phase;
}
