namespace LaneMerge.Game.Outcome;

/// <summary>What the lose sequence needs of the canvas behaviour.</summary>
public interface ILosePanelOpener
{
    void OpenLosePanels();
}
