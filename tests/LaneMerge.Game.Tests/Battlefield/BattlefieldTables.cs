namespace LaneMerge.Game.Tests.Battlefield;

/// <summary>The level set-up systems alone, in their group order, with nothing running afterwards.</summary>
public static class BattlefieldTables
{
    public static SystemTable SetUpOnly { get; } = SystemTable.Game.Only("InitPools", "GridInit", "InitCamera", "LevelControllerInit", "EnemyBaseInit");
}
