namespace LaneMerge.Game.Sdk;

/// <summary>The attribution service's start configuration, built from the attribution settings.</summary>
public sealed record AttributionConfig(string AppToken, string Environment, string LogLevel, bool SendInBackground, bool EventBufferingEnabled)
{
    // The token is a credential: keep it out of anything that prints a record.
    public override string ToString() => $"AttributionConfig {{ Environment = {Environment}, LogLevel = {LogLevel} }}";
}
