namespace LaneMerge.Game.Outcome;

/// <summary>What the win sequence needs of the win panel behaviour.</summary>
public interface IWinPanel
{
    void StartWinEvent();

    /// <summary>Shows the bonus line with this text.</summary>
    void SetBonus(string text);

    /// <summary>Hides the bonus line.</summary>
    void HideBonus();
}
