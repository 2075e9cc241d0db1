namespace LaneMerge.Game.Sdk;

/// <summary>One advert format of the mediation settings: whether the game uses it, and its unit id.</summary>
public sealed class TambloAdUnitSettings
{
    public bool m_use { get; set; }

    public string m_adUnitId { get; set; } = string.Empty;
}
