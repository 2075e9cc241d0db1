using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Rendering;

/// <summary>A part that advances once per frame at the animation stage.</summary>
internal interface IAnimatedPart
{
    void Advance(Time time);
}
