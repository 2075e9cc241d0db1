namespace LaneMerge.Game.Frame;

/// <summary>Where the player's progress is kept. Neither operation throws: failures are the saver's to report.</summary>
public interface ISaver
{
    void Save(SavedData data);

    SavedData Load(bool renew);
}
