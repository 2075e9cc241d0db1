namespace LaneMerge.Game.Sdk;

/// <summary>Opens a web address in the player's browser; the window layer provides it.</summary>
public interface ILinkOpener
{
    /// <summary>False when the address was refused or the browser could not be started.</summary>
    bool Open(string url);
}
