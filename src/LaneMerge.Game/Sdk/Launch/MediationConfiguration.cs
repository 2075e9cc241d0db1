namespace LaneMerge.Game.Sdk;

/// <summary>What the mediation service answers once it is initialised; the launcher reads the country.</summary>
public sealed record MediationConfiguration(string CountryCode);
