namespace LaneMerge.Game.Sdk;

/// <summary>Anonymous usage counters kept by the SDK across launches.</summary>
public struct AnonStatisticsData
{
    public int m_levelCount;
    public int m_interCount;
    public int m_rewardCount;
}
