/*
 * Holds the behaviour reference, type, level and fire timer of one base as plain data.
 */
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Frame.Components;

/// <summary>A friendly or enemy base.</summary>
public struct BaseOfUnit
{
    public BaseOfUnitMB? BaseOfUnitMB;
    public BaseOfUnitTypes BaseOfUnitType;
    public float RateOfFireTimer;
    public int BaseOfUnitLvl;
}
