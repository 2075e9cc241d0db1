namespace LaneMerge.Game.Sdk;

/// <summary>The statistics record as it is written inside "statsInfo.uid".</summary>
internal sealed class StoredStatistics
{
    public int levelCount { get; set; }

    public int interCount { get; set; }

    public int rewardCount { get; set; }
}
