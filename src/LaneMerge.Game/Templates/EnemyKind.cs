namespace LaneMerge.Game.Templates;

/// <summary>The enemy figures; each spans a band of enemy unit levels.</summary>
public enum EnemyKind
{
    Soldier,
    Bomber,
    Sniper,
    Helicopter,
    Tank,
}
