namespace LaneMerge.Game.Frame;

/// <summary>
/// The save file's record. Field order is the key order of the file; the defaults are a new player's.
/// </summary>
public sealed class SavedData
{
    /// <summary>Format of the file; a file written under another version is discarded.</summary>
    public const int Version = 10;

    public bool Sounds = true;
    public bool Music = true;
    public bool Vibration = true;
    public int SceneNumber = 1;

    // Written as 0 and 1 for the file format's sake; never read back.
    public int Level;
    public int CurrentBiome = 1;
    public int TutorialStage;
    public int PlayerResourceValue = 50;
    public int LevelProgressIndex = 1;
    public int CurrentMaxBaseLVL;
    public int CurrentPrice1LvlCar = 50;

    /// <summary>One (column, base level, row) per build-row cell, column by column; (0, 0, 0) for an empty cell.</summary>
    public List<Vector3Int> SavedBaseOfUnitData = new();
}
