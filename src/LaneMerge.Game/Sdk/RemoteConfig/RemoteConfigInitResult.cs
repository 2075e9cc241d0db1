namespace LaneMerge.Game.Sdk;

/// <summary>The A/B values remote configuration delivered.</summary>
public sealed record RemoteConfigInitResult(string m_ab_group, int m_ab_test);
