namespace LaneMerge.Game.Frame.Config;

/// <summary>Names of the audio clips the game plays (SoundConfig.json).</summary>
public sealed class SoundConfig
{
    public string ClickSound = "";
    public string BuySound = "";
    public string FailClickSound = "";
    public string EnemySoldierShoot = "";
    public string EnemyBomberShoot = "";
    public string EnemySniperShoot = "";
    public string EnemyHeliShoot = "";
    public string EnemyTankShoot = "";
}
