/*
 * Carries the game-wide tuning values that ContentLoader fills after checking their ranges. A new
 * field also needs its name in GameConfigFields and a read in ReadGameConfig.
 */
using System.Numerics;

namespace LaneMerge.Game.Frame.Config;

/// <summary>Global tuning values (GameConfig.json).</summary>
public sealed class GameConfig
{
    public Vector3 GridCellSize;
    public float GameGridSpaceSize;
    /// <summary>
    /// Each level's GameGridSize.y must be greater than this.
    /// </summary>
    public int MaximumBuildingLines;
    public int CarsBuyButtonsLevel;
    public int MaximumUnitsOnLine;
    public int MinesCost;
    public int BarricadesCost;
    public int MaximumMines;
    public int MaximumBarricades;
    public float MinesCooldown;
    public float BarricadesCoolDown;
    public int TurretsSpawnLevel;
    public float TurretCooldown;
    public int ShootsCount;
    public float BaseStartCooldown;
    public float ImmortalityUnitTimer;
    public float NoSpawnDistanceToBase;
    public int AdditionalPricePerBuying;
}
