namespace LaneMerge.Game.Frame.Config;

/// <summary>
/// Every configuration asset of the game, loaded and checked once at boot and kept for the whole run.
/// The per-level stat lists are in level order: entry k is level k + 1.
/// </summary>
public sealed class GameContent
{
    public GameConfig GameConfig = new();
    public LevelsConfig LevelsConfig = new();
    public InterfaceConfig InterfaceConfig = new();
    public SoundConfig SoundConfig = new();
    public List<UnitParameterConfig> FriendlyUnits = new();
    public List<UnitParameterConfig> EnemyUnits = new();
    public List<BaseOfUnitParameterConfig> FriendlyBases = new();
    public List<BaseOfUnitParameterConfig> EnemyBases = new();
    public List<ProjectileParameterConfig> FriendlyBaseProjectiles = new();
}
