namespace LaneMerge.Game.Spawning;

/// <summary>Asks the spawn system for a base or unit.</summary>
public struct SpawnEvent
{
    public SpawnTypes SpawnType;
    public Transform? SpawnPositionTransform;
    public int XLineNumber;

    // 1-based for bases and friendly units, a 0-based index for enemy units.
    public int ObjectSpawnLvl;
    public Vector2Int GridPosition;
    public bool IsImmortality;
}
