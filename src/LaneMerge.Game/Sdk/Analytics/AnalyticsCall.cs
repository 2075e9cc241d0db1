namespace LaneMerge.Game.Sdk;

/// <summary>One call that would have gone to the analytics service.</summary>
public readonly record struct AnalyticsCall(AnalyticsCallKind Kind, string Name, IReadOnlyList<AnalyticsParameter>? Parameters, string? Value);
