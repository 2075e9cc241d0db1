using System.Text.Json.Serialization;

namespace LaneMerge.Game.Frame;

/// <summary>
/// The save file's record. Field order is the key order of the file; the defaults are a new player's.
/// Every key is required: a file lacking one is damaged, never read as a default for that field.
/// </summary>
public sealed class SavedData
{
    /// <summary>Format of the file, kept under "SaveDataVersion" in the preferences.</summary>
    public const int Version = 10;

    [JsonRequired]
    public bool Sounds = true;

    [JsonRequired]
    public bool Music = true;

    [JsonRequired]
    public bool Vibration = true;

    [JsonRequired]
    public int SceneNumber = 1;

    // Written as 0 and 1 for the file format's sake; never read back.
    [JsonRequired]
    public int Level;

    [JsonRequired]
    public int CurrentBiome = 1;

    [JsonRequired]
    public int TutorialStage;

    [JsonRequired]
    public int PlayerResourceValue = 50;

    [JsonRequired]
    public int LevelProgressIndex = 1;

    [JsonRequired]
    public int CurrentMaxBaseLVL;

    [JsonRequired]
    public int CurrentPrice1LvlCar = 50;

    /// <summary>One (column, base level, row) per build-row cell, column by column; (0, 0, 0) for an empty cell.</summary>
    [JsonRequired]
    public List<Vector3Int> SavedBaseOfUnitData = new();

    /// <summary>A copy with a car list of its own: the state takes a loaded record's list and rewrites it.</summary>
    public SavedData Clone()
    {
        var copy = (SavedData)MemberwiseClone();
        copy.SavedBaseOfUnitData = new List<Vector3Int>(SavedBaseOfUnitData);
        return copy;
    }
}
