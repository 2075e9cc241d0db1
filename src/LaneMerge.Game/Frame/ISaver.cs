namespace LaneMerge.Game.Frame;

/// <summary>Where the player's progress is kept.</summary>
public interface ISaver
{
    void Save(SavedData data);

    SavedData Load(bool renew);
}
